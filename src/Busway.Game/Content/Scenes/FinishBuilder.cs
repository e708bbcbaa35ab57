using System.Numerics;
using Busway.Game.Core;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>Builds a finish task: a trigger volume across the lane and a chequered line on the road.</summary>
public static class FinishBuilder
{
    /// <summary>Makes <paramref name="obj"/> a finish; driving into it advances <paramref name="level"/>'s task.</summary>
    public static FinishPoint Build(SceneObject obj, SceneObject marker, LevelHandler level)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(level);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(7, 4, 3);
            c.Center = new Vector3(0, 2, 0);
        });
        var line = new SceneObject("FinishLine", obj);
        line.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        line.Transform.LocalScale = new Vector3(7, 1, 2);
        line.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Plane;
            r.Texture = "checker";
        });
        var finish = obj.AddComponent<FinishPoint>(f => f.FinishPointObj = marker);
        finish.FinishPointEvent.AddPersistentListener(level.UpdateTask);
        return finish;
    }
}
