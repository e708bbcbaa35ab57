using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Vehicle;

/// <summary>
/// The vehicle kit's cameras of one host. The kit's active camera is the one of the follow camera switched on
/// last that is still on; switching its <see cref="Camera"/> component off (a cut-scene) leaves it active, so it
/// can be switched back on.
/// </summary>
public sealed class VehicleCameras
{
    private readonly List<FollowCamera> live = [];

    /// <summary>Made with its host and registered in <see cref="GameHost.Services"/>.</summary>
    internal VehicleCameras()
    {
    }

    /// <summary>The follow camera in charge, or null when none is on.</summary>
    public FollowCamera? ActiveFollowCamera => live.Count == 0 ? null : live[^1];

    /// <summary>The camera of <see cref="ActiveFollowCamera"/>, or null.</summary>
    public Camera? Active => ActiveFollowCamera?.Camera;

    /// <summary>Follow cameras that are on, in the order they were switched on.</summary>
    public IReadOnlyList<FollowCamera> All => live;

    internal void Add(FollowCamera camera)
    {
        live.Remove(camera);
        live.Add(camera);
    }

    internal void Remove(FollowCamera camera) => live.Remove(camera);
}
