namespace Busway.Game.Core;

/// <summary>Why a level failed; it picks the failure panel's icon.</summary>
public enum FailedType
{
    ByTime = 0,
    ByHurdle = 1,
    ByRace = 2,
    BySpeedUp = 3,

    /// <summary>The bus drove through a traffic light on red.</summary>
    ByRedLight = 4,
}
