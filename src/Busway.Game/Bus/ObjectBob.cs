using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>Bobs an object gently up and down about where it was put, so a sign over a bay catches the eye.</summary>
public sealed class ObjectBob : Behaviour
{
    public float Height { get; set; } = 0.25f;

    public float Period { get; set; } = 1.6f;

    private Vector3 rest;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = rest + new Vector3(0, Height * MathF.Sin((float)(Time.Time * 2 * Math.PI / Period)), 0);
}
