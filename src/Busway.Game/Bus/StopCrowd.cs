using Busway.Game.Core;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// The people waiting at a stop: some of them wave while the player's bus comes near, until the stop takes the
/// bus; then they are the stop's to walk.
/// </summary>
public sealed class StopCrowd : Behaviour
{
    private GamePlayController? controller;
    private bool waving;

    /// <summary>The stop they wait at.</summary>
    public BusStopHandler? Stop { get; set; }

    /// <summary>The ones who wave.</summary>
    public Passenger[] Wavers { get; set; } = [];

    /// <summary>They wave while the bus is within this many metres.</summary>
    public float WaveDistance { get; set; } = 45f;

    // Without a controller (a stop built on its own) there is no player's bus to wave at.
    protected override void Awake() => controller = Host.Services.Find<GamePlayController>();

    protected override void Update()
    {
        if (Stop is null || Stop.Triggered) return;
        // The bus is the controller's, made when the level starts.
        if (controller?.currentBusPasseangerHndler is not { IsDestroyed: false } bus) return;

        var near = System.Numerics.Vector3.DistanceSquared(bus.Transform.Position, Transform.Position) < WaveDistance * WaveDistance;
        if (near == waving) return;
        waving = near;
        foreach (var p in Wavers) p.PlayAni(near ? nameof(PassengerAni.StandWaving) : p.CurrentAni.ToString());
    }
}
