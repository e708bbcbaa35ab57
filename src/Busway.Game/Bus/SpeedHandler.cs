using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// The level's speed watch. So far it records only the bus and the level's flags: the check against the speed
/// limit is not built yet, so no level fails for speeding, no warning flashes and the speed star is never earned.
/// </summary>
public sealed class SpeedHandler : Behaviour
{
    public bool isSpeedRestricted;
    public bool isHighSpeedGiven;
    public SceneObject? speedLimitSign;

    /// <summary>The bus being watched.</summary>
    public SceneObject? Bus;

    /// <summary>Records the bus to watch; nothing checks its speed yet.</summary>
    public void StartSpeedTraker(SceneObject? bus) => Bus = bus;
}
