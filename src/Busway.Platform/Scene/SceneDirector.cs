using Busway.Platform.Hosting;

namespace Busway.Platform.Scene;

/// <summary>
/// Holds one scene at a time. Scenes are registered by name with a builder; <see cref="Load"/> takes
/// effect at the end of the frame: every object not marked to survive is destroyed, then the builder runs.
/// Each load also starts <see cref="Random"/> afresh from <see cref="Seed"/>, so a scene run can be repeated.
/// </summary>
public sealed class SceneDirector
{
    /// <summary>The seed a new director starts with.</summary>
    public const int DefaultSeed = 20240;

    private readonly Dictionary<string, Action<GameHost>> builders = new(StringComparer.Ordinal);
    private readonly GameHost host;
    private string? pending;

    internal SceneDirector(GameHost host)
    {
        this.host = host;
        Random = new Random(Seed);
    }

    /// <summary>The seed every scene's <see cref="Random"/> starts from; a change applies at the next scene load.</summary>
    public int Seed { get; set; } = DefaultSeed;

    /// <summary>
    /// The active scene's generator: the one source of chance for behaviours, made afresh from <see cref="Seed"/>
    /// just before each scene is built, so the same seed gives the same draws.
    /// </summary>
    public Random Random { get; private set; }

    /// <summary>The name of the scene on show; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The scene that will be loaded at the end of this frame, if any.</summary>
    public string? PendingSceneName => pending;

    public IReadOnlyCollection<string> SceneNames => builders.Keys;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised before the objects of the outgoing scene are destroyed, with its name.</summary>
    public event Action<string>? SceneUnloading;

    public void Register(string name, Action<GameHost> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of this frame; the last ask wins.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException(
                $"No scene named \"{name}\"; registered scenes: {string.Join(", ", builders.Keys.Order())}.", nameof(name));
        }

        pending = name;
    }

    /// <summary>Replaces the current scene now; for a host's first scene and for tests between frames.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (pending is not null) Apply(pending);
    }

    // Apart from ApplyPending, so the builder's closure is made only when a scene loads, not on every frame's call.
    private void Apply(string name)
    {
        pending = null;
        using var scope = host.Enter();
        if (ActiveSceneName.Length > 0) SceneUnloading?.Invoke(ActiveSceneName);
        host.UnloadScene();
        ActiveSceneName = name;
        Random = new Random(Seed);
        host.Build(() => builders[name](host));
        SceneLoaded?.Invoke(name);
    }
}
