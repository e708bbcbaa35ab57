using System.Globalization;
using Busway.Game.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Frontend;

/// <summary>The main menu's level list: pick a bus and a level, and the gameplay scene loads with them.</summary>
public sealed class LevelListMenu : Behaviour
{
    public UiText? CoinsText { get; set; }
    public UiText? BusText { get; set; }
    public List<UiPanel> BusCards { get; set; } = [];
    public IReadOnlyList<string> BusNames { get; set; } = [];

    private static readonly Rgba Selected = new(255, 179, 0);
    private static readonly Rgba Unselected = new(255, 255, 255, 60);

    /// <summary>Chooses the bus by index and marks its card.</summary>
    public void SelectBus(int index)
    {
        SaveData.CurrentPlayerToPlay = index;
        for (var i = 0; i < BusCards.Count; i++) BusCards[i].OutlineColor = i == index ? Selected : Unselected;
        if (BusText is not null && index < BusNames.Count) BusText.Text = BusNames[index];
    }

    /// <summary>Sets the run's mode and level and loads the gameplay scene behind a fade.</summary>
    public void PlayLevel(GameMode mode, int index)
    {
        SaveData.CurrentGameMode = mode;
        SaveData.CurrentLevelToPlay = index;
        SoundManager.Instance?.PlayMenuBg(false);
        if (ScreenFader.Instance is { } fader) fader.FadeIn(0.4f, () => Host.Scenes.Load("GamePlay"), false);
        else Host.Scenes.Load("GamePlay");
    }

    protected override void Start()
    {
        Host.Time.TimeScale = 1;
        SaveData.isFuelAssignOpenWorld = false;
        SaveData.enableModeScreen = false;
        if (SoundManager.Instance is { } sound)
        {
            sound.PlaySelectioBg(false);
            sound.PlayGameBg(false);
            sound.PlayMenuBg(true);
            sound.hornSource?.Pause();
        }

        ScreenFader.Instance?.FadeOut(0.5f, null, true);
        Host.Services.Find<SaveNotice>()?.MentionDamagedStore();
        if (CoinsText is not null) CoinsText.Text = SaveData.Coins.ToString("N0", CultureInfo.InvariantCulture);
        SelectBus(Math.Clamp(SaveData.CurrentPlayerToPlay, 0, Math.Max(0, BusCards.Count - 1)));
    }
}
