using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// Stacks its <see cref="Rows"/> top to bottom from <see cref="Top"/>, each <see cref="Spacing"/> below the last
/// shown one, so a row switched off leaves no gap. The rows keep their own anchor and X; only their Y moves
/// (reference units, down). Laid out after Update, so rows shown or hidden in a frame are in place when it is drawn.
/// </summary>
public sealed class UiColumn : Behaviour
{
    /// <summary>The rows in order; any objects, not necessarily this object's children.</summary>
    public IReadOnlyList<UiRect> Rows { get; set; } = [];

    /// <summary>The first shown row's Y.</summary>
    public float Top { get; set; }

    /// <summary>The gap between one shown row's bottom and the next one's top.</summary>
    public float Spacing { get; set; }

    /// <summary>Places the shown rows now.</summary>
    public void Arrange()
    {
        var y = Top;
        // By index: a foreach over the interface would allocate an enumerator every frame.
        var rows = Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.SceneObject.ActiveSelf) continue;
            row.AnchoredPosition = new(row.AnchoredPosition.X, y);
            y += row.SizeDelta.Y + Spacing;
        }
    }

    protected override void LateUpdate() => Arrange();
}
