namespace Busway.Platform.Scene;

/// <summary>
/// A template: a named recipe that builds an object tree under a fresh root. Every
/// <see cref="Hosting.GameHost.Instantiate"/> runs the recipe again, so each copy has its own objects and state.
/// </summary>
public sealed class Prefab(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Fills the fresh root (already named after the template) with children and components.</summary>
    internal Action<SceneObject> Build { get; } = build;

    public override string ToString() => Name;
}
