/*
 * Mixes sixteen looping voices into one reusable buffer. Setup must run first, since it creates
 * the host whose mixer Mix then calls on each measured pass.
 */
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;

namespace Busway.Bench.Audio;

/// <summary>One device buffer (2,048 stereo frames at 44.1 kHz, about 46 ms) mixed from 16 playing voices through mixer groups.</summary>
public sealed class MixBenchmark
{
    public const int Voices = 16;
    public const int Frames = 2048;
    public const int SampleRate = 44100;

    /// <summary>
    /// Two floats per stereo frame, so 4,096 for 2,048 frames. It is allocated once and overwritten
    /// by each call, which keeps its allocation out of the timing.
    /// </summary>
    private readonly float[] buffer = new float[2 * Frames];
    private HeadlessHost host = null!;

    public void Setup()
    {
        host = new HeadlessHost();
        ClipBank.Register(host.Audio.Clips);
        var mixer = new AudioMixer("Game");
        var sfx = mixer.AddGroup("SFX");
        mixer.Expose("SFX", sfx);
        mixer.SetFloat("SFX", -6);
        string[] clips = [ClipNames.MusicGameplay, ClipNames.EngineLoad, ClipNames.Rain, ClipNames.CrowdCheer];
        // The four clips repeat every four voices, while pitch climbs from 0.8 to 1.55, so voices
        // sharing a clip still read it at different rates.
        for (var i = 0; i < Voices; i++)
        {
            var source = host.CreateObject($"Source{i}").AddComponent<AudioSource>(s =>
            {
                s.Clip = host.Audio.Clips.Get(clips[i % clips.Length]);
                s.Loop = true;
                s.Pitch = 0.8f + (0.05f * i);
                s.Volume = 0.5f;
                s.OutputGroup = sfx;
            });
            source.Play();
        }

        host.Step();
    }

    public void Mix() => host.Audio.Mix(buffer, SampleRate);
}
