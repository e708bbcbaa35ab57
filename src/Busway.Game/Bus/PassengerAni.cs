namespace Busway.Game.Bus;

/// <summary>A passenger's animation; its name is the animator state played.</summary>
public enum PassengerAni
{
    StandIdle = 0,
    StandGreeting = 1,
    StandWaving = 2,
    SittingIdle = 3,
    SittingTalking = 4,
    Walking = 5,
}
