using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// The pump's hose: a thin tube from the pump's outlet to the nozzle in the attendant's hand, laid afresh every
/// frame after the attendant is posed, and shown only while the attendant is.
/// </summary>
public sealed class FuelHose : Behaviour
{
    public Transform? From { get; set; }

    public Transform? To { get; set; }

    /// <summary>The tube: a unit cylinder stretched between the two ends.</summary>
    public MeshRenderer? Tube { get; set; }

    public float Thickness { get; set; } = 0.08f;

    protected override void LateUpdate()
    {
        if (Tube is null) return;
        var shown = From is not null && To is not null && To.SceneObject.ActiveInHierarchy;
        Tube.Visible = shown;
        if (!shown) return;
        var a = From!.Position;
        var b = To!.Position;
        var span = b - a;
        var length = span.Length();
        if (length < 1e-3f) return;
        var up = span / length;
        var axis = Vector3.Cross(Vector3.UnitY, up);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, up), -1, 1));
        var rotation = axis.LengthSquared() < 1e-8f
            ? (up.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        Tube.Transform.SetPositionAndRotation((a + b) / 2, rotation);
        Tube.Transform.LocalScale = new Vector3(Thickness, length, Thickness);
    }
}
