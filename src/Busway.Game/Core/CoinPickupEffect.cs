using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>A coin's pick-up effect: shown when the coin is taken, it plays briefly and then takes the coin away.</summary>
public sealed class CoinPickupEffect : Behaviour
{
    /// <summary>Seconds of game time the effect shows before the coin goes.</summary>
    public float Lifetime { get; set; } = 0.8f;

    protected override void OnEnable()
    {
        var coin = Transform.Parent?.SceneObject;
        Schedule(Lifetime, () => coin?.SetActive(false));
    }
}
