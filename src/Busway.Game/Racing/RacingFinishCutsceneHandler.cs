using Busway.Platform.Scene;

namespace Busway.Game.Racing;

/// <summary>The race finish cut-scene; the result waits for it.</summary>
public sealed class RacingFinishCutsceneHandler : Behaviour
{
    public int AiCount;

    /// <summary>Seconds the cut-scene plays.</summary>
    public float cutSceneTime;
}
