/*
 * Checks how an audio source starts, pauses, loops and ends its clip and its one-shots. The
 * constructor puts a recording device into the host and adds a source with a one-second constant
 * clip. Tests then run the host and look at three things: the state of the source, the voices in
 * the host's audio and the events on the device. Where loudness matters they render a short mix,
 * whose values can be worked out by hand because the clips are constant.
 */
using Busway.Platform.Audio;
using Busway.Platform.Hosting;
using Busway.Platform.Services;

namespace Busway.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const int Rate = 1000;

    private readonly HeadlessHost host = new();
    private readonly RecordingAudioDevice device = new();
    private readonly AudioSource source;
    private readonly AudioClip second = Constant("second", 1.0, 0.5f);

    public AudioSourceTests()
    {
        // The device is set before the source exists, so it records from the first event on.
        host.Audio.Device = device;
        source = host.CreateObject("Speaker").AddComponent<AudioSource>(s => s.Clip = Constant("tone", 1.0, 0.5f));
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_the_source_stops_playing()
    {
        source.Play();
        Assert.True(source.IsPlaying);
        host.RunFor(0.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.PlaybackTime, 3);

        host.RunFor(0.5);
        Assert.False(source.IsPlaying);
        // A clip that has run out puts the playback time back to 0 instead of leaving it at its
        // length.
        Assert.Equal(0.0, source.PlaybackTime);
        Assert.Empty(host.Audio.Voices);
        Assert.Single(device.OfKind(AudioEventKind.Ended));
    }

    [Fact]
    public void A_looping_clip_wraps_at_its_end_and_plays_on()
    {
        source.Loop = true;
        source.Play();
        host.RunFor(2.25);
        Assert.True(source.IsPlaying);
        // After 2.25 s of a one-second clip the source stands 0.25 s into its third pass. Wrapping
        // raises no Ended event.
        Assert.Equal(0.25, source.PlaybackTime, 3);
        Assert.Empty(device.OfKind(AudioEventKind.Ended));

        // Turning the loop off lets the current pass run out.
        source.Loop = false;
        // The current pass has 0.75 s left, so 0.8 s is just enough to reach its end.
        host.RunFor(0.8);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_clip_where_it_stands_and_UnPause_goes_on_from_there()
    {
        source.Play();
        host.RunFor(0.3);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Two seconds is longer than the whole clip, so a pause that let time run would end it.
        host.RunFor(2);
        Assert.Equal(0.3, source.PlaybackTime, 3);
        Assert.True(IsSilent(RecordingAudioDevice.Render(host.Audio, 0.1, Rate)));

        source.UnPause();
        Assert.True(source.IsPlaying);
        host.RunFor(0.5);
        Assert.Equal(0.8, source.PlaybackTime, 3);
    }

    [Fact]
    public void Play_restarts_the_clip_from_its_beginning_also_when_paused()
    {
        source.Play();
        host.RunFor(0.4);
        source.Play();
        Assert.Equal(0.0, source.PlaybackTime);
        host.RunFor(0.3);
        source.Pause();
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.0, source.PlaybackTime);
        // Playing again replaces the voice of the clip; a second voice would sound on top of the
        // first.
        Assert.Single(host.Audio.Voices);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_end_on_their_own()
    {
        source.Play();
        host.RunFor(0.5);
        source.PlayOneShot(Constant("click", 0.2, 0.25f));
        // The step starts the clicks a frame apart. Each lasts 0.2 s, so both still sound with the
        // clip when the voices are counted.
        host.Step();
        source.PlayOneShot(Constant("click", 0.2, 0.25f), 0.5f);
        Assert.Equal(3, host.Audio.Voices.Count);

        // 0.5 (clip) + 0.25 + 0.125 (the second one-shot at half volume).
        var mix = RecordingAudioDevice.Render(host.Audio, 0.01, Rate);
        Assert.All(mix, s => Assert.Equal(0.875f, s, 4));

        // Both clicks are over after this, while the clip, begun 0.5 s before them, has reached
        // only about 0.8 s of its second.
        host.RunFor(0.3);
        Assert.Empty(source.OneShots);
        Assert.True(source.IsPlaying);
        Assert.Equal(["tone", "click", "click"], device.StartedClips());
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_and_Stop_ends_it()
    {
        source.PlayOneShot(second);
        Assert.True(source.IsPlaying);
        host.RunFor(0.2);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Voices);
    }

    [Fact]
    public void Assigning_another_clip_stops_the_one_playing()
    {
        source.Loop = true;
        source.Play();
        host.RunFor(0.2);
        source.Clip = second;
        // The new clip does not start by itself, even with Loop on; it needs its own Play.
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal("second", Assert.Single(host.Audio.Voices).Clip.Name);
    }

    [Fact]
    public void A_volume_change_is_heard_at_the_next_mix()
    {
        source.Loop = true;
        source.Play();
        host.Step();
        source.Volume = 0.2f;
        // The clip's 0.5 at volume 0.2 gives 0.1. No step comes between, so the mix must read the
        // volume when it is rendered.
        Assert.All(RecordingAudioDevice.Render(host.Audio, 0.01, Rate), s => Assert.Equal(0.1f, s, 5));
    }

    /// <summary>
    /// These strings pick the case in the switch below. The last one is handled by the default, so
    /// a new way without its own case would only destroy the source again.
    /// </summary>
    public static TheoryData<string> WaysToSilence => ["disable the source", "switch its object off", "destroy its object", "destroy the source"];

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void Switching_a_source_off_or_destroying_it_silences_it(string way)
    {
        source.Loop = true;
        source.Play();
        source.PlayOneShot(second);
        host.Step();

        switch (way)
        {
            case "disable the source": source.Enabled = false; break;
            case "switch its object off": source.SceneObject.SetActive(false); break;
            case "destroy its object": host.Destroy(source.SceneObject); break;
            default: host.Destroy(source); break;
        }

        // Gives the host a frame to carry out the destruction before the checks.
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Voices);
        // One Stopped event is for the looping clip and one for the one-shot.
        Assert.Equal(2, device.OfKind(AudioEventKind.Stopped).Count);
        Assert.True(IsSilent(RecordingAudioDevice.Render(host.Audio, 0.1, Rate)));
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_says_so()
    {
        var log = new CaptureLogSink();
        host.Log.AddSink(log);
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(second);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Voices);
        Assert.True(log.Contains("Speaker: audio source is disabled", LogLevel.Warning));
    }

    [Fact]
    public void PlayOnAwake_plays_the_clip_each_time_the_source_is_enabled()
    {
        var auto = host.CreateObject("Auto").AddComponent<AudioSource>(s =>
        {
            s.Clip = second;
            s.PlayOnAwake = true;
        });
        // There is no step before this check, so the clip must start within AddComponent.
        Assert.True(auto.IsPlaying);
        host.RunFor(0.5);
        auto.Enabled = false;
        auto.Enabled = true;
        Assert.True(auto.IsPlaying);
        // Switching back on starts the clip from its beginning and does not resume at 0.5 s.
        Assert.Equal(0.0, auto.PlaybackTime);
    }

    [Fact]
    public void Playback_follows_real_time_and_pitch_not_the_time_scale()
    {
        host.Time.TimeScale = 0;
        source.Pitch = 2;
        source.Play();
        host.RunFor(0.25);
        // With the time scale at 0 the clip still moves on: 0.25 s of real time at pitch 2 makes
        // 0.5 s of clip.
        Assert.Equal(0.5, source.PlaybackTime, 3);
    }

    [Fact]
    public void A_long_frame_moves_playback_on_no_further_than_the_clock_allows()
    {
        // A scene built in one long frame must not skip the start of the music it began.
        source.Play();
        host.FrameInterval = 0.75;
        host.Step();
        // The frame lasts 0.75 s, but only 0.1 s of it counts for playback.
        Assert.Equal(0.1, source.PlaybackTime, 4);
    }

    [Fact]
    public void PlayDelayed_waits_real_time_then_starts()
    {
        host.Time.TimeScale = 0;
        source.PlayDelayed(0.5);
        // A source that is still waiting already counts as playing, so the start itself is checked
        // through the device, at 0.45 s and 0.55 s.
        Assert.True(source.IsPlaying);
        host.RunFor(0.45);
        Assert.Empty(device.StartedClips());
        host.RunFor(0.1);
        Assert.Equal(["tone"], device.StartedClips());
    }

    /// <summary>
    /// Each sample has the same value, so a mix is a plain sum of value times volume wherever it is
    /// taken.
    /// </summary>
    internal static AudioClip Constant(string name, double seconds, float value) =>
        AudioClip.Synthesize(name, seconds, Rate, _ => value);

    /// <summary>
    /// The comparison is exact, and an empty mix counts as silent.
    /// </summary>
    internal static bool IsSilent(float[] mix) => mix.All(s => s == 0f);
}
