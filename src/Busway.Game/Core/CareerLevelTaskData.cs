using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>One task of a level: the text shown to the player and the object the task is made of.</summary>
public sealed class CareerLevelTaskData
{
    public string taskDescription = "";

    /// <summary>Inactive until the task begins.</summary>
    public SceneObject? taskObject;
}
