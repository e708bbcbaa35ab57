using Busway.Game.Core;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Where a task's builder builds: the level's object, its "Tasks" object, the task's own object (placed and turned
/// at the task, switched on only while it is the level's task), its marker, the task as read and the level it reports to.
/// </summary>
internal sealed record LevelTaskSite(SceneObject LevelObject, SceneObject Tasks, SceneObject Task, SceneObject Marker, LevelTask Data, LevelHandler Level);
