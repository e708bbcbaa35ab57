using Busway.Platform.Scene;

namespace Busway.Game.Racing;

/// <summary>
/// The race finish cut-scene's settings: how many opponents it shows and how long it plays; the level result waits
/// <see cref="cutSceneTime"/> for it. The cut-scene itself is not built yet, and no scene creates one.
/// </summary>
public sealed class RacingFinishCutsceneHandler : Behaviour
{
    public int AiCount;

    /// <summary>Seconds the cut-scene plays.</summary>
    public float cutSceneTime;
}
