using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Platform.Animation;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Seats a few riders in the player's bus when it has no seated passengers of its own, so the brake failure has
/// someone to cry. Does nothing when the bus already carries them.
/// </summary>
public sealed class StandInPassengers : Behaviour
{
    public const int Riders = 5;

    // Start, not Awake: the level learns its controller only once it has been switched on.
    protected override void Start()
    {
        var level = GetComponentInParent<LevelHandler>(includeInactive: true);
        if (level?.gamePlayController?.Player is not { } bus || bus.GetComponent<BusPassengersHandler>() is not { } handler) return;
        if (handler.BusPassengersParent is not null || bus.GetComponentInChildren<BusModel>() is not { } model) return;

        var seats = new SceneObject("Passengers", model.SceneObject);
        var seat = model.DriverSeat;
        for (var i = 0; i < Riders; i++)
        {
            // Rows behind the driver, alternating sides of the aisle.
            var side = i % 2 == 0 ? -1f : 1f;
            var rider = new SceneObject($"Passenger {i + 1}", seats);
            rider.Transform.LocalPosition = new Vector3(side * MathF.Abs(seat.X), seat.Y - 0.46f, seat.Z - 1.8f - (i * 1.5f));
            rider.AddComponent<Animator>(a =>
            {
                a.AddState(BusDriver.SittingState, 4f, loop: true);
                a.AddState(BreakFailAniHandler.CryingState, 1.5f, loop: true);
                a.DefaultState = BusDriver.SittingState;
            });
            CharacterModel.Build(rider, CharacterLook.Pick(70 + i)).Phase = i * 0.41f;
        }

        handler.BusPassengersParent = seats.Transform;
    }
}
