namespace Busway.Platform.Scene;

/// <summary>
/// An event wired in the scene, like a button's click. Listeners added by the scene builder
/// (<see cref="AddPersistentListener"/>) stay; <see cref="RemoveAllListeners"/> removes only those added by code.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> persistent = [];
    private readonly List<Action> runtime = [];

    public int PersistentCount => persistent.Count;

    public int RuntimeCount => runtime.Count;

    /// <summary>Wires a listener as part of the scene; code cannot remove it.</summary>
    public void AddPersistentListener(Action listener) => persistent.Add(listener);

    public void AddListener(Action listener) => runtime.Add(listener);

    public void RemoveListener(Action listener) => runtime.Remove(listener);

    /// <summary>Removes every listener added by code; the scene's own stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    /// <summary>Calls the scene's listeners, then code's, in the order they were added.</summary>
    public void Invoke()
    {
        // A listener may add or remove listeners; it changes the next call, not this one.
        foreach (var l in persistent.ToArray()) l();
        foreach (var l in runtime.ToArray()) l();
    }
}
