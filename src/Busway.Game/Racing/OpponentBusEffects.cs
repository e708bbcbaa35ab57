using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Racing;

/// <summary>
/// What an opponent shows and sounds like as its driver works: brake lights while its rear wheels brake, headlights
/// while it races, and an engine that rises with its speed and fades with its distance from the camera (the mixer
/// has no sense of place, so a bus across town is silent).
/// </summary>
public sealed class OpponentBusEffects : Behaviour
{
    /// <summary>Beyond this many metres from the camera the engine is not heard.</summary>
    public const float HearingDistance = 90f;

    public BusModel? Model { get; set; }

    public AudioSource? Engine { get; set; }

    private AIBusController? driver;

    protected override void Start()
    {
        driver = GetComponent<AIBusController>();
        Engine ??= GetComponent<AudioSource>();
        if (Engine is null) return;
        Engine.Clip ??= Host.Audio.Clips.Get(ClipNames.EngineLoad);
        Engine.Loop = true;
        Engine.OutputGroup ??= SoundManager.Instance?.rccMixer?.Master;
    }

    protected override void Update()
    {
        if (driver is null) return;
        var racing = driver.isMoving;
        if (Model is not null)
        {
            Model.HeadLightsOn = racing;
            Model.BrakeLightsOn = (driver.rearLeftWheel?.BrakeTorque ?? 0) > 0 && driver.currentSpeed > 2;
        }

        if (Engine is null) return;
        var camera = Camera.GetMain(Host);
        var distance = camera is null ? 0 : Vector3.Distance(camera.Transform.Position, Transform.Position);
        var loudness = Math.Clamp(1 - (distance / HearingDistance), 0, 1);
        if (!racing || loudness <= 0)
        {
            if (Engine.IsPlaying) Engine.Stop();
            return;
        }

        if (!Engine.IsPlaying) Engine.Play();
        var pace = Math.Clamp(driver.currentSpeed / MathF.Max(1, driver.maxSpeed), 0, 1.2f);
        Engine.Pitch = 0.75f + (0.6f * pace);
        Engine.Volume = 0.3f * loudness * loudness;
    }
}
