using Busway.Game.Core;
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Tests;

/// <summary>A fresh headless host per test with the game's clips (so a fresh run of the game's services), its log captured and every object ended afterwards.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Host = new HeadlessHost();
        Host.Log.AddSink(Logged);
        Host.Audio.Device = Speaker;
        SaveData.Init(Host.Preferences);
        // The game's own objects find their clips by name, as they do once GameApp.Install has run.
        ClipBank.Register(Host.Audio.Clips);
    }

    protected HeadlessHost Host { get; }

    protected CaptureLogSink Logged { get; } = new();

    protected RecordingAudioDevice Speaker { get; } = new();

    public virtual void Dispose()
    {
        Host.Shutdown();
        GC.SuppressFinalize(this);
    }

    protected static AudioClip Clip(string name, double seconds = 1) =>
        AudioClip.Synthesize(name, seconds, 8000, t => (float)Math.Sin(t * 440 * Math.Tau) * 0.5f);

    protected T Add<T>(string name, Action<T>? setup = null) where T : Behaviour, new()
    {
        var obj = Host.CreateObject(name);
        return setup is null ? obj.AddComponent<T>() : obj.AddComponent(setup);
    }
}
