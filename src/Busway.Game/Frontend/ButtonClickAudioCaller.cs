using Busway.Platform.Audio;
using Busway.Platform.Scene;

namespace Busway.Game.Frontend;

/// <summary>Lets a button's click event play a click clip through the audio service.</summary>
public sealed class ButtonClickAudioCaller : Behaviour
{
    public void OnshotCaller(AudioClip clip) => SoundManager.Instance?.PlayOneShotClip(clip);

    public void OnshotSFXCaller(AudioClip clip) => SoundManager.Instance?.PlayOneShotSfx(clip);
}
