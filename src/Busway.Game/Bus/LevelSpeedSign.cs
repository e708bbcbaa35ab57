using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>Scene data of a speed-restricted level: its speed-limit sign, which the speed watch shows once play begins.</summary>
public sealed class LevelSpeedSign : Behaviour
{
    /// <summary>The sign at the start of the level's route, hidden until play begins.</summary>
    public SceneObject? Sign { get; set; }
}
