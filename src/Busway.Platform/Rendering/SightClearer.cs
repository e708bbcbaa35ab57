using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// Keeps a staged camera's view of its subject clear: while the <see cref="Camera"/> on its object is on, the
/// static props between the camera and <see cref="Subject"/> (a street tree, a canopy, a building corner) are
/// hidden, and shown again when the camera goes off. The last <see cref="Margin"/> metres before the subject are
/// left alone, so the ground and the kerb it stands on stay.
/// </summary>
public sealed class SightClearer : Behaviour
{
    private readonly List<MeshRenderer> hidden = [];
    private readonly List<Camera> visible = [];
    private Camera? camera;

    /// <summary>The point the camera shows, in world space; ignored while <see cref="SubjectTransform"/> is set.</summary>
    public Vector3 Subject { get; set; }

    /// <summary>A moving subject: the camera looks at <see cref="SubjectOffset"/> in this transform's frame.</summary>
    public Transform? SubjectTransform { get; set; }

    public Vector3 SubjectOffset { get; set; }

    /// <summary>When above 0, the subject is this many metres straight ahead of the camera (a camera that carries its own aim).</summary>
    public float ViewDistance { get; set; }

    /// <summary>Metres short of the subject where props are no longer hidden.</summary>
    public float Margin { get; set; } = 1f;

    /// <summary>Metres either side of the sight line that are kept clear too: a view is wider than a line.</summary>
    public float Width { get; set; } = 0.8f;

    /// <summary>The props hidden now, nearest first.</summary>
    public IReadOnlyList<MeshRenderer> Hidden => hidden;

    /// <summary>Where the camera looks, in world space.</summary>
    public Vector3 SubjectPoint =>
        ViewDistance > 0f ? Transform.Position + (Transform.Forward * ViewDistance)
        : SubjectTransform is { SceneObject.IsDestroyed: false } t ? t.TransformPoint(SubjectOffset)
        : Subject;

    /// <summary>The end of the sight line that must be clear: the subject less the margin.</summary>
    public Vector3 SightEnd
    {
        get
        {
            var to = SubjectPoint;
            var length = Vector3.Distance(Transform.Position, to);
            return length <= Margin ? Transform.Position : Vector3.Lerp(Transform.Position, to, (length - Margin) / length);
        }
    }

    /// <summary>Whether this object's camera shows in the picture (on, and not painted over by a camera above it).</summary>
    public bool CameraIsLive
    {
        get
        {
            if ((camera ??= GetComponent<Camera>()) is not { IsActiveAndEnabled: true } own) return false;
            Host.Services.Get<RenderScene>().GetVisibleCameras(visible);
            return visible.Contains(own);
        }
    }

    /// <summary>Hides what blocks the view now (when the camera is live) and shows what no longer does.</summary>
    public void Clear()
    {
        if (!CameraIsLive)
        {
            Restore();
            return;
        }

        var from = Transform.Position;
        var to = SightEnd;
        foreach (var shown in hidden.Where(r => r.IsDestroyed || !CameraSight.Crosses(r, from, to, Width)).ToList())
        {
            if (!shown.IsDestroyed) shown.Visible = true;
            hidden.Remove(shown);
        }

        foreach (var blocker in CameraSight.Blockers(Host, from, to, Width))
        {
            blocker.Visible = false;
            hidden.Add(blocker);
        }
    }

    protected override void LateUpdate() => Clear();

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        foreach (var renderer in hidden.Where(r => !r.IsDestroyed)) renderer.Visible = true;
        hidden.Clear();
    }
}
