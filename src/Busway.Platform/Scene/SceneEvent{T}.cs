/*
 * Passes one value to two listener lists, persistent first, then runtime; only runtime listeners
 * can be removed.
 */
namespace Busway.Platform.Scene;

/// <summary>A <see cref="SceneEvent"/> that passes a value, like a slider's new value.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> persistent = [];
    private readonly List<Action<T>> runtime = [];

    public int PersistentCount => persistent.Count;

    public int RuntimeCount => runtime.Count;

    public void AddPersistentListener(Action<T> listener) => persistent.Add(listener);

    public void AddListener(Action<T> listener) => runtime.Add(listener);

    /// <summary>
    /// Takes out one matching entry, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => runtime.Remove(listener);

    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke(T value)
    {
        foreach (var l in persistent.ToArray()) l(value);
        // Copied after the persistent calls, so runtime listeners those add or remove already
        // count in this call.
        foreach (var l in runtime.ToArray()) l(value);
    }
}
