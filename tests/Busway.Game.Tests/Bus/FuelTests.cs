/*
 * Checks the bus's tank in the running game scene: the low-fuel warning, the refill panel, payment
 * in coins and the refuelling scene at a station. Play starts a level and sets the tank with the
 * engine off, and station tests then call DriveIntoStation to make the trigger fire. On a level
 * without a station the panel opens when the tank is empty and payment refills at once, while at a
 * station the same panel and buttons start a staged refuel that ends the task. Coin balances are
 * compared both in SaveData and in the stored preferences.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Bus;

/// <summary>The tank on the real gameplay scene: Career 5 has a fuel station on its route, Career 6 has none.</summary>
public sealed class FuelTests : GamePlayRun
{
    /// <summary>
    /// Level indices start at 0, so 4 is Career 5.
    /// </summary>
    private const int StationLevel = 4;
    private const int NoStationLevel = 5;

    /// <summary>
    /// Preferences go on file because the payment tests read the balance back through StoredInt,
    /// not only from SaveData.
    /// </summary>
    public FuelTests()
        : base(preferencesOnFile: true)
    {
    }

    private FuelHandler Fuel => Controller.fuelHandler!;

    private VehicleController Rcc => Controller.currentPlayerRcc!;

    /// <summary>
    /// Inactive objects are searched too, so the station is found even while its task has it
    /// switched off.
    /// </summary>
    private FuelFillStationTrigger Station => Level.GetComponentInChildren<FuelFillStationTrigger>(includeInactive: true)!;

    /// <summary>The level in play with the engine off, so nothing burns while a test sets the tank.</summary>
    private void Play(int level, float fuel)
    {
        // The engine is started and then killed before the level of fuel is set, so the value does
        // not drift. The 0.6 s at the end gives the fuel handler time to react to it.
        StartLevel(GameMode.Career, level);
        PressStartAndEngine();
        Rcc.KillEngine();
        Rcc.FuelPercent = fuel;
        Host.RunFor(0.6);
    }

    /// <summary>
    /// The warning starts below 20, not at 20. Its video button shows only where no station is on
    /// the route, and the panel needs an empty tank on either kind of level.
    /// </summary>
    [Theory]
    [InlineData(NoStationLevel, 20f, false, false, false)]
    [InlineData(NoStationLevel, 19.9f, true, true, false)]
    [InlineData(NoStationLevel, 0f, true, true, true)]
    [InlineData(StationLevel, 19.9f, true, false, false)]
    [InlineData(StationLevel, 0f, true, false, true)]
    public void The_warning_its_video_button_and_the_empty_tank_panel_follow_the_tank(int level, float fuel, bool warning, bool videoButton, bool panel)
    {
        Play(level, fuel);

        Assert.Equal(level == StationLevel, Fuel.onlyPumpFillAllowed);
        Assert.Equal((warning, videoButton, panel), (Shown(Fuel.lowFuelIndicator), Shown(Fuel.lowFuelVideoAdBtn), Shown(Fuel.fuelFillingPanel)));
    }

    /// <summary>
    /// The text is rounded and has at least two digits, so 0.4 reads 00% and 7.6 reads 08%. The bar
    /// takes the unrounded share, 0.076 for 7.6.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "00%", 0.004f)]
    [InlineData(7.6f, "08%", 0.076f)]
    [InlineData(19.9f, "20%", 0.199f)]
    [InlineData(100f, "100%", 1f)]
    public void The_hud_shows_the_tank_as_a_bar_and_a_whole_percentage(float fuel, string text, float fill)
    {
        Play(NoStationLevel, fuel);

        Assert.True(Shown(Fuel.fuelText));
        Assert.Equal(text, Fuel.fuelText!.Text);
        Assert.Equal(fill, Fuel.fuelBar!.FillAmount, 3);
    }

    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    [InlineData(250, true, 150)]
    public void The_empty_tank_refill_for_coins_takes_100_coins_for_good_or_shows_the_message(int coins, bool refills, int left)
    {
        Play(NoStationLevel, 0);
        SaveData.Coins = coins;
        // The panel is already open when the coins are set, so a frame has to pass before its
        // balance text is compared.
        Host.Step();
        var balance = Fuel.fuelFillingPanel!.GetComponentsInChildren<UiText>().Single(t => t.SceneObject.Name == "Balance");
        Assert.Equal($"Your coins: {coins}", balance.Text);

        Press(Fuel.coinsBtn);
        Host.RunFor(0.6);

        Assert.Equal(refills, Rcc.IsEngineRunning);
        // A running engine has begun to burn fuel, hence the half percent of slack. After a
        // refusal the range is 0 to 0, an exactly empty tank.
        Assert.InRange(Rcc.FuelPercent, refills ? 99.5f : 0f, refills ? 100f : 0f);
        Assert.Equal(!refills, Shown(Fuel.noEnoughCoinsTxt));
        Assert.Equal(!refills, Shown(Fuel.fuelFillingPanel));
        Assert.Equal(left, SaveData.Coins);
        Assert.Equal(left, StoredInt(SaveKeys.Coins));
    }

    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    public void The_station_refill_for_coins_takes_100_coins_for_good_or_shows_the_message_and_keeps_the_panel(int coins, bool refills, int left)
    {
        // With 30 in the tank the panel can only come from the station, not from running dry.
        Play(StationLevel, 30);
        SaveData.Coins = coins;
        DriveIntoStation();

        Press(Fuel.coinsBtn);
        // The balance and the message are checked right after the press: the payment is stored
        // before the refuel ends, and the message would be gone after the 3 s below.
        Assert.Equal(left, StoredInt(SaveKeys.Coins));
        Assert.Equal(!refills, Shown(Fuel.noEnoughCoinsTxt));
        Host.RunFor(3);

        Assert.Equal(refills, Station.IsRefilling);
        Assert.Equal(!refills, Shown(Fuel.fuelFillingPanel));
        Assert.Equal(left, SaveData.Coins);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Pressing_coins_again_after_paying_charges_once_for_one_refill(bool atStation, bool inOneFrame)
    {
        Play(atStation ? StationLevel : NoStationLevel, atStation ? 30 : 0);
        SaveData.Coins = 250;
        if (atStation) DriveIntoStation();

        // Only the first click has to be accepted. The results of the later ones are ignored,
        // since the panel is closed by then.
        Assert.True(Fuel.coinsBtn!.Click());
        // Covers both cases: a second click within the same frame as the payment, and one a frame
        // later.
        if (!inOneFrame) Host.Step();
        Fuel.coinsBtn.Click();
        Host.Step();
        Fuel.coinsBtn.Click();

        // The payment closed the panel and took its listeners, so no later press can reach a payment.
        Assert.False(Shown(Fuel.fuelFillingPanel));
        Assert.Equal(0, Fuel.coinsBtn.OnClick.RuntimeCount);
        Assert.Equal(0, Fuel.videoBtn!.OnClick.RuntimeCount);
        Assert.Equal(150, SaveData.Coins);
        Assert.Equal(150, StoredInt(SaveKeys.Coins));
        // At a station the staged refuel has to play out before the tank is full, while the other
        // refill is immediate.
        Host.RunFor(atStation ? 14 : 0.6);
        Assert.Equal(150, SaveData.Coins);
        Assert.InRange(Rcc.FuelPercent, 99.5f, 100f);
        Assert.True(Rcc.IsEngineRunning);
    }

    [Fact]
    public void The_tank_running_dry_again_opens_the_panel_with_its_own_listeners_after_a_paid_refill()
    {
        Play(NoStationLevel, 0);
        SaveData.Coins = 250;
        Press(Fuel.coinsBtn);
        Host.RunFor(0.6);
        Rcc.KillEngine();
        Rcc.FuelPercent = 0;
        Host.RunFor(0.6);

        Assert.True(Shown(Fuel.fuelFillingPanel));
        Press(Fuel.coinsBtn);
        // The balance goes 250, 150, 50. A listener left over from the first opening would charge
        // twice here.
        Assert.Equal(50, SaveData.Coins);
        Assert.False(Shown(Fuel.fuelFillingPanel));
    }

    [Fact]
    public void Pressing_with_too_few_coins_keeps_the_message_up_for_1_8_s_of_real_time_after_the_last_press_even_while_paused()
    {
        Play(NoStationLevel, 0);
        SaveData.Coins = 0;
        // With game time stopped, the message can only disappear if its timer runs on real time.
        Host.Time.TimeScale = 0;

        Press(Fuel.coinsBtn);
        Host.RunFor(1.2);
        Press(Fuel.coinsBtn);
        // Now 2.9 s after the first press, whose own 1.8 s have passed, but only 1.7 s after the
        // second. The next 0.2 s bring the second to 1.9 s.
        Host.RunFor(1.7);
        Assert.True(Shown(Fuel.noEnoughCoinsTxt), "The second press restarts the 1.8 s.");

        Host.RunFor(0.2);
        Assert.False(Shown(Fuel.noEnoughCoinsTxt));
        Assert.Equal(0, Host.Time.TimeScale);
    }

    [Fact]
    public void A_refill_adds_a_tankful_to_what_is_left_and_starts_the_engine()
    {
        Play(NoStationLevel, 15);
        // The larger capacity separates adding 100 to the 15 left, which gives 115, from filling
        // to the brim, which would give 300.
        Rcc.FuelCapacity = 300;
        Rcc.Fuel = 15;

        Fuel.Refillfuel();

        Assert.Equal(115f, Rcc.Fuel, 3);
        Assert.True(Rcc.IsEngineRunning);
    }

    [Fact]
    public void Without_an_ad_network_the_video_buttons_say_no_video_is_ready_and_refill_nothing()
    {
        Play(NoStationLevel, 0);
        Press(Fuel.lowFuelVideoAdBtn);
        Press(Fuel.videoBtn);
        Host.RunFor(1);

        // Compared exactly: the engine is off and nothing may have been added, so the tank has to
        // be at 0.
        Assert.Equal(0f, Rcc.FuelPercent);
        Assert.True(Shown(Fuel.fuelFillingPanel));
        Assert.True(Shown(Fuel.lowFuelVideoAdBtn));
        Assert.True(Shown(Host.Services.Find<NoAdNotice>()!.NoAdText));
    }

    [Fact]
    public void Without_an_ad_network_the_station_video_button_leaves_the_bus_waiting_at_the_pump()
    {
        Play(StationLevel, 30);
        DriveIntoStation();

        Press(Fuel.videoBtn);
        Assert.True(Shown(Host.Services.Find<NoAdNotice>()!.NoAdText));
        Host.RunFor(12);

        Assert.False(Station.IsRefilling);
        Assert.True(Shown(Fuel.fuelFillingPanel));
        Assert.Equal(1, Level.currentTaskIndex);
        // The body stays kinematic, so the bus is still held at the pump and the player can yet
        // pay with coins.
        Assert.True(Bus.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(90f)]
    public void The_station_scene_ends_with_a_full_tank_a_running_engine_and_the_next_task(float fuel)
    {
        Play(StationLevel, fuel);
        SaveData.Coins = 100;
        var station = Station;
        var pipe = new List<string>();
        void Watch()
        {
            // Notes a state only when it changes. Watch runs in both waits below, so the list goes
            // on across the mid-fill checks.
            if (station.ChtrAni!.CurrentState is { } state && (pipe.Count == 0 || pipe[^1] != state)) pipe.Add(state);
        }
        var followCam = Controller.rccCam!.SceneObject;
        DriveIntoStation();
        Assert.Single(Logged.Entries, e => e.Message == "calledddd_FinishPoint");
        Assert.False(Shown(UI.hud));

        Press(Fuel.coinsBtn);
        Host.RunUntil(() =>
        {
            Watch();
            // Stops the wait partway through the fill, because the camera, the attendant and the
            // filler bar are hidden again at the end.
            return Shown(Fuel.fillStationFillerobj) && Fuel.fillstStationFillerImage!.FillAmount > 0.3f;
        }, 6);
        // Mid-fill: the station's camera and attendant are up, the bus stands at the pump, the bar and its text count.
        Assert.True(Shown(station.stationCam));
        Assert.False(Shown(followCam));
        Assert.True(Shown(station.stationChtr));
        Assert.True(Vector3.Distance(Bus.Transform.Position, station.busPosition!.Position) < 0.3f);
        Assert.Matches("^[0-9]{1,3}%$", Fuel.fillstationFillerText!.Text);
        Assert.Equal("fuel_pump", Busway.Game.Frontend.SoundManager.Instance!.onLoopFxSource!.Clip?.Name);

        Host.RunUntil(() =>
        {
            Watch();
            return Level.currentTaskIndex == 2;
        }, 15);
        Host.Step(3);

        Assert.Equal(100f, Rcc.FuelPercent, 1);
        Assert.True(Rcc.IsEngineRunning);
        Assert.False(Bus.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(Shown(station.stationCam));
        Assert.True(Shown(followCam));
        Assert.False(Shown(station.stationChtr));
        Assert.False(Shown(Fuel.fillStationFillerobj));
        Assert.Equal("100%", Fuel.fillstationFillerText.Text);
        // States noted before the attendant first walks are dropped, and from there on the order
        // has to match exactly.
        Assert.Equal(["Walk", "Idle", "PipeIn", "PipeOut"], pipe.SkipWhile(s => s != "Walk"));
        Assert.True(Shown(UI.startObjectiveScreen));
        Assert.True(Fuel.IsConsumeShown);
    }

    [Fact]
    public void A_second_entry_and_a_second_press_start_no_second_refuel()
    {
        Play(StationLevel, 50);
        SaveData.Coins = 300;
        DriveIntoStation();
        DriveIntoStation();
        Assert.Single(Logged.Entries, e => e.Message == "calledddd_FinishPoint");

        Press(Fuel.coinsBtn);
        // Calls the station directly, since the button can no longer reach it once the payment has
        // closed the panel.
        Station.FillByCoins();
        Host.RunUntil(() => Level.currentTaskIndex == 2, 15);

        // One refill from 300 leaves 200; a second charge would leave 100.
        Assert.Equal(200, SaveData.Coins);
        Assert.Single(Logged.Entries, e => e.Message == "calledddd_FinishPoint");
    }

    [Fact]
    public void From_no_coins_the_autopilot_collects_enough_on_the_way_pays_at_the_station_and_finishes()
    {
        SaveData.Coins = 0;
        // Chosen by its task and not by index. Single throws unless exactly one Career level has a
        // fuel station.
        var level = Content.Levels.ForMode(GameMode.Career).Single(l => l.Tasks.Any(t => t.Kind == LevelTaskKind.FuelStation));

        var result = Autoplay.Play(Host, Content, new LevelChoice(level, 0));

        Assert.Equal("Completed", result.Outcome);
        // The station and the finish line write the same line.
        Assert.Equal(2, Logged.Entries.Count(e => e.Message == "calledddd_FinishPoint"));
        // Each coin picked up is worth 50. Six coins, for example, give 300, less the refill's
        // 100, plus the level's reward.
        Assert.Equal((level.Coins.Count * 50) - FuelHandler.RefillPrice + level.CoinsReward, SaveData.Coins);
    }

    private void DriveIntoStation()
    {
        // The bus rolls in from behind the bay, as a driver would, so the trigger sees it enter.
        var station = Station.SceneObject;
        var body = Bus.GetComponent<RigidBody>()!;
        // Twelve units behind the bay in the station's own space, so the approach is right
        // whichever way the station faces. The height keeps the bus just above the ground.
        var back = station.Transform.TransformPoint(new Vector3(0, BusRig.RideHeight() + 0.05f, -12));
        // A bus already held at the pump is kinematic, so a second call has to release it before
        // moving it.
        body.IsKinematic = false;
        body.Position = back;
        body.Rotation = station.Transform.Rotation;
        body.Velocity = Vector3.Zero;
        // The physics needs some steps with the bus outside, or the move into the bay would not
        // register as an entry.
        Host.Step(3);
        body.Position = station.Transform.TransformPoint(new Vector3(0, BusRig.RideHeight() + 0.05f, 0));
        Host.Step(6);
    }
}
