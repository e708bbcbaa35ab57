using Busway.Platform.Scene;

namespace Busway.Game.SceneUtilities;

/// <summary>Logs, at error level so it stands out, when its object is switched on or off. A debugging aid; no scene uses it.</summary>
public sealed class I_am_enables : Behaviour
{
    protected override void OnEnable() => Log.Error("i am enabled");

    protected override void OnDisable() => Log.Error("i am disabled");
}
