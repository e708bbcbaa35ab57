using Busway.Platform.Scene;

namespace Busway.Game.SceneUtilities;

/// <summary>Raises scene-bound events as its object (or the component) is switched on and off. No scene uses it yet.</summary>
public sealed class EnableDisableHandler : Behaviour
{
    public SceneEvent onEnableEvent = new();

    public SceneEvent onDisableEvent = new();

    protected override void OnEnable() => onEnableEvent.Invoke();

    protected override void OnDisable() => onDisableEvent.Invoke();
}
