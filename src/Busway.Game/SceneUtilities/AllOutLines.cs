using Busway.Platform.Scene;

namespace Busway.Game.SceneUtilities;

/// <summary>A selection highlight over a group of outlines: one shows, the others hide. No scene uses it yet.</summary>
public sealed class AllOutLines : Behaviour
{
    public List<SceneObject?> allSpriteOutlines = [];

    /// <summary>Hides every outline, then shows the one at <paramref name="index"/> (a position in the list). An index outside the list changes nothing.</summary>
    public void SelectOne(int index)
    {
        if (index < 0 || index >= allSpriteOutlines.Count)
        {
            Log.Warning($"AllOutLines on '{SceneObject.Name}': no outline at {index} (the list holds {allSpriteOutlines.Count}); the selection stays.");
            return;
        }

        foreach (var outline in allSpriteOutlines)
        {
            if (outline is { IsDestroyed: false }) outline.SetActive(false);
        }

        if (allSpriteOutlines[index] is { IsDestroyed: false } chosen) chosen.SetActive(true);
    }
}
