/*
 * Runs the rate-us prompt inside a gameplay scene built by the GamePlayRun base. A test first
 * applies its remote settings through Configure, then starts a level, completes it and steps the
 * host, so that either the prompt or the result panel is up. CompleteAndRefuse packs that round
 * into a single call, which lets a test replay it and read the schedule. Ratings go through two
 * panels in turn, the game's own and the review dialog, and the tests compare the stored flag and
 * the list of review answers afterwards.
 */
using System.Text.Json;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.Services;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Frontend;

/// <summary>The rate-us prompt in the real gameplay scene: its schedule after completed levels, and the review hand-off.</summary>
public sealed class RateUsPromptTests : GamePlayRun
{
    /// <summary>
    /// Preferences go to a file because the tests check through StoredInt what has been stored, not
    /// just what is in memory.
    /// </summary>
    public RateUsPromptTests()
        : base(preferencesOnFile: true)
    {
    }

    private RateUsManager Prompt => Controller.rateUsManager!;

    /// <summary>
    /// Applies the settings as if they had been fetched. Each value is cloned because a JsonElement
    /// otherwise leans on the buffer of its JsonDocument, and a null return from ApplyRemoteConfig
    /// is taken as success.
    /// </summary>
    private void Configure(string json)
    {
        var values = JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone())).ToList();
        Assert.Null(RemoteConfigManager.Instance!.ApplyRemoteConfig(values));
    }

    /// <summary>
    /// Looks in the review dialog for "review" and in the prompt's own panel for any other path.
    /// Inactive buttons count too, so a button can be fetched while its panel is hidden; Single
    /// throws if the name is missing or repeated in that panel.
    /// </summary>
    private UiButton Button(string panelPath, string name)
    {
        var canvas = Host.FindObjectOfType<RateUsManager>()!;
        var root = panelPath == "review" ? canvas.ReviewDialog!.Panel! : canvas.localReviewPanel!;
        return root.GetComponentsInChildren<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == name);
    }

    // Plays a completion of the level and says whether the prompt came; a prompt is refused, so the result follows.
    private bool CompleteAndRefuse(int levelIndex)
    {
        StartLevel(GameMode.Career, levelIndex);
        Controller.Complete();
        Host.Step();
        var prompted = Shown(Prompt.localReviewPanel);
        // Exactly one of the two panels may be up: the result has to wait while the prompt shows.
        Assert.Equal(!prompted, Shown(UI.lvlCompletePanel));
        if (prompted) Press(Button("panel", "NoThanks"));
        Assert.True(Shown(UI.lvlCompletePanel), "the result did not follow the prompt");
        return prompted;
    }

    /// <summary>
    /// Each expected mark is one completion, '+' where the prompt came. A cap of 3 prompts on
    /// completions 1 and 4, a cap of 0 only on the first, and caps of 1 and -1 on all five. The
    /// start level counts from one and the index from zero: with a start of 3, index 1 is level 2
    /// and stays quiet, while index 2 is level 3 and prompts.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, true, "+--+-")]
    [InlineData(0, 1, 0, true, "+----")]
    [InlineData(-1, 1, 0, true, "+++++")]
    [InlineData(1, 1, 0, true, "+++++")]
    [InlineData(2, 3, 1, true, "-----")]
    [InlineData(2, 3, 2, true, "+-+-+")]
    [InlineData(3, 1, 0, false, "-----")]
    public void The_prompt_follows_its_schedule_from_the_remote_configuration(int capping, int startLevel, int levelIndex, bool online, string expected)
    {
        Configure($$"""{ "CanShowRateUs": true, "StartRateUsAtlevel": {{startLevel}}, "RateUsLvlCapCount": {{capping}} }""");
        Host.Device.IsNetworkReachable = online;

        var seen = string.Concat(Enumerable.Range(0, expected.Length).Select(_ => CompleteAndRefuse(levelIndex) ? '+' : '-'));

        Assert.Equal(expected, seen);
        // A refusal must not set the flag that ends the prompts; a key that was never written
        // counts as 0.
        Assert.Equal(0, StoredInt(SaveKeys.RateUsShown) ?? 0);
    }

    [Fact]
    public void Switched_off_remotely_the_prompt_never_comes()
    {
        // The other two settings would prompt on every completion, so only the switch can keep the
        // prompt away.
        Configure("""{ "CanShowRateUs": false, "StartRateUsAtlevel": 1, "RateUsLvlCapCount": -1 }""");

        Assert.False(CompleteAndRefuse(0));
        Assert.False(CompleteAndRefuse(0));
    }

    [Fact]
    public void A_high_rating_is_stored_at_once_hands_over_to_the_review_dialog_and_ends_the_prompts_for_good()
    {
        Configure("""{ "CanShowRateUs": true, "StartRateUsAtlevel": 1, "RateUsLvlCapCount": -1 }""");
        StartLevel(GameMode.Career, 0);
        Controller.Complete();
        Host.Step();

        Press(Button("panel", "Star5"));
        // Stored on disk before the review answers, and the panel closes a moment later into the result.
        Assert.Equal(1, StoredInt(SaveKeys.RateUsShown));
        var dialog = Prompt.ReviewDialog!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(5, dialog.ShownStars);
        // Gives the panel time to close; the review dialog has to outlive it.
        Host.RunFor(0.2);
        Assert.False(Shown(Prompt.localReviewPanel));
        Assert.True(Shown(UI.lvlCompletePanel));
        Assert.True(dialog.IsOpen);

        // The dialog opened with the 5 stars of the prompt, but the player can still change them:
        // the answer sent is 4.
        Press(Button("review", "Star4"));
        Press(Button("review", "Submit"));
        Assert.False(dialog.IsOpen);
        Assert.Equal(["4:submitted"], Reviews());

        // A cap of -1 would prompt each time, so the silence on both levels comes from the stored
        // flag.
        Assert.False(CompleteAndRefuse(0));
        Assert.False(CompleteAndRefuse(1));
    }

    [Fact]
    public void A_low_rating_closes_into_the_result_without_a_review_and_the_prompt_may_come_again()
    {
        Configure("""{ "CanShowRateUs": true, "StartRateUsAtlevel": 1, "RateUsLvlCapCount": -1 }""");
        StartLevel(GameMode.Career, 0);
        Controller.Complete();
        Host.Step();

        Press(Button("panel", "Star3"));

        Assert.False(Shown(Prompt.localReviewPanel));
        Assert.True(Shown(UI.lvlCompletePanel));
        Assert.False(Prompt.ReviewDialog!.IsOpen);
        Assert.Equal(0, StoredInt(SaveKeys.RateUsShown) ?? 0);
        Assert.Empty(Reviews());
        Assert.True(CompleteAndRefuse(0));
    }

    [Fact]
    public void Taps_while_a_high_rating_closes_the_panel_run_the_result_once_and_ask_for_one_review()
    {
        Configure("""{ "CanShowRateUs": true, "StartRateUsAtlevel": 1, "RateUsLvlCapCount": -1 }""");
        StartLevel(GameMode.Career, 0);
        Controller.Complete();
        Host.Step();

        Press(Button("panel", "Star5"));
        // These taps land while the panel is still closing. The outcome of Click is dropped, since
        // the test judges them by their effects alone.
        _ = Button("panel", "Star4").Click();
        _ = Button("panel", "NoThanks").Click();
        Host.RunFor(1);

        Assert.False(Shown(Prompt.localReviewPanel));
        Assert.True(Shown(UI.lvlCompletePanel));
        // The result ran once: the progress counter rose by one.
        Assert.Equal(1, SaveData.CareerLevel);
        Press(Button("review", "NotNow"));
        // A single entry with 5 stars shows that the later tap on Star4 neither replaced the
        // rating nor opened a second review.
        Assert.Equal(["5:dismissed"], Reviews());
        Assert.False(Prompt.ReviewDialog!.IsOpen);
    }

    [Fact]
    public void The_autopilot_looks_at_the_prompt_for_a_moment_then_refuses_it_and_the_result_follows()
    {
        Configure("""{ "CanShowRateUs": true, "StartRateUsAtlevel": 1, "RateUsLvlCapCount": -1 }""");
        StartLevel(GameMode.Career, 0);
        Controller.SceneObject.AddComponent<LevelAutopilot>(a => a.Controller = Controller);
        Controller.Complete();

        // Looks half a second before the autopilot's time is up, then half a second after it.
        Host.RunFor(LevelAutopilot.RateUsLookSeconds - 0.5);
        Assert.True(Shown(Prompt.localReviewPanel));
        Host.RunFor(1);

        Assert.False(Shown(Prompt.localReviewPanel));
        Assert.True(Shown(UI.lvlCompletePanel));
        Assert.Equal(0, StoredInt(SaveKeys.RateUsShown) ?? 0);
        Assert.Empty(Reviews());
    }
}
