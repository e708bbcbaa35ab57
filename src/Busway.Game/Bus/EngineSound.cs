using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>The bus's engine note: idles while the engine runs, rises in pitch and loudness with the revs and the throttle.</summary>
public sealed class EngineSound : Behaviour
{
    public AudioSource? Source { get; set; }
    private VehicleController? rcc;

    protected override void Start()
    {
        rcc = GetComponentInParent<VehicleController>();
        Source ??= GetComponent<AudioSource>();
        if (Source is null) return;
        Source.Clip ??= Host.Audio.Clips.Get(ClipNames.EngineIdle);
        Source.Loop = true;
        // The vehicle's own sounds follow the effects volume through the kit's mixer.
        Source.OutputGroup ??= SoundManager.Instance?.rccMixer?.Master;
    }

    protected override void Update()
    {
        if (Source is null || rcc is null) return;
        if (!rcc.IsEngineRunning)
        {
            if (Source.IsPlaying) Source.Stop();
            return;
        }

        if (!Source.IsPlaying) Source.Play();
        var revs = rcc.MaxEngineRpm > rcc.IdleRpm ? Math.Clamp((rcc.EngineRpm - rcc.IdleRpm) / (rcc.MaxEngineRpm - rcc.IdleRpm), 0, 1) : 0;
        Source.Pitch = 0.8f + (revs * 1.1f);
        Source.Volume = 0.35f + (0.4f * rcc.ThrottleInput);
    }
}
