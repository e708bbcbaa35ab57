using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Core;

/// <summary>Reaching the scene's references the way the gameplay code does: an unset text or a missing child is skipped.</summary>
internal static class SceneRefs
{
    /// <summary>Shows <paramref name="value"/> on <paramref name="text"/> when it is set.</summary>
    public static void SetText(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    /// <summary>Child <paramref name="index"/> of <paramref name="parent"/>, or null when either is missing.</summary>
    public static SceneObject? Child(SceneObject? parent, int index) =>
        parent is not null && index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).SceneObject : null;
}
