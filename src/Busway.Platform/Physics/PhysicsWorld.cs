using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busway.Platform.Physics;

/// <summary>
/// The host's physics world over Jitter2: bodies, colliders, wheels, trigger and collision notices, ray casts and
/// overlap queries. It steps once per fixed step (after FixedUpdate and physics-step routines), single-threaded,
/// so equal inputs give equal poses. Order within a step: registrations and moved transforms are taken in, wheels
/// and queued forces act, the world steps, transforms follow their bodies, then collision and trigger callbacks run.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    private readonly GameHost host;
    private readonly World world;
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> staticColliders = [];
    private readonly List<Collider> triggers = [];
    private readonly List<WheelCollider> wheels = [];
    private readonly List<Collider> dirtyColliders = [];
    private readonly List<RigidBody> dirtyBodies = [];
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> shapeIds = [];
    private readonly List<IDynamicTreeProxy> queryHits = [];
    private readonly List<RigidBodyShape> shapeBuffer = [];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly PairTableTrim pairTrim;
    private readonly List<TriggerPair> exits = [];
    private readonly List<TriggerPair> enters = [];
    private List<TriggerPair> overlaps = [];
    private List<TriggerPair> nextOverlaps = [];
    private HashSet<long> overlapKeys = [];
    private HashSet<long> nextOverlapKeys = [];
    private HashSet<(ulong, ulong)> touching = [];
    private HashSet<(ulong, ulong)> nextTouching = [];
    private readonly List<(Collider A, Collider B, Vector3 Point, Vector3 Normal)> newContacts = [];
    private int rayMask;
    private JBody? rayIgnore;
    private bool stepping;

    // Statics rarely move, and the town has hundreds: they are checked only after one of their transforms changed.
    private readonly List<Transform> movedStatics = [];

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        // Static geometry sleeps (so it costs nothing per step); simulated bodies are kept awake, see SyncBodies.
        world = new World();
        rayFilter = RayAccepts;
        pairTrim = new PairTableTrim(world);
    }

    /// <summary>Gravity in m/s², world axes; default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToV(world.Gravity);
        set => world.Gravity = JitterMath.ToJ(value);
    }

    /// <summary>
    /// Grip of the road everywhere as a share of a dry road's (1); rain lowers it. Every wheel multiplies it into
    /// its own <see cref="WheelCollider.GripFactor"/> at each step, so a vehicle added in the rain is on a wet road too.
    /// </summary>
    public float RoadGrip
    {
        get => roadGrip;
        set => roadGrip = float.IsFinite(value) ? MathF.Max(0, value) : 1f;
    }

    private float roadGrip = 1f;

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Raised as a step begins; with <see cref="StepEnded"/> it lets a host time physics apart from the rest of the frame.</summary>
    public event Action? StepBegun;

    /// <summary>Raised once a step's collision and trigger callbacks have run.</summary>
    public event Action? StepEnded;

    /// <summary>Slots of the contact-pair table and the pairs it holds, after the last step.</summary>
    internal (int Slots, int Pairs) PairTable => world.DynamicTree.HashSetInfo;

    /// <summary>Bodies and colliders in the world (after the last step or query).</summary>
    public int BodyCount => bodies.Count;

    public int StaticColliderCount => staticColliders.Count;

    public int TriggerCount => triggers.Count;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>
    /// metres and reports the nearest non-trigger collider on a layer in <paramref name="layerMask"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers)
    {
        Sync();
        return CastRay(origin, direction, maxDistance, layerMask, null, out hit);
    }

    /// <summary>Colliders (triggers included) on layers in <paramref name="layerMask"/> that overlap a sphere.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        Sync();
        var shape = new SphereShape(MathF.Max(radius, 1e-4f));
        return Overlap(shape, center, Quaternion.Identity, layerMask);
    }

    /// <summary>Colliders (triggers included) on layers in <paramref name="layerMask"/> that overlap a box of half sizes <paramref name="halfExtents"/>.</summary>
    public List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers)
    {
        Sync();
        var size = Vector3.Max(halfExtents * 2, new Vector3(1e-4f));
        var shape = new BoxShape(size.X, size.Y, size.Z);
        return Overlap(shape, center, rotation, layerMask);
    }

    internal void Register(Collider collider)
    {
        collider.Registered = true;
        MarkDirty(collider);
    }

    internal void Unregister(Collider collider)
    {
        collider.Registered = false;
        MarkDirty(collider);
    }

    // Only the statics that moved are caught up: a town has thousands, and a walking person's trigger is one.
    internal void NoteStaticMoved(Transform carrier) => movedStatics.Add(carrier);

    internal void MarkDirty(Collider collider)
    {
        if (collider.Dirty) return;
        collider.Dirty = true;
        dirtyColliders.Add(collider);
    }

    /// <summary>Changes whenever a body comes or goes or an object changes parent: a wheel finds its body again then.</summary>
    internal int BodyEpoch { get; private set; }

    internal void NoteHierarchyChanged() => BodyEpoch++;

    internal void Register(RigidBody body)
    {
        BodyEpoch++;
        body.Registered = true;
        if (!dirtyBodies.Contains(body)) dirtyBodies.Add(body);
    }

    internal void Unregister(RigidBody body)
    {
        BodyEpoch++;
        body.Registered = false;
        if (!dirtyBodies.Contains(body)) dirtyBodies.Add(body);
    }

    internal void MarkBodyShapesDirty(RigidBody body)
    {
        foreach (var c in body.Colliders) MarkDirty(c);
        body.MassDirty = true;
    }

    internal void Register(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
    }

    internal void Unregister(WheelCollider wheel) => wheels.Remove(wheel);

    /// <summary>Moves a body to its transform's pose now, so queries in the same frame see it.</summary>
    internal void SyncPose(RigidBody body)
    {
        if (stepping || body.Body is null) return;
        TeleportIfMoved(body);
    }

    /// <summary>A ray cast for wheels: ignores the wheel's own body.</summary>
    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, JBody? ignore, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0) || !JitterMath.IsFinite(origin)) return false;
        var dir = direction / length;
        rayMask = layerMask;
        rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), rayFilter, null, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var collider)) return false;
        var n = JitterMath.ToV(normal);
        // A ray that starts inside a shape meets it at once and gets no normal: face it back along the ray.
        if (!(n.LengthSquared() > 1e-12f) || !JitterMath.IsFinite(n)) n = -dir;
        hit = new RaycastHit(origin + (dir * lambda), n, lambda, collider);
        return true;
    }

    /// <summary>Inverse mass and world inverse inertia of a body, for wheel impulses.</summary>
    internal static float EffectiveMass(JBody body, Vector3 point, Vector3 direction)
    {
        if (body.MotionType != MotionType.Dynamic) return 0;
        ref var data = ref body.Data;
        var r = point - JitterMath.ToV(body.Position);
        var rn = JitterMath.ToJ(Vector3.Cross(r, direction));
        var turned = JVector.Transform(rn, data.InverseInertiaWorld);
        var inverse = (1f / body.Mass) + JVector.Dot(rn, turned);
        return inverse > 1e-12f ? 1f / inverse : 0;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        // The wheel's own body is met first by every wheel ray: turn it away before the owner lookup.
        if (proxy is not RigidBodyShape shape || (rayIgnore is not null && shape.RigidBody == rayIgnore)) return false;
        if (!shapeOwners.TryGetValue(shape, out var collider)) return false;
        return (rayMask & (1 << (collider.SceneObject.Layer & 31))) != 0;
    }

    private List<Collider> Overlap(RigidBodyShape probe, Vector3 center, Quaternion rotation, int layerMask)
    {
        var result = new List<Collider>();
        var pos = JitterMath.ToJ(center);
        var ori = JitterMath.ToJ(Quaternion.Normalize(rotation));
        probe.CalculateBoundingBox(ori, pos, out var box);
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, box);
        foreach (var proxy in queryHits)
        {
            if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var collider)) continue;
            if (result.Contains(collider) || (layerMask & (1 << (collider.SceneObject.Layer & 31))) == 0) continue;
            var body = shape.RigidBody;
            var bodyOri = body.Orientation;
            var bodyPos = body.Position;
            if (NarrowPhase.Overlap(probe, shape, ori, bodyOri, pos, bodyPos)) result.Add(collider);
        }

        foreach (var trigger in triggers)
        {
            if (result.Contains(trigger) || (layerMask & (1 << (trigger.SceneObject.Layer & 31))) == 0) continue;
            TriggerPose(trigger, out var tPos, out var tOri);
            foreach (var shape in trigger.Shapes)
            {
                if (NarrowPhase.Overlap(probe, shape, ori, tOri, pos, tPos))
                {
                    result.Add(trigger);
                    break;
                }
            }
        }

        return result;
    }

    internal void Step(float dt)
    {
        StepBegun?.Invoke();
        try
        {
            StepWorld(dt);
        }
        finally
        {
            StepEnded?.Invoke();
        }
    }

    private void StepWorld(float dt)
    {
        Sync();
        stepping = true;
        try
        {
            foreach (var body in bodies)
            {
                body.PreStepVelocity = body.Velocity;
                body.PreStepAngularVelocity = body.AngularVelocity;
            }

            // Every wheel pushes along its heading before any wheel grips sideways: a drive or brake impulse at
            // one side, met by the other side's grip in the same pass, would leave the vehicle a little sideways
            // push each step and draw it off a straight line.
            for (var i = 0; i < wheels.Count; i++) wheels[i].Simulate(dt);
            for (var i = 0; i < wheels.Count; i++) wheels[i].Grip(dt);
            ApplyQueuedForces(dt);
            world.Step(dt, false);
            pairTrim.Trim();
            StepCount++;
            WriteBackPoses();
            CollectContacts();
            UpdateTriggerOverlaps();
        }
        finally
        {
            stepping = false;
        }

        DispatchContacts();
        DispatchTriggerChanges();
    }

    private void ApplyQueuedForces(float dt)
    {
        foreach (var body in bodies)
        {
            var jb = body.Body!;
            if (body.IsKinematic)
            {
                jb.Velocity = default;
                jb.AngularVelocity = default;
                body.PendingForce = default;
                body.PendingTorque = default;
                continue;
            }

            if (body.PendingForce != Vector3.Zero || body.PendingTorque != Vector3.Zero) body.Wake();
            if (body.PendingForce != Vector3.Zero)
            {
                jb.Velocity += JitterMath.ToJ(body.PendingForce * (dt / jb.Mass));
                body.PendingForce = default;
            }

            if (body.PendingTorque != Vector3.Zero)
            {
                ref var data = ref jb.Data;
                var dw = JVector.Transform(JitterMath.ToJ(body.PendingTorque * dt), data.InverseInertiaWorld);
                jb.AngularVelocity += dw;
                body.PendingTorque = default;
            }
        }
    }

    private void WriteBackPoses()
    {
        foreach (var body in bodies)
        {
            if (body.IsKinematic) continue;
            var jb = body.Body!;
            // A sleeping body has not moved since its pose was last written.
            if (!jb.IsActive && body.SyncedVersion == body.Transform.WorldVersion) continue;
            var rot = Quaternion.Normalize(JitterMath.ToQ(jb.Orientation));
            var pos = JitterMath.ToV(jb.Position) - Vector3.Transform(body.CenterOfMass, rot);
            body.Transform.SetPositionAndRotation(pos, rot);
            body.SyncedVersion = body.Transform.WorldVersion;
        }
    }

    /// <summary>Takes in new, removed and changed bodies and colliders, and transforms moved by code.</summary>
    internal void Sync()
    {
        if (stepping) return;
        if (dirtyBodies.Count > 0) SyncBodies();
        if (dirtyColliders.Count > 0) SyncColliders();
        foreach (var body in bodies)
        {
            if (body.MassDirty) UpdateMass(body);
            TeleportIfMoved(body);
        }

        for (var i = 0; i < movedStatics.Count; i++)
        {
            var t = movedStatics[i];
            t.StaticMoveNoted = false;
            if (t.SceneObject.IsDestroyed) continue;
            var components = t.SceneObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not Collider { OwnsCarrier: true, Carrier: { } carrier } c || t.WorldVersion == c.SyncedVersion) continue;
                carrier.Position = JitterMath.ToJ(t.Position);
                carrier.Orientation = JitterMath.ToJ(t.Rotation);
                c.SyncedVersion = t.WorldVersion;
            }
        }

        movedStatics.Clear();
    }

    private static void TeleportIfMoved(RigidBody body)
    {
        var t = body.Transform;
        if (t.WorldVersion == body.SyncedVersion) return;
        var jb = body.Body!;
        var rot = Quaternion.Normalize(t.Rotation);
        jb.Orientation = JitterMath.ToJ(rot);
        jb.Position = JitterMath.ToJ(t.Position + Vector3.Transform(body.CenterOfMass, rot));
        body.SyncedVersion = t.WorldVersion;
        body.Wake();
    }

    private void SyncBodies()
    {
        var batch = dirtyBodies.ToArray();
        dirtyBodies.Clear();
        foreach (var body in batch)
        {
            var live = body.Registered && !body.IsDestroyed;
            if (!live && body.Body is not null)
            {
                foreach (var c in body.Colliders)
                {
                    ForgetShapes(c);
                    c.Carrier = null;
                    c.Attached = null;
                    MarkDirty(c);
                }

                body.Colliders.Clear();
                var removed = body.Body;
                body.OnBodyRemoved(); // reads the velocity, so before the Jitter body goes
                world.Remove(removed);
                bodies.Remove(body);
            }
            else if (live && body.Body is null)
            {
                var jb = world.CreateRigidBody();
                jb.Tag = body;
                jb.Friction = 0.5f;
                // Never asleep: wheels, forces and teleports act on it every step; only a body that may sleep does.
                if (!body.MaySleep) jb.DeactivationTime = TimeSpan.FromDays(3650);
                body.OnBodyCreated(jb);
                body.SyncedVersion = -1;
                body.MassDirty = true;
                bodies.Add(body);
                // Colliders below may have been static or on an outer body until now.
                foreach (var c in body.SceneObject.GetComponentsInChildren<Collider>(includeInactive: false))
                {
                    if (c.Registered) MarkDirty(c);
                }
            }
        }
    }

    private void SyncColliders()
    {
        var batch = dirtyColliders.ToArray();
        dirtyColliders.Clear();
        foreach (var c in batch)
        {
            c.Dirty = false;
            Detach(c);
            if (c.Registered && !c.IsDestroyed) Attach(c);
        }
    }

    private void Detach(Collider c)
    {
        if (c.IsTrigger || triggers.Contains(c)) triggers.Remove(c);
        if (c.Carrier is not null)
        {
            if (c.OwnsCarrier)
            {
                world.Remove(c.Carrier);
                staticColliders.Remove(c);
            }
            else if (c.Carrier.IsValid)
            {
                foreach (var s in c.Shapes) c.Carrier.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }

        if (c.Attached is not null)
        {
            c.Attached.Colliders.Remove(c);
            c.Attached.MassDirty = true;
        }

        ForgetShapes(c);
        c.Carrier = null;
        c.OwnsCarrier = false;
        c.Attached = null;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            shapeOwners.Remove(s);
            shapeIds.Remove(s.ShapeId);
        }

        c.Shapes.Clear();
    }

    private void Attach(Collider c)
    {
        var body = FindBody(c);
        var t = c.Transform;
        shapeBuffer.Clear();
        if (c.IsTrigger && c.IsConvex)
        {
            c.CreateShapes(shapeBuffer, Vector3.Zero, Quaternion.Identity, t.LossyScale);
            c.Shapes.AddRange(shapeBuffer);
            c.Attached = body;
            triggers.Add(c);
            return;
        }

        if (!c.IsConvex && (c.IsTrigger || body is not null))
        {
            host.Log.Warning($"Mesh collider on {c.SceneObject.Name} is left out: a mesh collider is static geometry, never a trigger or part of a body.");
            return;
        }

        if (body is not null)
        {
            var jb = body.Body!;
            var bodyRot = Quaternion.Normalize(body.Transform.Rotation);
            var inverse = Quaternion.Inverse(bodyRot);
            var offset = Vector3.Transform(t.Position - body.Transform.Position, inverse) - body.CenterOfMass;
            var rotation = Quaternion.Normalize(inverse * t.Rotation);
            c.CreateShapes(shapeBuffer, offset, rotation, t.LossyScale);
            foreach (var s in shapeBuffer) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Carrier = jb;
            c.Attached = body;
            body.Colliders.Add(c);
            body.MassDirty = true;
        }
        else
        {
            c.CreateShapes(shapeBuffer, Vector3.Zero, Quaternion.Identity, t.LossyScale);
            if (shapeBuffer.Count == 0) return;
            var jb = world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Friction = 0.5f;
            jb.Position = JitterMath.ToJ(t.Position);
            jb.Orientation = JitterMath.ToJ(Quaternion.Normalize(t.Rotation));
            foreach (var s in shapeBuffer) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Carrier = jb;
            c.OwnsCarrier = true;
            c.SyncedVersion = t.WorldVersion;
            t.CarriesStaticCollider = true;
            staticColliders.Add(c);
        }

        c.Shapes.AddRange(shapeBuffer);
        foreach (var s in shapeBuffer)
        {
            shapeOwners[s] = c;
            shapeIds[s.ShapeId] = c;
        }
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var body = o.GetComponent<RigidBody>();
            if (body is { Registered: true, Body: not null }) return body;
        }

        return null;
    }

    private static void UpdateMass(RigidBody body)
    {
        body.MassDirty = false;
        var jb = body.Body!;
        if (jb.Shapes.Count > 0)
        {
            jb.SetMassInertia(body.Mass);
        }
        else
        {
            // No shape: inertia of a 1 m solid sphere of the body's mass.
            var i = 0.1f * body.Mass;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            jb.SetMassInertia(inertia, body.Mass, false);
        }

        if (body.IsKinematic) jb.MotionType = MotionType.Kinematic;
    }

    private void CollectContacts()
    {
        newContacts.Clear();
        nextTouching.Clear();
        foreach (var body in bodies)
        {
            foreach (var arbiter in body.Body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                var key = data.Key.Key1 < data.Key.Key2 ? (data.Key.Key1, data.Key.Key2) : (data.Key.Key2, data.Key.Key1);
                if (!nextTouching.Add(key) || touching.Contains(key)) continue;
                if (!shapeIds.TryGetValue(data.Key.Key1, out var a) || !shapeIds.TryGetValue(data.Key.Key2, out var b)) continue;
                // Key1's shape sits on Body1; the contact offset is from Body1's centre of mass.
                var contact = FirstContact(ref data);
                var point = JitterMath.ToV(arbiter.Body1.Position) + JitterMath.ToV(contact.RelativePosition1);
                var normal = JitterMath.ToV(contact.Normal);
                newContacts.Add((a, b, point, normal));
            }
        }

        (touching, nextTouching) = (nextTouching, touching);
    }

    private static ContactData.Contact FirstContact(ref ContactData data)
    {
        if ((data.UsageMask & ContactData.MaskContact0) != 0) return data.Contact0;
        if ((data.UsageMask & ContactData.MaskContact1) != 0) return data.Contact1;
        if ((data.UsageMask & ContactData.MaskContact2) != 0) return data.Contact2;
        return data.Contact3;
    }

    private void DispatchContacts()
    {
        if (newContacts.Count == 0) return;
        var batch = newContacts.ToArray();
        foreach (var (a, b, point, normal) in batch)
        {
            var va = PointVelocityBefore(a, point);
            var vb = PointVelocityBefore(b, point);
            // Jitter's normal pushes the second body; seen from A the push comes from B towards A's side.
            var toA = new Collision { Other = b.SceneObject, OtherCollider = b, OtherBody = b.Attached, ContactPoint = point, Normal = -normal, RelativeVelocity = va - vb };
            var toB = new Collision { Other = a.SceneObject, OtherCollider = a, OtherBody = a.Attached, ContactPoint = point, Normal = normal, RelativeVelocity = vb - va };
            SendCollision(a.SceneObject, a.Attached?.SceneObject, toA);
            SendCollision(b.SceneObject, b.Attached?.SceneObject, toB);
        }
    }

    private static Vector3 PointVelocityBefore(Collider c, Vector3 point)
    {
        var body = c.Attached;
        if (body is null || body.Body is null) return Vector3.Zero;
        return body.PreStepVelocity + Vector3.Cross(body.PreStepAngularVelocity, point - JitterMath.ToV(body.Body.Position));
    }

    private void SendCollision(SceneObject own, SceneObject? bodyObject, Collision collision)
    {
        Send(own, b => b.CallOnCollisionEnter(collision));
        if (bodyObject is not null && bodyObject != own) Send(bodyObject, b => b.CallOnCollisionEnter(collision));
    }

    private void Send(SceneObject target, Action<Behaviour> call)
    {
        if (target.IsDestroyed) return;
        foreach (var behaviour in target.Components.ToArray())
        {
            if (!behaviour.IsActiveAndEnabled) continue;
            host.Guard(behaviour, () => call(behaviour));
        }
    }

    private static void TriggerPose(Collider trigger, out JVector position, out JQuaternion orientation)
    {
        var t = trigger.Transform;
        position = JitterMath.ToJ(t.Position);
        orientation = JitterMath.ToJ(Quaternion.Normalize(t.Rotation));
    }

    private void UpdateTriggerOverlaps()
    {
        nextOverlaps.Clear();
        nextOverlapKeys.Clear();
        foreach (var trigger in triggers)
        {
            TriggerPose(trigger, out var pos, out var ori);
            foreach (var shape in trigger.Shapes)
            {
                shape.CalculateBoundingBox(ori, pos, out var box);
                queryHits.Clear();
                world.DynamicTree.Query(queryHits, box);
                foreach (var proxy in queryHits)
                {
                    if (proxy is not RigidBodyShape other || !shapeOwners.TryGetValue(other, out var collider)) continue;
                    // A trigger notices bodies; static against static never changes.
                    if (trigger.Attached is null && collider.Attached is null) continue;
                    if (trigger.Attached is not null && trigger.Attached == collider.Attached) continue;
                    var key = ((long)trigger.Id << 32) | (uint)collider.Id;
                    if (nextOverlapKeys.Contains(key)) continue;
                    var body = other.RigidBody;
                    var bodyOri = body.Orientation;
                    var bodyPos = body.Position;
                    if (!NarrowPhase.Overlap(shape, other, ori, bodyOri, pos, bodyPos)) continue;
                    nextOverlapKeys.Add(key);
                    nextOverlaps.Add(new TriggerPair(key, trigger, collider, trigger.Attached, collider.Attached));
                }
            }
        }
    }

    private void DispatchTriggerChanges()
    {
        if (overlaps.Count == 0 && nextOverlaps.Count == 0) return;
        // Kept between steps: a bus standing in a trigger would otherwise cost two lists every step.
        exits.Clear();
        enters.Clear();
        foreach (var pair in overlaps)
        {
            if (!nextOverlapKeys.Contains(pair.Key)) exits.Add(pair);
        }

        foreach (var pair in nextOverlaps)
        {
            if (!overlapKeys.Contains(pair.Key)) enters.Add(pair);
        }

        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
        (overlapKeys, nextOverlapKeys) = (nextOverlapKeys, overlapKeys);
        if (exits.Count == 0 && enters.Count == 0) return;
        var leaving = exits.ToArray();
        var coming = enters.ToArray();
        foreach (var pair in leaving) SendTrigger(pair, enter: false);
        foreach (var pair in coming) SendTrigger(pair, enter: true);
    }

    private void SendTrigger(TriggerPair pair, bool enter)
    {
        var triggerSide = Receivers(pair.Trigger.SceneObject, pair.TriggerBody?.SceneObject);
        var otherSide = Receivers(pair.Other.SceneObject, pair.OtherBody?.SceneObject);
        foreach (var target in triggerSide)
        {
            if (enter) Send(target, b => b.CallOnTriggerEnter(pair.Other));
            else Send(target, b => b.CallOnTriggerExit(pair.Other));
        }

        foreach (var target in otherSide)
        {
            if (triggerSide.Contains(target)) continue;
            if (enter) Send(target, b => b.CallOnTriggerEnter(pair.Trigger));
            else Send(target, b => b.CallOnTriggerExit(pair.Trigger));
        }
    }

    private static List<SceneObject> Receivers(SceneObject own, SceneObject? bodyObject)
    {
        var list = new List<SceneObject>(2) { own };
        if (bodyObject is not null && bodyObject != own) list.Add(bodyObject);
        return list;
    }

    internal void OnSceneUnloaded()
    {
        Sync();
        // Pairs with objects of the old scene end quietly: nobody is left to hear about them.
        overlaps.RemoveAll(p => !p.Trigger.Registered || !p.Other.Registered);
        overlapKeys.Clear();
        foreach (var p in overlaps) overlapKeys.Add(p.Key);
        touching.Clear();
    }

    private readonly record struct TriggerPair(long Key, Collider Trigger, Collider Other, RigidBody? TriggerBody, RigidBody? OtherBody);
}
