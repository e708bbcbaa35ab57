using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// The people waiting at a stop: some of them wave while the player's bus comes near, until the stop takes the
/// bus; then they are the stop's to walk.
/// </summary>
public sealed class StopCrowd : Behaviour
{
    private BusPassengersHandler? bus;
    private bool waving;

    /// <summary>The stop they wait at.</summary>
    public BusStopHandler? Stop { get; set; }

    /// <summary>The ones who wave.</summary>
    public Passenger[] Wavers { get; set; } = [];

    /// <summary>They wave while the bus is within this many metres.</summary>
    public float WaveDistance { get; set; } = 45f;

    protected override void Update()
    {
        if (Stop is null || Stop.Triggered) return;
        // The bus is made with the level; look again now and then until it is there.
        if (bus is null or { IsDestroyed: true })
        {
            if (Time.FrameCount % 30 != 0) return;
            bus = Host.FindObjectOfType<BusPassengersHandler>();
            if (bus is null) return;
        }

        var near = System.Numerics.Vector3.DistanceSquared(bus.Transform.Position, Transform.Position) < WaveDistance * WaveDistance;
        if (near == waving) return;
        waving = near;
        foreach (var p in Wavers) p.PlayAni(near ? nameof(PassengerAni.StandWaving) : p.CurrentAni.ToString());
    }
}
