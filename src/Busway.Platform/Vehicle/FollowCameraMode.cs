namespace Busway.Platform.Vehicle;

/// <summary>The views of the follow camera, in the order <see cref="FollowCamera.ChangeCamera"/> goes through them.</summary>
public enum FollowCameraMode
{
    /// <summary>Behind and above the vehicle at the set distance, height and pitch.</summary>
    Behind,

    /// <summary>Like <see cref="Behind"/>, farther back and higher.</summary>
    Far,

    /// <summary>Fixed to the vehicle at the driver's seat, looking ahead.</summary>
    Cockpit,

    /// <summary>High above the vehicle, looking down, turned with it.</summary>
    Top,
}
