/*
 * Tests the rating prompt without a gameplay scene, using a manager, a plain panel object and a
 * remote configuration built in code. The constructor leaves the panel hidden, the delay at 120
 * seconds and the game mode at open world. Each test then starts the timer or opens the panel,
 * advances the host's clock and reads the panel's active state. The flag for a prompt already
 * answered is static on RateUsManager, so it is not tied to the instance under test.
 */
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Tests.Frontend;

/// <summary>The prompt's open-world timer and its review hand-off on a bare manager with a panel object.</summary>
public sealed class RateUsManagerTests : GameTest
{
    private readonly SceneObject panel;
    private readonly RateUsManager prompt;
    private readonly RemoteConfigManager config;
    private int closes;

    public RateUsManagerTests()
    {
        config = Add<RemoteConfigManager>("RemoteConfig", m => m.remoteConfigVariables =
        [
            new() { placeholderName = AD_Placeholders.CanShowRateUs, boolValue = true },
            new() { placeholderName = AD_Placeholders.OpeneWorldRateUsTime, variableType = RemoteConfigVariableType.IntegerType, integerValue = 120 },
        ]);
        panel = Host.CreateObject("Panel");
        // Hidden from the outset, so an active panel later means the prompt opened it.
        panel.SetActive(false);
        prompt = Add<RateUsManager>("RateUs", r => r.localReviewPanel = panel);
        Host.Step();
        SaveData.CurrentGameMode = GameMode.OpenWorld;
    }

    // Seconds of game time until the panel shows, up to a limit.
    private double SecondsUntilShown(double limit = 1000)
    {
        var start = Host.Time.Time;
        Host.RunUntil(() => panel.ActiveSelf, limit);
        Assert.True(panel.ActiveSelf, $"the panel did not show within {limit} s");
        return Host.Time.Time - start;
    }

    [Fact]
    public void In_the_open_world_a_low_rating_brings_the_panel_back_after_twice_the_delay_and_keeps_it_doubled()
    {
        // Counts runs of the callback, which one low rating must trigger exactly once.
        prompt.OnFailedAction = () => closes++;
        prompt.StartRateUsOpenWorld();
        Assert.InRange(SecondsUntilShown(), 119.9, 120.1);

        prompt.OnStarClick(2);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, closes);
        // Twice the configured 120 seconds, measured from the rating, with a tenth of a second
        // allowed for step size.
        Assert.InRange(SecondsUntilShown(), 239.9, 240.1);

        prompt.OnStarClick(1);
        // The second low rating waits 240 seconds again and not 480, so the delay doubles once and
        // then stays.
        Assert.InRange(SecondsUntilShown(), 239.9, 240.1);

        // A refusal closes it without asking again.
        prompt.NoThanks();
        // 600 seconds is more than two of the doubled delays, long enough for a timer left running
        // to show itself.
        Host.RunFor(600);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Each of the first two rows removes one condition, and the third meets both and expects the
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_open_world_timer_needs_the_network_the_switch_and_a_prompt_not_yet_answered(bool online, bool switchedOn, bool shows)
    {
        config.SetCustomBoolPlaceholder(AD_Placeholders.CanShowRateUs, switchedOn);
        Host.Device.IsNetworkReachable = online;
        prompt.StartRateUsOpenWorld();
        // Ten seconds beyond the 120-second delay, so a hidden panel means no timer fired and not
        // that it is still due.
        Host.RunFor(130);
        Assert.Equal(shows, panel.ActiveSelf);

        // Once rated well, never again; and a menu's prompt has no timer at all.
        RateUsManager.RateUsShown = true;
        // The third case leaves the panel open, so it is hidden before the second check.
        panel.SetActive(false);
        prompt.StartRateUsOpenWorld();
        Host.RunFor(130);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_menu_prompt_schedules_nothing_and_stopping_cancels_a_scheduled_one()
    {
        prompt.isMenuRateUs = true;
        prompt.StartRateUsOpenWorld();
        Host.RunFor(130);
        Assert.False(panel.ActiveSelf);

        prompt.isMenuRateUs = false;
        prompt.StartRateUsOpenWorld();
        Host.RunFor(60);
        prompt.StopRateUs();
        // With the 60 seconds before the stop this makes 190, well past the moment the cancelled
        // timer was due.
        Host.RunFor(130);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Without_a_review_to_hand_over_to_a_high_rating_is_still_kept_and_the_failure_logged()
    {
        prompt.ShowLocalRateUsScreen();
        // The game stands still while the player rates, so the rating itself has to bring the time
        // scale back to 1.
        Host.Time.TimeScale = 0;

        prompt.OnStarClick(5);
        Host.RunFor(0.5);

        Assert.True(RateUsManager.RateUsShown);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.False(panel.ActiveSelf);
        // The bare manager has no review dialog to open. The hand-off fails into the log, yet the
        // rating above is kept.
        Assert.Contains("RequestReviewFlowError", Logged.Messages);
    }
}
