/*
 * Drives the first Career level's two stops in the running game scene and checks what a stop's
 * sequence shows, plays, logs and leaves behind. A test calls StartCareerOne first, then RunStop,
 * which puts the bus in a stop and steps the host until the sequence ends. A callback passed to
 * RunStop samples door, fade, camera or walkers frame by frame, because such passing states are
 * gone by the end. The task after a stop begins only once its objective panel is confirmed, so
 * tests that go on driving press that button between stops. Interstitial requests land in a list
 * that the tests count.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Game.Sound;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.Animation;
using Busway.Platform.Navigation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Bus;

/// <summary>The stops' staged sequences on the real gameplay scene: Career 1 picks three people up, then sets them down.</summary>
public sealed class BusStopSequenceTests : GamePlayRun
{
    /// <summary>
    /// Filled by the delegate StartCareerOne puts on the stops, so a test can check how many
    /// requests came, with which placement and name.
    /// </summary>
    private readonly List<(AD_Placeholders Placeholder, string Name)> interstitials = [];

    private BusPassengersHandler Passengers => Controller.currentBusPasseangerHndler!;

    private VehicleController Rcc => Controller.currentPlayerRcc!;

    /// <summary>
    /// Index 0 is the pick-up and index 1 the drop-off. The task must exist and carry a stop
    /// handler, as a missing one ends in a null reference.
    /// </summary>
    private BusStopHandler Stop(int task) => Level.LevelTasks[task].taskObject!.GetComponent<BusStopHandler>()!;

    /// <summary>
    /// The level has to be up before its tasks can be walked, and the delegates have to be in place
    /// before a bus enters a stop, or the first request would miss the list.
    /// </summary>
    private void StartCareerOne(int bus = 0)
    {
        StartLevel(GameMode.Career, 0, bus);
        PressStartAndEngine();
        foreach (var t in Level.LevelTasks)
        {
            // Tasks whose object is missing or has no stop handler are passed over. Assigning the
            // delegate replaces whatever handled the request before.
            if (t.taskObject?.GetComponent<BusStopHandler>() is { } stop) stop.InterstitialRequest = (p, _) => interstitials.Add((p.Placeholder, p.Name));
        }
    }

    /// <summary>Puts the bus in the stop and runs the sequence to its end, calling <paramref name="everyFrame"/> before each frame.</summary>
    private double RunStop(BusStopHandler stop, Action? everyFrame = null)
    {
        // The stop is switched on before the bus is placed, so that its trigger is live when the
        // bus arrives.
        stop.SceneObject.SetActive(true);
        PlaceBusAt(stop.SceneObject);
        Assert.True(stop.Triggered, "The stop did not take the bus.");
        var start = Host.Time.Time;
        // The callback runs ahead of the end check, so it also sees the frame in which the
        // sequence is found finished. The 30 is the limit on the wait.
        Host.RunUntil(() =>
        {
            everyFrame?.Invoke();
            return !stop.SequenceRunning;
        }, 30);
        // Game time counted from after the bus was placed, so the steps spent on placing it are
        // not in the result.
        return Host.Time.Time - start;
    }

    [Fact]
    public void A_pick_up_seats_the_three_waiting_people_in_boarding_order_and_gives_the_running_bus_back()
    {
        StartCareerOne();
        // Waiting for the engine keeps its first start out of the toggle count below, which is to
        // hold only the stop's own switch-off and restart.
        Host.RunUntil(() => Rcc.IsEngineRunning, 5);
        var stop = Stop(0);
        var waiting = stop.StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>();
        Assert.Equal(3, waiting.Count);
        var doorStates = new List<string>();
        var doors = Bus.GetComponent<Animator>()!;
        var toggles = 0;
        Rcc.EngineStopped += () => toggles++;
        Rcc.EngineStarted += () => toggles++;

        var fader = Busway.Game.Frontend.ScreenFader.Instance!._image!;
        var black = 0f;
        var stopCamShown = false;
        Speaker.Clear();
        RunStop(stop, () =>
        {
            // A state is added only when it differs from the last one noted. A door that stays
            // open for many frames gives one entry, while closing again gives a new one.
            if (doors.CurrentState is { } s && (doorStates.Count == 0 || doorStates[^1] != s)) doorStates.Add(s);
            // Keeps the darkest value seen. A fader that is switched off counts as 0, whatever
            // alpha it still holds.
            black = Math.Max(black, fader.SceneObject.ActiveInHierarchy ? fader.Alpha : 0);
            stopCamShown |= Camera.GetMain(Host) == stop.StopCam;
        });

        // Under a fade to black the stop's camera takes over, and the door, the feet and the driver are heard.
        Assert.True(black > 0.95f, $"The screen got only {black:0.00} dark.");
        Assert.True(stopCamShown);
        var heard = Speaker.StartedClips();
        Assert.Contains(ClipNames.DoorOpen, heard);
        Assert.Contains(ClipNames.Footsteps, heard);
        Assert.Contains(ClipNames.DoorClose, heard);
        Assert.Contains(heard, c => c.StartsWith("voice_instruction_", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing clip, which would pass this comparison for the door
        // opening, so the Contains checks above have to come first.
        Assert.True(heard.IndexOf(ClipNames.DoorOpen) < heard.IndexOf(ClipNames.DoorClose));

        // Compares ids and not objects: the people at the stop are hidden and different
        // characters, already in the bus, are shown in their place.
        Assert.Equal([.. waiting.Select(p => p.passengerId)], Passengers.CurrentPassengers().Select(p => p.passengerId));
        Assert.All(Passengers.CurrentPassengers(), p => Assert.True(p.SceneObject.ActiveSelf && p.isBusChtr));
        Assert.Equal(Passengers.passengers.Length - 3, Passengers.passengers.Count(p => !p.SceneObject.ActiveSelf));
        Assert.All(waiting, p => Assert.False(p.SceneObject.ActiveSelf));
        // The leading close is the state the door was in before the sequence opened it.
        Assert.Equal(["BusDoorClose", "BusDoorOpen", "BusDoorClose"], doorStates);
        // Stopped once and started once: the engine that ran runs again, and the bus is the player's again.
        Assert.Equal(2, toggles);
        Assert.True(Rcc.IsEngineRunning);
        Assert.False(Passengers.mybody!.IsKinematic);
        Assert.True(Passengers.busCollider!.Enabled);
        Assert.False(Passengers.surfaceNavObject!.ActiveSelf);
        Assert.False(stop.StopCam!.Enabled);
        Assert.True(stop.BusRccCam!.Enabled);
        Assert.Equal([(AD_Placeholders.AdAfterPick, "ad_aftr_psnger_pick_")], interstitials);
        Assert.True(Logged.Contains("calledddd"));
        // Shown now, the seated ones start in the next frame.
        Host.Step();
        Assert.Equal(3, Logged.Messages.Count(m => m == "called bus passenger"));
        // The step held here waits for the objective panel. Confirming the panel below runs the
        // level on and leaves the field null.
        Assert.NotNull(Level.eventToPerformAfterAnyTask);
        Assert.True(Shown(UI.startObjectiveScreen));
        Assert.False(Shown(UI.hud));

        // Confirming the next task's panel gives the HUD back and the driver says the drive-start line.
        Speaker.Clear();
        Press(UI.objScreenStartBtn);
        Assert.True(Shown(UI.hud));
        Assert.Null(Level.eventToPerformAfterAnyTask);
        Assert.Contains(Speaker.StartedClips(), c => c.StartsWith("voice_drive_start_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_in_between_line_comes_seven_seconds_of_game_time_after_the_drive_start_so_a_pause_holds_it()
    {
        StartCareerOne();
        RunStop(Stop(0));
        Host.Step();
        Speaker.Clear();
        Press(UI.objScreenStartBtn);
        var pressedAt = Host.Time.Time;
        // Three of the seven seconds go by before the pause. The ten paused seconds would carry
        // the line well past its time if they counted.
        Host.RunFor(3);

        Press(UI.hud!.Transform.Find("Pause")!.SceneObject.GetComponent<UiButton>());
        Host.RunFor(10);
        Assert.DoesNotContain(Speaker.StartedClips(), c => c.StartsWith("voice_drive_on_", StringComparison.Ordinal));

        Press(UI.PauseMenu!.GetComponentsInChildren<UiButton>().Single(b => b.SceneObject.Name == "Resume"));
        // About four seconds remain after resuming, so a limit of 6 is enough.
        Host.RunUntil(() => Speaker.StartedClips().Exists(c => c.StartsWith("voice_drive_on_", StringComparison.Ordinal)), 6);
        // Game time stands still during the pause, so the difference comes to about 7. With the
        // pause counted it would be about 17.
        Assert.InRange(Host.Time.Time - pressedAt, BusStopHandler.InbtnDriveSeconds - 0.05, BusStopHandler.InbtnDriveSeconds + 0.1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_waiting_people_walk_the_pavement_and_the_door_step_into_the_aisle_without_jumping(int bus)
    {
        StartCareerOne(bus);
        var stop = Stop(0);
        var walkers = stop.StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>();
        var inner = Passengers.busInnerPoint!;
        // Heights are dropped here and in the callback, so climbing the door step does not count
        // as distance walked.
        var last = walkers.Select(p => p.Transform.Position with { Y = 0 }).ToArray();
        var steps = new List<float>();
        var walked = new float[walkers.Count];
        // Starting from the largest float means a walker whose agent was never on fails the range
        // check at the end instead of passing unnoticed.
        var closest = walkers.Select(_ => float.MaxValue).ToArray();
        var offWalkway = 0;
        RunStop(stop, () =>
        {
            for (var i = 0; i < walkers.Count; i++)
            {
                var p = walkers[i];
                // Hidden walkers are skipped and their last position is kept, so being shown again
                // somewhere else would appear as one long step.
                if (!p.SceneObject.ActiveInHierarchy) continue;
                var now = p.Transform.Position with { Y = 0 };
                var step = Vector3.Distance(now, last[i]);
                steps.Add(step);
                walked[i] += step;
                last[i] = now;
                // The step above is measured with the agent on or off, which catches a passenger
                // being moved by hand. Nearness to the aisle and the walkway check count only
                // while the agent is steering.
                if (!p.agent!.Enabled) continue;
                closest[i] = Math.Min(closest[i], Vector3.Distance(now, inner.Position with { Y = 0 }));
                if (!Host.Services.Get<NavigationWorld>().IsWalkable(p.Transform.Position)) offWalkway++;
            }
        });

        // Never faster than a walk in any frame: nobody is put in the bus, they go there; and each is inside,
        // down the aisle, before the fade hides them.
        var frame = 1 / 60f;
        // Allows one and a half frames of walking plus a millimetre. At 1 m/s that is 1/60 × 1.5 +
        // 0.001, about 0.026 m per frame.
        Assert.All(steps, s => Assert.InRange(s, 0f, (PassengerFiguresSpeed * frame * 1.5f) + 1e-3f));
        Assert.All(walked, w => Assert.True(w > 3f, $"A passenger walked only {w:0.00} m."));
        Assert.All(closest, c => Assert.InRange(c, 0f, 0.5f));
        Assert.Equal(0, offWalkway);
    }

    /// <summary>
    /// Taken from the game's own figures, so the step limit follows a change of walking speed.
    /// </summary>
    private static float PassengerFiguresSpeed => global::Busway.Game.Content.Scenes.PassengerFigures.WalkSpeed;

    [Fact]
    public void The_drop_off_walks_every_rider_out_to_a_drop_point_and_frees_every_seat()
    {
        StartCareerOne();
        RunStop(Stop(0));
        Press(UI.objScreenStartBtn);
        // Fetched before the drop-off, because the bus reports no passengers afterwards and the
        // checks still need these characters.
        var riders = Passengers.CurrentPassengers();
        Assert.Equal(3, riders.Length);
        var stop = Stop(1);
        var reached = new bool[riders.Length];
        var jumps = 0;
        var last = new Vector3?[riders.Length];
        Speaker.Clear();
        RunStop(stop, () =>
        {
            for (var i = 0; i < riders.Length; i++)
            {
                // From the exit point inside the door, where each is put on leaving the seat, they walk.
                var now = riders[i].Transform.Position with { Y = 0 };
                // With the agent off a rider is seated or being placed. Forgetting the last
                // position keeps the move from seat to exit point from counting as a jump.
                if (!riders[i].agent!.Enabled)
                {
                    last[i] = null;
                    continue;
                }

                // A tenth of a metre in a sixtieth of a second is 6 m/s, far above a walk.
                if (last[i] is { } before && Vector3.Distance(now, before) > 0.1f) jumps++;
                last[i] = now;
                // Rider i is matched with drop point i. The flag stays set once reached, since
                // riders are back in their seats by the end.
                if (Vector3.Distance(now, stop.BusDropPoints[i].Position with { Y = 0 }) < 0.5f) reached[i] = true;
            }
        });

        Assert.All(reached, Assert.True);
        Assert.Equal(0, jumps);
        // The driver says the arrival line; no instruction, and the door shuts without its sound.
        var heard = Speaker.StartedClips();
        Assert.Contains(heard, c => c.StartsWith("voice_drive_end_", StringComparison.Ordinal));
        Assert.DoesNotContain(heard, c => c.StartsWith("voice_instruction_", StringComparison.Ordinal));
        Assert.Contains(ClipNames.DoorOpen, heard);
        Assert.DoesNotContain(ClipNames.DoorClose, heard);
        Assert.Empty(Passengers.CurrentPassengers());
        Assert.Equal(Passengers.passengers.Length, Passengers.AvailablePasssnagerInBus.Count);
        Assert.All(Passengers.passengers, p => Assert.False(p.SceneObject.ActiveSelf));
        // Back in their seats, ready for the next pick-up.
        Assert.All(riders, r => Assert.True(Vector3.Distance(r.Transform.Position, r.startPos!.Position) < 1e-3f));
        Assert.True(Logged.Contains("called Rb Pos_" + riders[0].SceneObject.Name));
        Assert.True(Shown(UI.hud));
        Assert.True(Rcc.IsEngineRunning);
        Assert.Equal("BusDoorClose", Bus.GetComponent<Animator>()!.CurrentState);
        // The pick-up's request may be in the list, so the first entry is skipped and the drop-off
        // must have added none.
        Assert.Empty(interstitials.Skip(1));
    }

    // Door opens 2 s in; one second per rider; the wait; then a second's fade.
    [Theory]
    [InlineData(0, 2 + 0 + 3 + 1)]
    [InlineData(4, 2 + 4 + 3 + 1)]
    [InlineData(5, 2 + 5 + 0.1 + 1)]
    public void A_drop_off_waits_three_seconds_for_fewer_than_five_riders_and_a_moment_for_five(int riders, double seconds)
    {
        StartCareerOne();
        // Seats ids 0 up to riders - 1 directly, without playing the pick-up. For 0 the range is
        // empty and the bus stays empty.
        Passengers.UpdatePassengerList([.. Enumerable.Range(0, riders)]);
        Assert.Equal(riders, Passengers.CurrentPassengers().Length);

        var took = RunStop(Stop(1));

        // The times are 6 s for nobody, 10 s for four riders and 8.1 s for five, so the fifth
        // rider shortens the stop. The last argument is the tolerance in seconds.
        Assert.Equal(seconds, took, 0.1);
        Assert.Empty(Passengers.CurrentPassengers());
    }

    [Fact]
    public void A_pick_up_with_nobody_waiting_still_opens_waits_closes_and_asks_for_the_interstitial()
    {
        StartCareerOne();
        var stop = Stop(0);
        foreach (var p in stop.StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>()) p.SceneObject.SetActive(false);

        var took = RunStop(stop);

        // Door after 2 s, the 5 s wait, a second after the door shuts, a second's fade, 0.1 s.
        Assert.Equal(2 + 5 + 1 + 1 + 0.1, took, 0.1);
        Assert.Empty(Passengers.CurrentPassengers());
        Assert.Single(interstitials);
        // An empty stop still counts as done, so the level does not hang on it.
        Assert.Equal(2, Level.currentTaskIndex);
    }

    [Fact]
    public void A_stop_that_fired_ignores_the_bus_coming_in_again()
    {
        StartCareerOne();
        var stop = Stop(0);
        RunStop(stop);
        var seated = Passengers.CurrentPassengers();
        var task = Level.currentTaskIndex;

        // Even with its volume switched on again, only a re-armed stop takes the bus.
        stop.SceneObject.SetActive(true);
        stop.BoxCollider!.Enabled = true;
        // The bus is taken out to the spawn point first, so that putting it back is a fresh entry
        // and not a continued stay.
        PlaceBusAt(Level.playerSpawnPoint!.SceneObject);
        PlaceBusAt(stop.SceneObject);
        // Thirty frames give a wrongly restarted sequence time to show itself.
        Host.Step(30);

        Assert.False(stop.SequenceRunning);
        Assert.Equal(task, Level.currentTaskIndex);
        Assert.Equal(seated, Passengers.CurrentPassengers());
        Assert.Single(interstitials);
        Assert.Equal(1, Logged.Messages.Count(m => m == "calledddd"));
    }

    [Fact]
    public void Seating_skips_ids_without_a_free_seated_character()
    {
        StartCareerOne();
        var seats = Passengers.passengers.Length;

        // 2 takes its seat, the second 2 finds it taken, seats + 5 and -1 match no character, and
        // 0 is seated. The next call skips 0 and adds 1 to those aboard.
        Passengers.UpdatePassengerList([2, 2, seats + 5, 0, -1]);
        Passengers.UpdatePassengerList([0, 1]);

        Assert.Equal([2, 0, 1], Passengers.CurrentPassengers().Select(p => p.passengerId));
        Assert.Equal(seats - 3, Passengers.AvailablePasssnagerInBus.Count);
        // A character is either seated or available. Its key in both collections would let one
        // seat be handed out twice.
        Assert.Empty(Passengers.CurrentlyActivePasssnager.Keys.Intersect(Passengers.AvailablePasssnagerInBus.Keys));
        Assert.Equal(3, Passengers.passengers.Count(p => p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_clock_stands_still_from_the_stop_taking_the_bus_until_the_next_task_is_confirmed()
    {
        StartCareerOne();
        Host.RunFor(1);
        var timer = Controller.timerHandler!;
        var before = Shown(timer.time);
        var took = RunStop(Stop(0));
        Host.RunFor(2);

        // Some 12 s of sequence and 2 s of panel cost the player at most the second the bus drove in on.
        Assert.True(took > 8);
        // The display has whole seconds, so even a fraction of a second spent can show as a full
        // one.
        Assert.InRange(before - Shown(timer.time), 0, 1);
        Press(UI.objScreenStartBtn);
        Host.RunFor(2);
        // The two seconds of driving come on top of that possible second, hence 2 to 3.
        Assert.InRange(before - Shown(timer.time), 2, 3);

        // Inside this test the local function takes the place of the inherited Shown. It turns a
        // display such as 02:30 into 150 seconds.
        static double Shown(string text) => TimeSpan.ParseExact(text, @"mm\:ss", System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_bus_carries_a_hidden_rider_on_every_seat_cushion(int bus)
    {
        StartLevel(GameMode.Career, 0, bus);
        var model = Bus.GetComponentInChildren<Busway.Game.Art.BusModel>()!;
        var riders = Passengers.passengers;

        // The lower bound matters because two empty lists would satisfy the comparisons that
        // follow.
        Assert.True(riders.Length >= 10, $"Bus {bus} has {riders.Length} riders.");
        Assert.Equal(model.PassengerSeats.Count, riders.Length);
        Assert.Equal(riders.Length, riders.Select(r => r.passengerId).Distinct().Count());
        Assert.All(riders, r => Assert.True(r.isBusChtr && !r.SceneObject.ActiveSelf && r.startPos is not null));
        // Each on its own seat, hips on the cushion, inside the body.
        for (var i = 0; i < riders.Length; i++)
        {
            // Brings the seat position into the bus model's own space, so the checks hold wherever
            // the bus stands and however it is turned.
            var local = Vector3.Transform(riders[i].startPos!.Position, model.Transform.WorldToLocal);
            var height = riders[i].GetComponentInChildren<Busway.Game.Art.CharacterModel>(includeInactive: true)!.Look.Height;
            // The start position is at the feet side of the figure, with the hips 0.46 of its
            // height above. For a height of 1.75 that is 0.805 above the start position.
            Assert.Equal(model.PassengerSeats[i].Y, local.Y + (0.46 * height), 0.01);
            // At least 0.3 from the centre line keeps the aisle free, and half the body's width is
            // the outer limit.
            Assert.InRange(MathF.Abs(local.X), 0.3f, model.Size.X / 2);
        }

        Assert.Equal(riders.Length, riders.Select(r => r.startPos!.Position).Distinct().Count());
    }
}
