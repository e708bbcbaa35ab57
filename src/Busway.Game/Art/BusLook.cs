namespace Busway.Game.Art;

/// <summary>The bus bodies <see cref="BusModel"/> can build; each has its own colours and proportions.</summary>
public enum BusLook
{
    /// <summary>A low-floor city bus: 11 m, red and white, flat front.</summary>
    City,

    /// <summary>A tall touring coach: 12.4 m, deep blue and silver, big windows.</summary>
    Coach,

    /// <summary>A yellow school-style bus: 9.6 m, with a bonnet in front of the windscreen.</summary>
    School,
}
