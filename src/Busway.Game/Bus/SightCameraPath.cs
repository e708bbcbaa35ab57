using System.Numerics;
using Busway.Game.Core;
using Busway.Platform.Animation;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// Moves a view camera along its points while its animator plays the shot's state, looking at a fixed point, so
/// a sight's "CompleteView" is a slow glide past what it shows. Between shots the camera rests at the first point.
/// </summary>
public sealed class SightCameraPath : Behaviour
{
    public const string ShotState = "CompleteView";

    /// <summary>The animator state whose play moves the camera.</summary>
    public string State { get; set; } = ShotState;

    public Vector3[] Points { get; set; } = [];

    public Vector3 LookAt { get; set; }

    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (Points.Length == 0) return;
        var t = animator is not null && animator.IsInState(State) ? Math.Clamp(animator.NormalizedTime, 0f, 1f) : 0f;
        // Eased at both ends, as a camera operator would start and stop the move.
        var eased = t * t * (3 - (2 * t));
        var position = FlyOverCamera.Glide(Points, eased);
        Transform.Position = position;
        if (Vector3.DistanceSquared(LookAt, position) > 1e-4f) Transform.LookAt(LookAt);
    }
}
