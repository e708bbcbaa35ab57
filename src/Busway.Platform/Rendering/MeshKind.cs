namespace Busway.Platform.Rendering;

/// <summary>The generated shapes a <see cref="MeshShape"/> can describe.</summary>
public enum MeshKind
{
    /// <summary>A cube 1 m on each side, centred on the origin.</summary>
    Box,

    /// <summary>A cylinder 1 m across and 1 m tall along Y, centred, with caps.</summary>
    Cylinder,

    /// <summary>A square 1 m on each side in the XZ plane, facing up (+Y).</summary>
    Plane,

    /// <summary>A sphere 1 m across, centred.</summary>
    Sphere,

    /// <summary>A capsule 1 m across along Y, <see cref="MeshShape.Height"/> metres tall overall, centred.</summary>
    Capsule,

    /// <summary>A cone 1 m across at its base (y = -0.5) with its tip at y = +0.5.</summary>
    Cone,

    /// <summary>A ramp 1 m on each side: flat bottom, rising from the back (z = -0.5) to full height at the front (z = +0.5).</summary>
    Wedge,

    /// <summary>A box of <see cref="MeshShape.Size"/> metres with edges rounded by <see cref="MeshShape.Radius"/>.</summary>
    RoundedBox,

    /// <summary>Several shapes, each placed and coloured, merged into one mesh.</summary>
    Composite,
}
