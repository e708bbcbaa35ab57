/*
 * Runs a built bus on a flat slab with an audio source and the engine sound attached, and judges
 * by the source alone: silent before the start, playing at idle, higher in pitch under throttle,
 * and silent one step after the engine is killed.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Bus;

public sealed class EngineSoundTests : GameTest
{
    [Fact]
    public void The_engine_note_runs_with_the_engine_and_rises_with_the_revs()
    {
        var ground = Host.CreateObject("Ground");
        // The slab is 1 thick and centred at -0.5, so its top face lies at y = 0, where the bus is
        // set down.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(2000, 1, 2000));
        var bus = BusRig.Build(Host, new Vector3(0, BusRig.RideHeight(), 0), Quaternion.Identity);
        var source = bus.AddComponent<AudioSource>();
        bus.AddComponent<EngineSound>();
        var rcc = bus.GetComponent<VehicleController>()!;
        Host.RunFor(0.5);
        Assert.False(source.IsPlaying);

        rcc.StartEngine();
        Host.RunFor(0.5);
        Assert.True(source.IsPlaying);
        var idlePitch = source.Pitch;

        rcc.ThrottleInput = 1;
        Host.RunFor(4);
        Assert.True(source.Pitch > idlePitch);
        Assert.True(source.Volume > 0.5f);

        rcc.KillEngine();
        Host.Step();
        Assert.False(source.IsPlaying);
    }
}
