/*
 * Checks how the speed watch answers a given bus speed on shipped career levels: warning, failure,
 * star, text colour and limit sign. Play brings a restricted or a free level to the point where
 * the bus can drive, and Check feeds the watch one speed. Between checks the tests advance the
 * host's clock themselves, which lets them look just before and just after a timer runs out.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Core;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Bus;

/// <summary>
/// The speed watch on the real scene: Career 1 tracks speed, Career 3 also restricts it. The periodic check is
/// stopped and called by hand right after the bus's speed is set, so each check sees exactly that speed.
/// </summary>
public sealed class SpeedHandlerTests : GamePlayRun
{
    /// <summary>
    /// Static, so the levels load once although xUnit builds a new instance of the class for each
    /// test case.
    /// </summary>
    private static readonly IReadOnlyList<LevelData> Shipped = new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder).Levels;

    private SpeedHandler Speed => Controller.speedHandler!;

    /// <summary>
    /// Single throws if a career number is missing or appears twice, so the test stops here instead
    /// of starting the wrong level.
    /// </summary>
    private static int IndexOf(int careerNumber) => Shipped.Single(l => l.Mode == GameMode.Career && l.Number == careerNumber).Index;

    private void Play(bool restricted)
    {
        StartLevel(GameMode.Career, IndexOf(restricted ? 3 : 1));
        Assert.Equal(restricted, Level.isSpeedRestricted);
        if (Shown(UI.objScreenStartBtn)) Press(UI.objScreenStartBtn);
        Press(UI.engineStartBtn);
        Assert.Equal(SpeedHandler.Limit, Speed.speedLimit);
        // Comes after the engine start, once the watch is running; a check still scheduled would
        // read speeds the test did not choose.
        Speed.CancelScheduled();
    }

    // The bus's velocity set so the kit reads exactly kmh, or the nearest below when a float cannot say it.
    private void Check(float kmh)
    {
        var body = Bus.GetComponent<RigidBody>()!;
        var v = kmh / 3.6f;
        body.Velocity = new Vector3(0, 0, v);
        // Dividing by 3.6 rounds, so a speed meant as 80 could read back a hair above 80 and count
        // as over the limit. Each pass lowers v by one float step until the reading is no longer
        // above kmh.
        while (Controller.currentPlayerRcc!.Speed > kmh)
        {
            v = MathF.BitDecrement(v);
            body.Velocity = new Vector3(0, 0, v);
        }

        Speed.UpdateSpeed();
    }

    [Theory]
    [InlineData(true, 80f, false, false)]
    [InlineData(true, 80.1f, true, false)]
    [InlineData(false, 80f, false, false)]
    [InlineData(false, 80.1f, false, true)]
    public void Only_a_speed_over_80_counts_failing_a_restricted_level_and_earning_the_star_elsewhere(bool restricted, float kmh, bool fails, bool star)
    {
        Play(restricted);

        Check(kmh);

        Assert.Equal(fails, Level.failed);
        Assert.Equal(fails ? FailedType.BySpeedUp : (FailedType?)null, Controller.FailReason);
        Assert.Equal(star, Speed.isHighSpeedGiven);
        Assert.Equal(star, Shown(Speed.speedUpStar));
        Assert.Equal(fails ? SpeedHandler.Over : star ? SpeedHandler.Earned : Rgba.White, Speed.speedTxt!.Color);
        if (fails) Assert.Equal(UI.speedUpFailedSprite!.Sprite, UI.failedIconImage!.Sprite);
    }

    [Fact]
    public void A_restricted_level_warns_over_60_for_1_6_seconds_and_not_again_within_2_seconds_of_game_time()
    {
        Play(restricted: true);
        var warning = Speed.earlyIndicatorOnHighSpeed;

        Check(60);
        Assert.False(Shown(warning));
        Check(61);
        Assert.True(Shown(warning));
        // The gap before a repeat counts from here, when the warning appears, and not from when it
        // hides. So a check at 1.95 s stays silent and one just past 2.02 s warns again.
        var shownAt = Host.Time.Time;
        Host.RunFor(1.5);
        Assert.True(Shown(warning));
        Host.RunFor(0.15);
        Assert.False(Shown(warning));

        Host.RunUntil(() => Host.Time.Time - shownAt >= 1.95, 1);
        Check(75);
        Assert.False(Shown(warning));
        Host.RunUntil(() => Host.Time.Time - shownAt > 2.02, 1);
        Check(75);
        Assert.True(Shown(warning));
        Assert.False(Level.failed);
    }

    [Fact]
    public void The_star_is_earned_once_its_text_green_only_while_over_the_limit_and_the_result_counts_it_for_three_stars()
    {
        Play(restricted: false);
        var signs = Level.SceneObject.GetComponentsInChildren<LevelSpeedSign>(includeInactive: true);
        Assert.Empty(signs);

        Check(95);
        Assert.True(Speed.isHighSpeedGiven);
        Host.RunFor(1.7);
        Assert.False(Shown(Speed.speedUpStar));
        // At 90 the text is still green but the star, given at 95, stays hidden; at 50 the text
        // turns white, yet the star still counts in the result.
        Check(90);
        Assert.Equal(SpeedHandler.Earned, Speed.speedTxt!.Color);
        Assert.False(Shown(Speed.speedUpStar), "the star shows once a level");
        Check(50);
        Assert.Equal(Rgba.White, Speed.speedTxt.Color);

        CompleteEveryTask();
        Host.RunUntil(() => Controller.levelCom, 5);
        Assert.Contains("satrCount3", Logged.Messages);
    }

    [Fact]
    public void The_star_hides_on_real_time_while_the_game_is_paused()
    {
        Play(restricted: false);

        Check(100);
        Host.Time.TimeScale = 0;
        var paused = Host.Time.Time;
        // A time scale of 0 stops Host.Time.Time while RunFor still passes real time: the star is
        // up after 1.55 s and gone after 1.65 s.
        Host.RunFor(1.55);
        Assert.True(Shown(Speed.speedUpStar));
        Host.RunFor(0.1);

        Assert.False(Shown(Speed.speedUpStar));
        Assert.Equal(paused, Host.Time.Time);
    }

    [Fact]
    public void A_restricted_level_shows_its_speed_limit_sign_once_play_begins()
    {
        StartLevel(GameMode.Career, IndexOf(3));
        var sign = Level.GetComponent<LevelSpeedSign>()!.Sign!;
        Assert.False(Shown(sign));

        Press(UI.engineStartBtn);

        Assert.True(Shown(sign));
        Assert.Same(sign, Speed.speedLimitSign);
        var start = Level.playerSpawnPoint!.Position;
        // The spawn point is flattened to y = 0 but the sign is not, so the sign's own height adds
        // to the distance.
        Assert.InRange(Vector3.Distance(new Vector3(start.X, 0, start.Z), sign.Transform.Position), 15, 30);
    }

    [Fact]
    public void Each_level_the_watch_starts_for_begins_unrestricted_without_the_star_or_the_last_levels_sign()
    {
        Play(restricted: true);
        var sign = Speed.speedLimitSign!;
        Assert.True(Shown(sign));
        Check(61);
        // Set by hand, since a restricted level fails above 80 instead of giving the star.
        Speed.isHighSpeedGiven = true;

        // The level in play is still restricted, so the false below shows that this call clears
        // the watch's own flag and does not copy the level's.
        Speed.StartSpeedTraker(Bus);

        Assert.False(Speed.isSpeedRestricted);
        Assert.False(Speed.isHighSpeedGiven);
        Assert.Empty(Speed.objCooldownTimers);
        Assert.False(Shown(sign));
    }
}
