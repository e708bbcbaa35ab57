using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>The bus's engine note: idles while the engine runs, rises in pitch and loudness with the revs and the throttle.</summary>
public sealed class EngineSound : Behaviour
{
    public AudioSource? source;
    private VehicleController? rcc;

    protected override void Start()
    {
        rcc = GetComponentInParent<VehicleController>();
        source ??= GetComponent<AudioSource>();
        if (source is null) return;
        source.Clip ??= Host.Audio.Clips.Get(ClipNames.EngineIdle);
        source.Loop = true;
        // The vehicle's own sounds follow the effects volume through the kit's mixer.
        source.OutputGroup ??= SoundManager.Instance?.rccMixer?.Master;
    }

    protected override void Update()
    {
        if (source is null || rcc is null) return;
        if (!rcc.IsEngineRunning)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }

        if (!source.IsPlaying) source.Play();
        var revs = rcc.MaxEngineRpm > rcc.IdleRpm ? Math.Clamp((rcc.EngineRpm - rcc.IdleRpm) / (rcc.MaxEngineRpm - rcc.IdleRpm), 0, 1) : 0;
        source.Pitch = 0.8f + (revs * 1.1f);
        source.Volume = 0.35f + (0.4f * rcc.ThrottleInput);
    }
}
