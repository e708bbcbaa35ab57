using System.Numerics;
using Busway.Platform.Input;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Platform.Vehicle;

/// <summary>
/// The vehicle kit's chase camera. In LateUpdate — after Update and the physics steps have moved the vehicle —
/// it places its object behind and above <see cref="Target"/> at <see cref="Distance"/>, <see cref="Height"/> and
/// <see cref="Pitch"/>, or in another view (<see cref="Mode"/>, changed by <see cref="ChangeCamera"/> or
/// <see cref="ChangeKey"/>). It trails the target's position and heading by a first-order lag that does not
/// depend on the frame rate (a target moving steadily is trailed by speed / smoothing), on game time; a new
/// target, a view change, switching the camera on, or a target jumping farther than <see cref="SnapDistance"/>
/// in a frame puts it in place at once. It keeps following while its <see cref="Camera"/> component is off.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private readonly AdjustableValue distance = new(8f);
    private readonly AdjustableValue height = new(3f);
    private readonly AdjustableValue pitch = new(10f);
    private Transform? target;
    private bool takeSettings;
    private bool snapNext = true;
    private Vector3 followPoint;
    private Vector3 lastTargetPoint;
    private float followYaw;
    private float lastTargetYaw;
    private FollowCameraMode mode;
    private Camera? camera;

    /// <summary>The object followed; null leaves the camera where it is. A new target is taken at the next LateUpdate.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            if (value == target) return;
            target = value;
            takeSettings = value is not null;
            snapNext = true;
        }
    }

    /// <summary>When set and there is no target, the camera takes the first active object with this tag at LateUpdate.</summary>
    public string? TargetTag { get; set; }

    /// <summary>Metres behind the target in the behind view. Setting it clears adjustments.</summary>
    public float Distance
    {
        get => distance.Value;
        set => distance.Value = value;
    }

    /// <summary>Metres above the target's origin in the behind view. Setting it clears adjustments; see <see cref="AdjustHeight"/>.</summary>
    public float Height
    {
        get => height.Value;
        set => height.Value = value;
    }

    /// <summary>Degrees the camera looks down in the behind view. Setting it clears adjustments; see <see cref="AdjustPitch"/>.</summary>
    public float Pitch
    {
        get => pitch.Value;
        set => pitch.Value = value;
    }

    /// <summary>How quickly the camera catches up with the target's position, per second (0: rigidly attached).</summary>
    public float PositionSmoothing { get; set; } = 10f;

    /// <summary>How quickly the camera swings round to the target's heading, per second (0: at once).</summary>
    public float RotationSmoothing { get; set; } = 4f;

    /// <summary>The view; changing it puts the camera in place at the next LateUpdate.</summary>
    public FollowCameraMode Mode
    {
        get => mode;
        set
        {
            if (value == mode || !Enum.IsDefined(value)) return;
            mode = value;
            snapNext = true;
        }
    }

    /// <summary>The key that changes the view while this is the kit's active camera; null for none.</summary>
    public Key? ChangeKey { get; set; } = Key.C;

    /// <summary>The far view's extra metres of distance and of height over the behind view.</summary>
    public float FarExtraDistance { get; set; } = 6f;

    public float FarExtraHeight { get; set; } = 2f;

    /// <summary>Where the cockpit view sits, in the target's local metres.</summary>
    public Vector3 CockpitOffset { get; set; } = new(0f, 2.2f, 3.5f);

    /// <summary>Metres above the target of the top view.</summary>
    public float TopHeight { get; set; } = 30f;

    /// <summary>A target moving farther than this in one frame (metres) was placed, not driven; the camera jumps with it.</summary>
    public float SnapDistance { get; set; } = 25f;

    /// <summary>
    /// Metres above the target of the point the behind views are kept in sight of: a building, roof or canopy
    /// between it and the camera's place pulls the camera in front of it.
    /// </summary>
    public float LookHeight { get; set; } = 2f;

    /// <summary>Props thinner than this (metres, across) do not pull the camera in: poles, trunks, posts.</summary>
    public float ThinProp { get; set; } = 1.2f;

    /// <summary>The camera component on this object (added when the object has none).</summary>
    public Camera Camera => camera ??= GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();

    /// <summary>Raises (or with a negative value lowers) the behind view's height; a matching opposite call restores it exactly.</summary>
    public void AdjustHeight(float metres) => height.Adjust(metres);

    /// <summary>Raises (or lowers) the behind view's pitch in degrees; a matching opposite call restores it exactly.</summary>
    public void AdjustPitch(float degrees) => pitch.Adjust(degrees);

    public void AdjustDistance(float metres) => distance.Adjust(metres);

    /// <summary>Goes to the next view (behind, far, cockpit, top, then behind again).</summary>
    public void ChangeCamera()
    {
        var count = Enum.GetValues<FollowCameraMode>().Length;
        Mode = (FollowCameraMode)(((int)mode + 1) % count);
    }

    /// <summary>Puts the camera in place at the next LateUpdate, without trailing.</summary>
    public void Snap() => snapNext = true;

    protected override void Awake() => _ = Camera;

    protected override void OnEnable()
    {
        snapNext = true;
        Host.Services.Get<VehicleCameras>().Add(this);
    }

    protected override void OnDisable() => Host.Services.Get<VehicleCameras>().Remove(this);

    protected override void OnDestroy() => Host.Services.Get<VehicleCameras>().Remove(this);

    protected override void Update()
    {
        if (ChangeKey is { } key && Host.Input.WasPressed(key) && Host.Services.Get<VehicleCameras>().ActiveFollowCamera == this) ChangeCamera();
    }

    protected override void LateUpdate()
    {
        if (target is { SceneObject.IsDestroyed: true }) Target = null;
        if (target is null && TargetTag is not null && Host.FindWithTag(TargetTag) is { } tagged) Target = tagged.Transform;
        if (target is null) return;
        if (takeSettings)
        {
            takeSettings = false;
            if (target.SceneObject.GetComponentInParent<VehicleCameraSettings>() is { } settings)
            {
                distance.Base = settings.Distance;
                height.Base = settings.Height;
                pitch.Base = settings.Pitch;
                if (settings.CockpitOffset is { } eye) CockpitOffset = eye;
            }
        }

        var point = target.Position;
        var yaw = YawOf(target.Forward, lastTargetYaw);
        var dt = Time.FrameDelta;
        if (snapNext || Flat(point - lastTargetPoint) > SnapDistance)
        {
            followPoint = point;
            followYaw = yaw;
            snapNext = false;
        }
        else if (dt > 0f)
        {
            followPoint = Trail(followPoint, lastTargetPoint, point, PositionSmoothing, dt);
            var offset = Trail(WrapDegrees(followYaw - lastTargetYaw), 0f, WrapDegrees(yaw - lastTargetYaw), RotationSmoothing, dt);
            followYaw = WrapDegrees(lastTargetYaw + offset);
        }

        lastTargetPoint = point;
        lastTargetYaw = yaw;
        Place(target);
    }

    /// <summary>
    /// One step of x' = k (p - x) for a target moving linearly from p0 to p1 over dt: exact, so the result does
    /// not depend on how the time is cut into frames.
    /// </summary>
    private static Vector3 Trail(Vector3 x0, Vector3 p0, Vector3 p1, float k, float dt)
    {
        if (!(k > 0f)) return p1;
        var e = MathF.Exp(-k * dt);
        return p1 + ((x0 - p0) * e) - ((p1 - p0) * ((1f - e) / (k * dt)));
    }

    private static float Trail(float x0, float p0, float p1, float k, float dt)
    {
        if (!(k > 0f)) return p1;
        var e = MathF.Exp(-k * dt);
        return p1 + ((x0 - p0) * e) - ((p1 - p0) * ((1f - e) / (k * dt)));
    }

    private static float YawOf(Vector3 forward, float fallback) =>
        (forward.X * forward.X) + (forward.Z * forward.Z) < 1e-8f ? fallback : MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    private static float WrapDegrees(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    // As third-person cameras do: the camera stops short of the first solid thing between the bus and its place.
    private Vector3 Unblocked(Vector3 look, Vector3 wanted)
    {
        var blocker = CameraSight.FirstBlocker(Host, look, wanted, r => CameraSight.Footprint(r) < ThinProp || CameraSight.Inside(r, look));
        if (blocker is not { } hit) return wanted;
        var length = Vector3.Distance(look, wanted);
        var keep = MathF.Max(hit.Distance - Clearance, MathF.Min(MinimumDistance, length));
        return look + ((wanted - look) * (keep / length));
    }

    private const float Clearance = 0.3f;
    private const float MinimumDistance = 1f;

    private void Place(Transform followed)
    {
        var heading = Transform.FromEuler(new Vector3(0f, followYaw, 0f));
        switch (mode)
        {
            case FollowCameraMode.Cockpit:
                Transform.SetPositionAndRotation(followed.TransformPoint(CockpitOffset), followed.Rotation);
                break;
            case FollowCameraMode.Top:
                Transform.SetPositionAndRotation(followPoint + new Vector3(0f, TopHeight, 0f), Transform.FromEuler(new Vector3(90f, followYaw, 0f)));
                break;
            default:
                var far = mode == FollowCameraMode.Far;
                var back = Distance + (far ? FarExtraDistance : 0f);
                var up = Height + (far ? FarExtraHeight : 0f);
                var position = Unblocked(followPoint + new Vector3(0f, MathF.Min(up, LookHeight), 0f), followPoint + Vector3.Transform(new Vector3(0f, up, -back), heading));
                Transform.SetPositionAndRotation(position, Transform.FromEuler(new Vector3(Pitch, followYaw, 0f)));
                break;
        }
    }
}
