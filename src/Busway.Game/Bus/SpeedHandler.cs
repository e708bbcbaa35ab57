using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>Watches the bus's speed: the high-speed star and the speed limit.</summary>
public sealed class SpeedHandler : Behaviour
{
    public bool isSpeedRestricted;
    public bool isHighSpeedGiven;
    public SceneObject? speedLimitSign;

    /// <summary>The bus being watched.</summary>
    public SceneObject? bus;

    public void StartSpeedTraker(SceneObject? bus) => this.bus = bus;
}
