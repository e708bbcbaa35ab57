/*
 * Compares the traffic lights built in the gameplay scene with the level files, then rolls the bus
 * through a red one. The files are read once into Shipped, apart from the copy the game loads, and
 * serve as the expected values. RollThrough places the bus and waits for a crossing to be logged,
 * and the crossings field carries the count from one call to the next.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>The traffic lights of the shipped levels on the real gameplay scene.</summary>
public sealed class TrafficSignalSceneTests : GamePlayRun
{
    private static readonly LevelSet Shipped = new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder);

    /// <summary>
    /// Takes the level's number as in its file, whereas StartLevel wants its Index; First throws if
    /// there is no such level.
    /// </summary>
    private static LevelData Career(int number) => Shipped.ForMode(GameMode.Career).First(l => l.Number == number);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Every_light_of_a_level_file_stands_at_its_place_with_its_phase_and_starts_with_the_level(int number)
    {
        var level = Career(number);
        StartLevel(GameMode.Career, level.Index);

        var signals = Level.SceneObject.GetComponentsInChildren<TrafficSignalController>();

        // Lights and file entries are paired by position in the loop, which needs equal counts and
        // the same order.
        Assert.Equal(level.TrafficSignals.Count, signals.Count);
        foreach (var (signal, data) in signals.Zip(level.TrafficSignals))
        {
            Assert.Equal(data.Place.Position, signal.Transform.Position);
            Assert.Equal(data.Phase, signal.Phase);
            Assert.True(Vector3.Dot(signal.Transform.Forward, data.Place.Forward) > 0.999f);
            // Running from the start: a light with phase 0 shows red and counts 15 down.
            if (data.Phase == 0) Assert.Equal((TrafficSignalController.SignalState.Red, "15"), (signal.currentSignal, signal.timerText!.Text));
            // A light with no listener on failedAction could never fail the level.
            Assert.NotEqual(0, signal.failedAction.PersistentCount);
        }
    }

    [Fact]
    public void Career_7_lights_do_not_all_turn_together()
    {
        Assert.True(Career(7).TrafficSignals.Select(s => s.Phase).Distinct().Count() >= 4);
    }

    [Fact]
    public void A_red_light_crossing_fails_the_level_once_with_the_red_lamp_icon()
    {
        var level = Career(7);
        StartLevel(GameMode.Career, level.Index);
        PressStartAndEngine();
        var first = Level.SceneObject.GetComponentsInChildren<TrafficSignalController>()[0];
        // A condition for the rest: the light must be red at the start, or the crossing would
        // prove nothing.
        Assert.Equal(TrafficSignalController.SignalState.Red, first.currentSignal);

        RollThrough(first);

        Assert.True(Controller.levelfailed);
        Assert.Equal(FailedType.ByRedLight, Controller.FailReason);
        Assert.True(Shown(UI.LevelFailed));
        Assert.Equal(UiSprites.RedLight, UI.failedIconImage!.Sprite);

        // A second crossing is judged again, but the level has already ended.
        RollThrough(first);
        Host.RunFor(2.5);
        // Shows that the second crossing was really judged, so the single fail event below is not
        // just due to the light staying silent.
        Assert.True(Logged.Entries.Count(e => e.Message == "Failed: Crossed on Red!") >= 2);
        Assert.Equal(FailedType.ByRedLight, Controller.FailReason);
        Assert.Single(Events(), e => e == AnalyticsNames.CareerLevels.Fail(level.Index));
    }

    // Puts the bus a few metres short of the light's line, facing the way it watches, rolling forward through it.
    private void RollThrough(TrafficSignalController signal)
    {
        var body = Bus.GetComponent<RigidBody>()!;
        var forward = signal.Transform.Forward;
        // Starts 10 behind the light, a little above ride height so that the bus does not begin
        // inside the road. At a speed of 6 it covers that in about 1.7, within the limit of 3
        // given to RunUntil.
        body.Position = signal.Transform.Position - (forward * 10) + new Vector3(0, BusRig.RideHeight() + 0.05f, 0);
        body.Rotation = signal.Transform.Rotation;
        // Any spin left from an earlier crossing would turn the bus off its line.
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = forward * 6;
        // Waits for more messages than at the last call, because the log still holds those of
        // earlier crossings.
        Host.RunUntil(() => Logged.Entries.Count(e => e.Message.StartsWith("Failed: Crossed", StringComparison.Ordinal)) > crossings, 3);
        crossings = Logged.Entries.Count(e => e.Message.StartsWith("Failed: Crossed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Number of crossing messages seen by the end of the last RollThrough; 0 before the first.
    /// </summary>
    private int crossings;
}
