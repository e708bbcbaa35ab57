using System.Numerics;
using Busway.Platform.Animation;
using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>A hurdle or barrier that topples once its animator is switched on by a hit.</summary>
public sealed class KnockDownMotion : Behaviour
{
    /// <summary>Seconds of game time the fall takes.</summary>
    public float FallTime { get; set; } = 0.5f;
    private Animator? animator;
    private Quaternion standing;
    private float fallen;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        standing = Transform.LocalRotation;
    }

    protected override void Update()
    {
        if (animator is not { Enabled: true } || fallen >= 1) return;
        fallen = Math.Min(1, fallen + (Time.DeltaTime / FallTime));
        var eased = 1 - ((1 - fallen) * (1 - fallen));
        Transform.LocalRotation = standing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, eased * MathF.PI / 2);
    }
}
