using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Binds the click clip to buttons whose handlers play no sound of their own, through a
/// <see cref="ButtonClickAudioCaller"/> on each button. Buttons such as pause, replay or the objective screen's
/// start play their click in their handler and are left out, so a click is heard once.
/// </summary>
internal static class ButtonClicks
{
    /// <summary>Menu buttons: the click plays on the audio service's one-shot source.</summary>
    public static void OnMenu(params UiButton?[] buttons) => Bind(buttons, inGame: false);

    /// <summary>Gameplay buttons: the click plays on the effects source, which is heard in the pause menu too.</summary>
    public static void InGame(params UiButton?[] buttons) => Bind(buttons, inGame: true);

    private static void Bind(UiButton?[] buttons, bool inGame)
    {
        foreach (var button in buttons)
        {
            if (button is null) continue;
            var click = button.Host.Audio.Clips.Get(ClipNames.Click);
            var caller = button.SceneObject.AddComponent<ButtonClickAudioCaller>();
            button.OnClick.AddPersistentListener(inGame ? () => caller.OnshotSFXCaller(click) : () => caller.OnshotCaller(click));
        }
    }
}
