using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Game.SceneUtilities;

/// <summary>
/// A turntable: turns its object about one local axis at a steady speed of game time, keeping the other two
/// angles it had at start. Disabling it freezes the angle; enabling it again goes on from there. No scene uses it
/// yet.
/// </summary>
public sealed class ObjectRotator : Behaviour
{
    public Axis RotateAxis;

    /// <summary>Degrees per second of game time; negative turns the other way.</summary>
    public float RotarSpeed;

    /// <summary>The current angle in degrees, in (-360, 360), with the sign of the speed.</summary>
    public float rotateDegree;

    /// <summary>The local rotation angles in degrees (Euler, Z then X then Y) taken at start.</summary>
    public Vector3 OriginalRotate;

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        // The remainder keeps the dividend's sign, so a negative speed gives negative angles.
        rotateDegree = (rotateDegree + (RotarSpeed * Time.DeltaTime)) % 360f;
        var (x, y, z) = (OriginalRotate.X, OriginalRotate.Y, OriginalRotate.Z);
        Transform.LocalEulerAngles = RotateAxis switch
        {
            Axis.Y => new Vector3(x, rotateDegree, z),
            Axis.Z => new Vector3(x, y, rotateDegree),
            _ => new Vector3(rotateDegree, y, z),
        };
    }
}
