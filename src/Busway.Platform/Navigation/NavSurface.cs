using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Navigation;

/// <summary>
/// A walkable area for <see cref="NavAgent"/>s: the top face of a box given in the object's local space
/// (<see cref="Center"/>, <see cref="Size"/>), following the object as it moves and turns about the vertical.
/// It counts while the component is enabled and its object active; switching it off takes effect for the
/// next path planned and the next height taken.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private long cachedVersion = -1;
    private Matrix4x4 toLocal;
    private Matrix4x4 toWorld;

    /// <summary>Centre of the box in the object's local space, in metres.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the box in local metres; agents walk on its top face, <c>Center.Y + Size.Y / 2</c> above the object's origin.</summary>
    public Vector3 Size { get; set; } = new(10f, 0f, 10f);

    private float Top => Center.Y + (Size.Y / 2f);

    /// <summary>True when the point's horizontal position lies on the top face, widened by <paramref name="margin"/> metres.</summary>
    public bool Contains(Vector3 world, float margin = 0.001f)
    {
        var local = ToLocal(world);
        return MathF.Abs(local.X - Center.X) <= (Size.X / 2f) + margin && MathF.Abs(local.Z - Center.Z) <= (Size.Z / 2f) + margin;
    }

    /// <summary>World height of the top face below or above the point (whether or not the point lies on it).</summary>
    public float HeightAt(Vector3 world)
    {
        var local = ToLocal(world);
        return Vector3.Transform(new Vector3(local.X, Top, local.Z), toWorld).Y;
    }

    /// <summary>The point of the top face nearest to <paramref name="world"/> horizontally, at the face's height.</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        var local = ToLocal(world);
        var x = Math.Clamp(local.X, Center.X - (Size.X / 2f), Center.X + (Size.X / 2f));
        var z = Math.Clamp(local.Z, Center.Z - (Size.Z / 2f), Center.Z + (Size.Z / 2f));
        return Vector3.Transform(new Vector3(x, Top, z), toWorld);
    }

    /// <summary>The world-axis rectangle (x and z) that holds the top face.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        Refresh();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(
                Center.X + ((i & 1) == 0 ? -0.5f : 0.5f) * Size.X,
                Top,
                Center.Z + ((i & 2) == 0 ? -0.5f : 0.5f) * Size.Z);
            var w = Vector3.Transform(corner, toWorld);
            min = Vector2.Min(min, new Vector2(w.X, w.Z));
            max = Vector2.Max(max, new Vector2(w.X, w.Z));
        }

        return (min, max);
    }

    protected override void OnEnable() => Host.Services.Get<NavigationWorld>().Add(this);

    protected override void OnDisable() => Host.Services.Get<NavigationWorld>().Remove(this);

    private Vector3 ToLocal(Vector3 world)
    {
        Refresh();
        // Queried at the face's own height, so a tilted object shifts the footprint as little as it can.
        return Vector3.Transform(world with { Y = toWorld.Translation.Y }, toLocal);
    }

    private void Refresh()
    {
        var t = Transform;
        if (t.WorldVersion == cachedVersion) return;
        toWorld = t.LocalToWorld;
        toLocal = Matrix4x4.Invert(toWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        cachedVersion = t.WorldVersion;
    }
}
