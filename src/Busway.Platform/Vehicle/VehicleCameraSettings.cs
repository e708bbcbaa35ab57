using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Vehicle;

/// <summary>
/// A vehicle's own follow-camera settings. A <see cref="FollowCamera"/> takes them as its distance, height,
/// pitch and cockpit eye at the first LateUpdate after this vehicle becomes its target; later changes here apply the next time a
/// camera takes the vehicle. Use <see cref="AdjustHeight"/> and <see cref="AdjustPitch"/> for a raise that a
/// matching lowering must undo exactly.
/// </summary>
public sealed class VehicleCameraSettings : Behaviour
{
    private readonly AdjustableValue distance = new(8f);
    private readonly AdjustableValue height = new(3f);
    private readonly AdjustableValue pitch = new(10f);

    /// <summary>Metres behind the vehicle.</summary>
    public float Distance
    {
        get => distance.Value;
        set => distance.Value = value;
    }

    /// <summary>Metres above the vehicle's origin at the start.</summary>
    public float Height
    {
        get => height.Value;
        set => height.Value = value;
    }

    /// <summary>Degrees the camera looks down.</summary>
    public float Pitch
    {
        get => pitch.Value;
        set => pitch.Value = value;
    }

    /// <summary>Where the cockpit view's eye sits in the vehicle's frame, metres; null keeps the camera's own.</summary>
    public Vector3? CockpitOffset { get; set; }

    public void AdjustHeight(float metres) => height.Adjust(metres);

    public void AdjustPitch(float degrees) => pitch.Adjust(degrees);
}
