/*
 * Checks what the audio system mixes by comparing output samples with values worked out by hand.
 * xUnit builds a new instance for each test, so host, device and mixer start fresh. Speaker makes
 * a source in the host's scene; the test plays it, then either renders the mix directly or steps
 * the host and reads what the device collected. Mixes are interleaved stereo, so the tests that
 * follow one channel keep the even indexes, which are the left samples.
 */
using Busway.Platform.Audio;
using Busway.Platform.Hosting;

namespace Busway.Platform.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// One frame is one millisecond at this rate, so a render of 0.05 seconds gives 50 frames, or
    /// 100 interleaved samples.
    /// </summary>
    private const int Rate = 1000;

    private readonly HeadlessHost host = new();
    private readonly RecordingAudioDevice device = new();
    private readonly AudioMixer mixer = new("Game");
    private readonly AudioMixerGroup sfx;

    public AudioSystemTests()
    {
        // The recording device is in place before a test plays anything, so its event list starts
        // with the first voice. Exposing the group under a name is what lets SetFloat("SFX", dB)
        // drive its gain.
        host.Audio.Device = device;
        sfx = mixer.AddGroup("SFX");
        mixer.Expose("SFX", sfx);
    }

    /// <summary>
    /// Expected is 0.5 (the clip's constant sample) times the volume times 10^(dB/20). For -6 dB
    /// the factor is 0.501187, so full volume gives 0.250594; for -20 dB it is 0.1, so 0.8 * 0.5 *
    /// 0.1 = 0.04. The -80 dB row must come out silent.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(1f, -6f, 0.250594f)]
    [InlineData(0.5f, -6f, 0.125297f)]
    [InlineData(0.8f, -20f, 0.04f)]
    [InlineData(1f, -80f, 0f)]
    public void A_source_is_heard_at_its_volume_times_its_groups_gain(float volume, float groupDb, float expected)
    {
        var source = Speaker("Speaker", AudioSourceTests.Constant("tone", 1, 0.5f));
        source.Volume = volume;
        source.OutputGroup = sfx;
        mixer.SetFloat("SFX", groupDb);
        source.Play();

        var mix = RecordingAudioDevice.Render(host.Audio, 0.05, Rate);
        Assert.All(mix, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void The_mix_follows_the_clip_sample_by_sample_across_frames_and_loop_wraps()
    {
        // A ramp of 100 distinct values, looped: any skipped, doubled or misplaced sample shows.
        var ramp = new float[100];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = (i - 50) / 100f;
        var source = Speaker("Speaker", new AudioClip("ramp", ramp, Rate));
        source.Loop = true;
        device.CaptureSampleRate = Rate;
        source.Play();
        // 40 frames of 1/60 second make about 667 output frames at 1000 Hz, hence the range below.
        // The 100-sample clip therefore wraps six times within the capture.
        host.Step(40);

        var left = device.CapturedMix.Where((_, i) => i % 2 == 0).ToArray();
        Assert.InRange(left.Length, 660, 670);
        for (var i = 0; i < left.Length; i++) Assert.Equal(ramp[i % 100], left[i], 5);
    }

    [Fact]
    public void A_device_that_pulls_whole_buffers_ahead_of_the_frame_hears_the_loop_without_a_skip()
    {
        // As a sound card's stream does: two buffers queued, refilled as the card plays them at its own pace.
        // Four seconds of distinct values, so a read position pulled back or pushed on by any amount shows.
        var ramp = new float[32_000];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = (i - 16_000) / 32_000f;
        var streaming = new StreamingDevice(rate: 8000, bufferFrames: 512);
        host.Audio.Device = streaming;
        var source = Speaker("Speaker", new AudioClip("ramp", ramp, 8000));
        source.Loop = true;
        source.Play();
        // Ten seconds at 8000 Hz play 80,000 frames, two and a half passes of the clip. The device
        // also holds frames queued ahead, so more than 80,000 must have been heard.
        host.RunFor(10);

        var heard = streaming.Heard.Where((_, i) => i % 2 == 0).ToArray();
        Assert.True(heard.Length > 80_000);
        for (var i = 0; i < heard.Length; i++) Assert.Equal(ramp[i % ramp.Length], heard[i], 6);
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_to_the_output_rate()
    {
        var ramp = new float[50];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / 100f;
        // At half the output rate, output frame i falls on clip position i / 2, and odd frames
        // need the value halfway between two samples. Frame 3 lies between 0.01 and 0.02 and must
        // give 0.015, which is 3 / 200.
        Speaker("Speaker", new AudioClip("ramp", ramp, Rate / 2)).Play();
        var left = RecordingAudioDevice.Render(host.Audio, 0.05, Rate).Where((_, i) => i % 2 == 0).ToArray();
        for (var i = 0; i < left.Length; i++) Assert.Equal(i / 200f, left[i], 5);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_and_the_sum_is_clipped()
    {
        Speaker("Stereo", new AudioClip("lr", [0.25f, -0.75f, 0.25f, -0.75f], Rate, channels: 2)).Play();
        Speaker("Loud", AudioSourceTests.Constant("loud", 1, -0.5f)).Play();
        // Two frames of two channels. Left is 0.25 - 0.5 = -0.25; right is -0.75 - 0.5 = -1.25,
        // which must be limited to -1.
        var mix = RecordingAudioDevice.Render(host.Audio, 0.002, Rate);
        Assert.Equal([-0.25f, -1f, -0.25f, -1f], mix);
    }

    [Fact]
    public void The_listener_pause_freezes_every_voice_except_those_that_ignore_it()
    {
        var music = Speaker("Music", AudioSourceTests.Constant("music", 10, 0.5f));
        var ui = Speaker("UI", AudioSourceTests.Constant("ui", 10, 0.25f));
        ui.IgnoreListenerPause = true;
        music.Play();
        ui.Play();
        host.RunFor(1);

        host.Audio.Paused = true;
        host.RunFor(2);
        Assert.Equal(1.0, music.PlaybackTime, 3);
        Assert.Equal(3.0, ui.PlaybackTime, 3);
        Assert.True(music.IsPlaying);
        Assert.All(RecordingAudioDevice.Render(host.Audio, 0.01, Rate), s => Assert.Equal(0.25f, s));

        host.Audio.Paused = false;
        host.RunFor(0.5);
        Assert.Equal(1.5, music.PlaybackTime, 3);
        // Events without a voice concern the listener as a whole; the filter drops those of the
        // two sources.
        Assert.Equal(
            [AudioEventKind.ListenerPaused, AudioEventKind.ListenerResumed],
            device.Events.Where(e => e.Voice is null).Select(e => e.Kind));
    }

    [Fact]
    public void Volume_changes_pauses_and_stops_ramp_over_a_few_milliseconds_instead_of_clicking()
    {
        const int rate = 8000;
        // The ramp's length in output frames. It has to stay below the 160 frames that Next
        // renders, or AssertRamp would have no settled tail to check.
        var ramp = (int)(AudioSystem.RampSeconds * rate);
        var source = Speaker("Speaker", AudioSourceTests.Constant("tone", 10, 0.5f));
        source.Loop = true;
        source.Play();
        // Successive calls continue the same voice with no host frame between them, so a change
        // made between two calls has to show up as a ramp at the start of the next block.
        float[] Next() => RecordingAudioDevice.Render(host.Audio, 0.02, rate).Where((_, i) => i % 2 == 0).ToArray();

        Assert.All(Next(), s => Assert.Equal(0.5f, s)); // a new voice is heard at once
        source.Volume = 0.5f;
        AssertRamp(Next(), 0.5f, 0.25f);
        source.Pause();
        AssertRamp(Next(), 0.25f, 0f);
        Assert.All(Next(), s => Assert.Equal(0f, s));
        source.UnPause();
        AssertRamp(Next(), 0f, 0.25f);
        source.Stop();
        AssertRamp(Next(), 0.25f, 0f);
        Assert.All(Next(), s => Assert.Equal(0f, s));

        // Neighbouring samples may differ by at most an even share of the whole change, and no
        // sample may overshoot either end. The first sample must still have the old level, which
        // rules out a jump at the block's edge, and from frame ramp on the new level must hold.
        void AssertRamp(float[] mix, float from, float to)
        {
            for (var i = 1; i < ramp; i++)
            {
                Assert.InRange(Math.Abs(mix[i] - mix[i - 1]), 0f, (Math.Abs(to - from) / ramp) + 1e-6f);
                Assert.InRange(mix[i], Math.Min(from, to) - 1e-6f, Math.Max(from, to) + 1e-6f);
            }

            Assert.Equal(from, mix[0], 5);
            Assert.All(mix[ramp..], s => Assert.Equal(to, s, 5));
        }
    }

    [Fact]
    public void The_master_volume_scales_everything()
    {
        Speaker("Speaker", AudioSourceTests.Constant("tone", 1, 0.5f)).Play();
        // Set after Play but before the first mix, so the very first sample already has to be at
        // 0.5 * 0.5 = 0.25.
        host.Audio.MasterVolume = 0.5f;
        Assert.All(RecordingAudioDevice.Render(host.Audio, 0.01, Rate), s => Assert.Equal(0.25f, s));
    }

    [Fact]
    public void Events_carry_the_volume_and_full_gain_at_the_time()
    {
        var source = Speaker("Speaker", AudioSourceTests.Constant("tone", 1, 0.5f));
        source.OutputGroup = sfx;
        source.Volume = 0.5f;
        mixer.SetFloat("SFX", -20);
        source.Play();
        var started = Assert.Single(device.OfKind(AudioEventKind.Started));
        Assert.Equal(0.5f, started.Volume);
        // Gain is the source's volume times the group's factor, 0.5 * 0.1 = 0.05. The clip's own
        // amplitude is not part of it.
        Assert.Equal(0.05f, started.Gain, 6);
        Assert.Equal("Speaker", started.SourceName);
        Assert.Same(sfx, started.Group);
    }

    private AudioSource Speaker(string name, AudioClip clip) =>
        host.CreateObject(name).AddComponent<AudioSource>(s => s.Clip = clip);

    /// <summary>Keeps two buffers ahead of a card that plays <c>rate</c> frames a second of real time.</summary>
    private sealed class StreamingDevice(int rate, int bufferFrames) : IAudioDevice
    {
        /// <summary>
        /// Holds bufferFrames stereo frames, hence twice as many floats. It is reused for each Mix
        /// call, and AddRange copies the values out before the next one overwrites them.
        /// </summary>
        private readonly float[] buffer = new float[2 * bufferFrames];
        /// <summary>
        /// Played and queued both count frames, not floats. Played keeps its fraction, since a 1/60
        /// second frame at 8000 Hz advances it by 133.3.
        /// </summary>
        private double played;
        private long queued;

        public List<float> Heard { get; } = [];

        public void OnEvent(in AudioEvent e)
        {
        }

        public void Update(AudioSystem system, double realDelta)
        {
            played += realDelta * rate;
            // Refills in whole buffers until at least two are ahead. With 133.3 frames played and
            // nothing queued, it mixes three buffers of 512: 1024 - 133.3 is still short of 1024,
            // while 1536 - 133.3 is enough.
            while (queued - played < 2 * bufferFrames)
            {
                system.Mix(buffer, rate);
                Heard.AddRange(buffer);
                queued += bufferFrames;
            }
        }
    }
}
