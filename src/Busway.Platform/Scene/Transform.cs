using System.Numerics;

namespace Busway.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, and its ordered children.
/// Axes: X right, Y up, Z forward; a positive yaw turns forward towards the right. Angles in degrees.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>The top of this transform's hierarchy (itself when it has no parent).</summary>
    public Transform Root => Parent is null ? this : Parent.Root;

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Increases whenever the world pose of this transform may have changed; physics uses it to notice teleports.</summary>
    public long WorldVersion { get; private set; }

    /// <summary>A static collider sits on this transform: physics hears when it moves instead of checking every static each step.</summary>
    internal bool CarriesStaticCollider { get; set; }

    /// <summary>The sight index that holds a static renderer on this transform: it hears when the transform moves.</summary>
    internal Rendering.SightIndex? SightWatcher { get; set; }

    /// <summary>Physics has been told this static carrier moved and has not caught up yet.</summary>
    internal bool StaticMoveNoted { get; set; }

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                worldDirty = false;
            }

            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated parents with uneven scale introduce.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The same local pose as setting the two one after the other, but the subtree is dirtied once.
        if (Parent is null) SetLocalPositionAndRotation(position, rotation);
        else SetLocalPositionAndRotation(Vector3.Transform(position, Parent.WorldToLocal), Quaternion.Inverse(Parent.Rotation) * rotation);
    }

    /// <summary>Sets the local position and rotation together: the part and its children are dirtied once, not twice.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>Moves by <paramref name="offset"/>, in world axes or, with <paramref name="local"/>, in this transform's axes.</summary>
    public void Translate(Vector3 offset, bool local = false) =>
        Position += local ? TransformDirection(offset) : offset;

    /// <summary>Rotates by Euler angles in degrees about this transform's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * FromEuler(eulerDegrees);

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping up as close to world up as it can.</summary>
    public void LookAt(Vector3 target) => Rotation = LookRotation(target - Position, Vector3.UnitY);

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent {SceneObject.Name} under its own child {parent!.SceneObject.Name}.");
        }

        var position = Position;
        var rotation = Rotation;
        var wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
        }
        else
        {
            Invalidate();
        }

        SceneObject.OnParentChanged(wasActive);
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.Host.RootIndexOf(SceneObject);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'; inactive ones included.</summary>
    public Transform? Find(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (current is null) return null;
        }

        return current;
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor) return true;
        }

        return false;
    }

    /// <summary>Euler angles in degrees (applied Z, then X, then Y) to a rotation.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(ToRadians(degrees.Y), ToRadians(degrees.X), ToRadians(degrees.Z));

    /// <summary>A rotation to Euler angles in degrees (applied Z, then X, then Y), each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m12 = 2 * ((q.Y * q.Z) - (q.W * q.X));
        float x, y, z;
        if (MathF.Abs(m12) < 0.99999f)
        {
            x = MathF.Asin(-m12);
            y = MathF.Atan2(2 * ((q.X * q.Z) + (q.W * q.Y)), 1 - (2 * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2 * ((q.X * q.Y) + (q.W * q.Z)), 1 - (2 * ((q.X * q.X) + (q.Z * q.Z))));
        }
        else
        {
            x = MathF.CopySign(MathF.PI / 2, -m12);
            y = MathF.Atan2(-2 * ((q.X * q.Z) - (q.W * q.Y)), 1 - (2 * ((q.Y * q.Y) + (q.Z * q.Z))));
            z = 0;
        }

        return new Vector3(Wrap(ToDegrees(x)), Wrap(ToDegrees(y)), Wrap(ToDegrees(z)));
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of X, Y and Z in System.Numerics' row-vector convention.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal void RemoveChild(Transform child) => children.Remove(child);

    private void Invalidate()
    {
        worldDirty = true;
        WorldVersion++;
        SightWatcher?.NoteChanged();
        if (CarriesStaticCollider && !StaticMoveNoted)
        {
            StaticMoveNoted = true;
            SceneObject.Host.Physics.NoteStaticMoved(this);
        }
        for (var i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    private static float ToRadians(float degrees) => degrees * (MathF.PI / 180f);

    private static float ToDegrees(float radians) => radians * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9995f ? 0f : d;
    }
}
