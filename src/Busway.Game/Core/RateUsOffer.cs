namespace Busway.Game.Core;

/// <summary>When a mode offers the rate prompt.</summary>
public enum RateUsOffer
{
    /// <summary>Before the result panel of a qualifying completion.</summary>
    AfterResult,

    /// <summary>On a timer while the player drives, and again after a low rating.</summary>
    DuringPlay,
}
