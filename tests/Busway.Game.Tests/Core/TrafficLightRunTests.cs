/*
 * Plays one traffic-light level on the simulated host under three kinds of driving and checks how
 * it ends. Launch starts the two driven runs: it attaches the autopilot, loads the scene and hands
 * back the pilot with its controller. The obedient run is stepped by hand because the test must
 * observe the bus between steps, while the light-ignoring run needs just the outcome. The undriven
 * run goes through HeadlessLevelRun instead, which reports outcome, reason and level time. Logged
 * messages back up the fail reason in each case.
 */
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Core;

/// <summary>Career 7, the traffic-light level, played whole: by the autopilot, by one that ignores the lights, and by nobody.</summary>
public sealed class TrafficLightRunTests : InstalledGameTest
{
    [Fact]
    public void The_autopilot_waits_at_a_red_light_short_of_its_line_and_goes_on_green()
    {
        var (pilot, controller) = Launch(ignoresLights: false);
        var stoodAtRed = false;
        TrafficSignalController? waitedFor = null;
        var wentOnGreen = false;

        // The 400-second bound ends a stuck run, which the completion check below then reports.
        while (!controller.levelCom && !controller.levelfailed && Host.Time.Time < 400)
        {
            Host.Step();
            // Before the bus and its body exist there is nothing to measure, so such steps are
            // passed over.
            if (controller.Player?.GetComponent<RigidBody>() is not { } body) continue;
            if (pilot.WaitingFor is { } signal && body.Velocity.Length() < 0.3f && signal.redLightObj!.ActiveSelf)
            {
                // Standing at a light rather than at a bus stop before it: the front is short of the line, close
                // enough to be seen waiting there.
                var front = controller.Player.Transform.Position + (controller.Player.Transform.Forward * 6.3f);
                // Projects the gap onto the light's forward direction, so sideways offset does not
                // count. A front 2 m before the light's position gives 2, and one that has passed
                // it gives a negative number, which the range check rejects.
                var ahead = System.Numerics.Vector3.Dot(signal.Transform.Position - front, signal.Transform.Forward);
                if (ahead < 15)
                {
                    Assert.InRange(ahead, 0f, 4f);
                    stoodAtRed = true;
                    waitedFor = signal;
                }
            }

            // Needs a stand recorded earlier, the pilot no longer waiting, and green on that same
            // light. A green light met without stopping therefore does not count.
            if (waitedFor is not null && pilot.WaitingFor is null && waitedFor.currentSignal == TrafficSignalController.SignalState.Green) wentOnGreen = true;
        }

        Assert.True(controller.levelCom, $"Career 7 did not complete: {controller.FailReason}.");
        Assert.True(stoodAtRed, "The autopilot never stood at a red light.");
        Assert.True(wentOnGreen, "The autopilot did not drive on when the light it waited for turned green.");
        Assert.DoesNotContain(Logged.Entries, e => e.Message == "Failed: Crossed on Red!");
    }

    [Fact]
    public void An_autopilot_that_ignores_the_lights_fails_Career_7_on_a_red_light()
    {
        var (_, controller) = Launch(ignoresLights: true);

        Host.RunUntil(() => controller.levelCom || controller.levelfailed, 400);

        Assert.True(controller.levelfailed);
        Assert.Equal(FailedType.ByRedLight, controller.FailReason);
        Assert.Contains(Logged.Entries, e => e.Message == "Failed: Crossed on Red!");
    }

    [Fact]
    public void Left_standing_at_its_lights_Career_7_fails_by_time_not_by_red_light()
    {
        var choice = Autoplay.Find(Content, "career:7", out var error);
        Assert.Null(error);

        // 900 seconds must outlast the level's own time limit, or the run would end before the
        // timeout being tested.
        var result = HeadlessLevelRun.Run(Host, Content, choice!, new HeadlessLevelRun.Settings { AutoStart = true, RunSeconds = 900 });

        Assert.Equal((HeadlessLevelRun.Failed, FailedType.ByTime), (result.Outcome, result.Reason));
        Assert.InRange(result.LevelSeconds, choice!.Level.TimeLimit - 10, choice.Level.TimeLimit + 10);
        Assert.DoesNotContain(Logged.Entries, e => e.Message == "Failed: Crossed on Red!");
    }

    private (LevelAutopilot Pilot, GamePlayController Controller) Launch(bool ignoresLights)
    {
        var choice = Autoplay.Find(Content, "career:7", out var error);
        Assert.Null(error);
        var attachment = Autoplay.Attach(Host, Content, choice!.Level, choice.Bus);
        Host.Scenes.LoadNow(LevelLaunch.Arrange(Host, choice));
        // The pilot appears some time after the scene loads, so the host runs until the attachment
        // has one, for up to 60 seconds.
        Host.RunUntil(() => attachment.Pilot is not null, 60);
        var pilot = attachment.Pilot!;
        pilot.IgnoresTrafficLights = ignoresLights;
        return (pilot, pilot.Controller!);
    }
}
