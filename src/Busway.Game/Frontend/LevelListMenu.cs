using System.Globalization;
using Busway.Game.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Frontend;

/// <summary>The main menu's level list: pick a bus and a level, and the gameplay scene loads with them.</summary>
public sealed class LevelListMenu : Behaviour
{
    public UiText? coinsText;
    public UiText? busText;
    public List<UiPanel> busCards = [];
    public IReadOnlyList<string> busNames = [];

    private static readonly Rgba Selected = new(255, 179, 0);
    private static readonly Rgba Unselected = new(255, 255, 255, 60);

    /// <summary>Chooses the bus by index and marks its card.</summary>
    public void SelectBus(int index)
    {
        SaveData.CurrentPlayerToPlay = index;
        for (var i = 0; i < busCards.Count; i++) busCards[i].OutlineColor = i == index ? Selected : Unselected;
        if (busText is not null && index < busNames.Count) busText.Text = busNames[index];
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
        if (coinsText is not null) coinsText.Text = SaveData.Coins.ToString("N0", CultureInfo.InvariantCulture);
        SelectBus(Math.Clamp(SaveData.CurrentPlayerToPlay, 0, Math.Max(0, busCards.Count - 1)));
    }
}
