using Busway.Platform.Input;
using Busway.Platform.Scene;

namespace Busway.Game.Frontend;

/// <summary>
/// F3 shows or hides the frame-rate label. The choice holds for the rest of the app run, so a replayed or
/// next level shows the label again; it is not stored.
/// </summary>
public sealed class FpsToggle : Behaviour
{
    /// <summary>Whether the label is wanted; false at launch.</summary>
    public static bool Shown { get; set; }

    /// <summary>The label's object (the one with the frame-rate behaviour).</summary>
    public SceneObject? label;

    protected override void Start() => label?.SetActive(Shown);

    protected override void Update()
    {
        if (!Host.Input.WasPressed(Key.F3)) return;
        Shown = !Shown;
        label?.SetActive(Shown);
    }
}
