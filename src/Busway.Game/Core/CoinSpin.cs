using System.Numerics;
using Busway.Platform.Animation;
using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>Turns a coin about its upright axis while the coin's animator is on; a picked coin's animator is switched off.</summary>
public sealed class CoinSpin : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public float Speed { get; set; } = 120;
    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator is { Enabled: false }) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
    }
}
