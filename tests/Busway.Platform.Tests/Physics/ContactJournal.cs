using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Physics;

/// <summary>Writes every trigger and collision callback its object gets as "Object:enter:Other" and keeps the collisions.</summary>
public sealed class ContactJournal : Behaviour
{
    public List<string> Lines { get; set; } = [];

    public List<Collision> Collisions { get; } = [];

    protected override void OnTriggerEnter(Collider other) => Lines.Add($"{SceneObject.Name}:enter:{other.SceneObject.Name}");

    protected override void OnTriggerExit(Collider other) => Lines.Add($"{SceneObject.Name}:exit:{other.SceneObject.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Lines.Add($"{SceneObject.Name}:hit:{collision.Other.Name}");
    }
}
