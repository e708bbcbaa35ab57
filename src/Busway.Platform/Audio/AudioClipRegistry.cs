using System.Collections.Concurrent;
using Busway.Platform.Audio.Synthesis;

namespace Busway.Platform.Audio;

/// <summary>
/// The host's clips by name (<c>host.Audio.Clips</c>): a game registers its recipes at start-up, and a clip is
/// synthesised the first time anyone asks for it and kept by its recipe from then on. Registering a name again
/// replaces its recipe. Lookups are safe from any thread once registration is over.
/// </summary>
public sealed class AudioClipRegistry
{
    private readonly Dictionary<string, ClipRecipe> recipes = new(StringComparer.Ordinal);

    internal AudioClipRegistry()
    {
    }

    /// <summary>Every clip name, in the order the names were first registered.</summary>
    public IReadOnlyCollection<string> Names => recipes.Keys;

    public int Count => recipes.Count;

    public void Register(ClipRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        recipes[recipe.Name] = recipe;
    }

    /// <summary>Registers a recipe made from <paramref name="synthesize"/> (see <see cref="ClipRecipe"/>).</summary>
    public void Register(string name, Func<float[]> synthesize, bool loop) => Register(new ClipRecipe(name, synthesize, loop));

    public bool Contains(string? name) => name is not null && recipes.ContainsKey(name);

    /// <summary>True when <paramref name="name"/> is a loop, to be played with <see cref="AudioSource.Loop"/> on.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the names there are.</exception>
    public bool IsLoop(string name) => Recipe(name).IsLoop;

    /// <summary>The clip named <paramref name="name"/>, made now if it was not made before.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the names there are.</exception>
    public AudioClip Get(string name) => Recipe(name).Clip;

    /// <summary>As <see cref="Get"/>, but false (and null) for a name that is not registered.</summary>
    public bool TryGet(string? name, out AudioClip? clip)
    {
        clip = name is not null && recipes.TryGetValue(name, out var recipe) ? recipe.Clip : null;
        return clip is not null;
    }

    /// <summary>The recipe registered under <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the names there are.</exception>
    public ClipRecipe Recipe(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (recipes.TryGetValue(name, out var recipe)) return recipe;
        throw new KeyNotFoundException($"No clip is registered as \"{name}\"; there are: {string.Join(", ", recipes.Keys)}.");
    }

    /// <summary>Makes every clip not made yet, so later <see cref="Get"/> calls cost nothing.</summary>
    public void Preload()
    {
        foreach (var recipe in recipes.Values.ToArray()) _ = recipe.Clip;
    }

    /// <summary>
    /// Makes every clip on a few worker threads and returns at once, so the clips are ready when the game asks; a
    /// <see cref="Get"/> for a clip being made waits for that clip only. The clips named in <paramref name="first"/>
    /// (those the first scene asks for) are started first, the rest in the order they were registered. Few workers,
    /// so the synthesis does not crowd out the thread that is opening the window and building the scene.
    /// </summary>
    public Task PreloadInBackground(params string[] first)
    {
        ArgumentNullException.ThrowIfNull(first);
        var all = recipes.Values.OrderBy(r => Array.IndexOf(first, r.Name) is var i and >= 0 ? i : first.Length).ToArray();
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 3) };
        // One clip a worker at a time, in that order, rather than a block of the list each.
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(all, EnumerablePartitionerOptions.NoBuffering), workers, recipe => _ = recipe.Clip));
    }
}
