/*
 * Simulates particles on the CPU in fixed slot arrays, one State per emitter, and sends them to
 * rlgl as camera-facing quads, lines and ring geometry. Advance runs each emitter through Step,
 * which hands rain to StepRain and starts the other kinds through Spawn; Draw then picks a drawing
 * method by kind. A slot is live while its Age is below its Life, and code that changes this must
 * adjust Live too. Call Advance before Draw in a frame: Draw skips emitters that have no State
 * yet, and the eye it records places the rain in the next Advance.
 */
using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;
using Camera = Busway.Platform.Rendering.Camera;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Moves and draws the particles of every enabled emitter on real time: glowing markers, confetti, rain around
/// the camera and sparks. Particle arrays are made once per emitter and reused.
/// </summary>
internal sealed class ParticleRenderer
{
    private static readonly Color[] ConfettiColors =
    [
        new(240, 60, 60, 255), new(250, 200, 40, 255), new(60, 180, 90, 255), new(60, 130, 240, 255), new(230, 90, 200, 255), new(255, 255, 255, 255),
    ];

    /// <summary>
    /// Keyed by object identity, so emitters that compare equal still keep separate particles.
    /// </summary>
    private readonly Dictionary<ParticleEmitter, State> states = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleEmitter> stale = [];
    /// <summary>
    /// Must stay non-zero: Rand shifts and xors this value, so zero would give zero for ever. The
    /// fixed start repeats the same sequence for each new renderer.
    /// </summary>
    private uint seed = 2463534242u;
    /// <summary>
    /// Counts Advance calls, not seconds; it stamps SeenAt, times the clean-up and drives the
    /// marker's pulse.
    /// </summary>
    private long frame;
    /// <summary>
    /// Eye passed to the last Draw. Rain is centred on it, so it trails the camera by one draw and
    /// sits at the world origin until the first.
    /// </summary>
    private Vector3 lastEye;
    private int stride = 1;

    /// <summary>
    /// Emitters drawn by the last Draw, not GPU calls: a marker's ring and its particles count as
    /// one.
    /// </summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>The share of each emitter's particles started and kept, 0 to 1 (the render quality's).</summary>
    public float Density { get; set; } = 1f;

    /// <summary>Live particles over all emitters after the last <see cref="Advance"/>.</summary>
    public int LiveCount { get; private set; }

    public void Advance(IReadOnlyList<ParticleEmitter> emitters, float dt)
    {
        frame++;
        // A long stall counts as at most 0.1 s, so particles don't leap across the scene after it.
        dt = Math.Clamp(dt, 0f, 0.1f);
        LiveCount = 0;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!states.TryGetValue(e, out var s))
            {
                s = new State(e.MaxParticles);
                // Bursts fired before the emitter was first seen count as done; otherwise its
                // whole past total would go off at once.
                s.BurstsSeen = e.BurstTotal;
                states[e] = s;
            }

            s.SeenAt = frame;
            s.EnsureCapacity(e.MaxParticles);
            Step(e, s, dt);
            LiveCount += s.Live;
        }

        // Emitters that left the scene free their arrays now and then, not every frame.
        if (frame % 120 == 0)
        {
            // States not stamped in this very call are dropped, after the loop through the stale
            // list. An emitter that returns later starts with empty slots and its current burst
            // total.
            foreach (var (e, s) in states)
            {
                if (s.SeenAt != frame) stale.Add(e);
            }

            foreach (var e in stale) states.Remove(e);
            stale.Clear();
        }
    }

    /// <remarks><c>density</c> is the share of each emitter's particles drawn, 0 to 1; lower quality draws every other one.</remarks>
    public void Draw(IReadOnlyList<ParticleEmitter> emitters, Camera camera, Vector3 eye, Quaternion rotation, in Frustum frustum, float density)
    {
        // Turns the share into a slot step: 0.5 gives 2 and 0.3 gives 3, while 0.75 rounds to 1
        // and draws everything. The 0.05 floor avoids dividing by zero and limits the step to 20.
        // Skipping by slot shows the same particles from frame to frame, so they don't flicker.
        // This thinning comes on top of Density, which limits how many are started.
        stride = density >= 0.99f ? 1 : Math.Max(1, (int)MathF.Round(1f / Math.Max(0.05f, density)));
        LastDrawCalls = 0;
        lastEye = eye;
        if (emitters.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // rlgl queues vertices and applies state when it flushes, so earlier geometry must go out
        // before culling and depth writes are switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, translucent particles don't cut holes in one another, so they need
        // no sorting for that.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!camera.DrawsLayer(e.SceneObject.Layer) || !states.TryGetValue(e, out var s)) continue;
            var origin = e.Transform.Position;
            // Rain surrounds the camera wherever its emitter stands, so it skips this test. For
            // the others, 12 is added for particles that have flown out: an area 4 wide is tested
            // with radius 16.
            if (e.Kind != ParticleKind.Rain && !frustum.IntersectsSphere(origin, MathF.Max(e.Area.X, e.Area.Z) + 12f)) continue;
            switch (e.Kind)
            {
                case ParticleKind.Rain:
                    DrawRain(e, s);
                    break;
                case ParticleKind.Marker:
                    DrawMarker(e, s, origin, right, up);
                    break;
                default:
                    DrawQuads(e, s, right, up);
                    break;
            }

            LastDrawCalls++;
        }

        // Flushes the particles while their state still holds; restoring it first would draw them
        // with culling and depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Step(ParticleEmitter e, State s, float dt)
    {
        var origin = e.Transform.Position;
        if (e.Kind == ParticleKind.Rain)
        {
            StepRain(e, s, dt);
            return;
        }

        // Age and move the live ones.
        var gravity = e.Kind switch { ParticleKind.Confetti => -5f, ParticleKind.Sparks => -12f, _ => 0f };
        var drag = e.Kind == ParticleKind.Confetti ? 1.6f : 0.2f;
        // Dead slots stay in place and are skipped, so the loop covers the full capacity. Velocity
        // changes before position, and a particle that expires in this step leaves Live here.
        for (var i = 0; i < s.Capacity; i++)
        {
            if (s.Age[i] >= s.Life[i]) continue;
            s.Age[i] += dt;
            var v = s.Velocity[i];
            v.Y += gravity * dt;
            v -= v * Math.Min(1f, drag * dt);
            // Caps the fall speed so paper flutters down; gravity 5 against drag 1.6 would
            // otherwise settle near 3.1.
            if (e.Kind == ParticleKind.Confetti) v.Y = MathF.Max(v.Y, -1.6f);
            s.Velocity[i] = v;
            s.Position[i] += v * dt;
            s.Spin[i] += dt * 6f;
            if (s.Age[i] >= s.Life[i]) s.Live--;
        }

        var toStart = 0;
        if (e.Emitting)
        {
            // Carries the fraction over between frames. At rate 20 and dt 0.016 each step adds
            // 0.32, so the fourth reaches 1.28, starts one particle and keeps 0.28.
            s.Carry += e.Rate * Density * dt;
            toStart = (int)s.Carry;
            s.Carry -= toStart;
        }

        if (e.BurstTotal != s.BurstsSeen)
        {
            // Bursts go off even when Emitting is false. Rounding up keeps small ones visible at
            // low density: 5 at 0.5 starts 3. The cap stops one burst from filling more slots than
            // exist.
            toStart += (int)Math.Ceiling(Math.Min(e.BurstTotal - s.BurstsSeen, e.MaxParticles) * Density);
            s.BurstsSeen = e.BurstTotal;
        }

        for (var n = 0; n < toStart; n++) Spawn(e, s, origin);
    }

    private void Spawn(ParticleEmitter e, State s, Vector3 origin)
    {
        // Slots are handed out in a circle, so a full emitter overwrites its earliest-started
        // particle. A live one replaced here leaves Live first, and the increment at the end evens
        // it out.
        var i = s.Next;
        s.Next = (s.Next + 1) % s.Capacity;
        if (s.Age[i] < s.Life[i]) s.Live--;
        var area = e.Area;
        Vector3 p, v;
        switch (e.Kind)
        {
            case ParticleKind.Marker:
            {
                var a = Rand() * MathF.PI * 2;
                // Starts particles in the outer 15% of the radius, close to the ring DrawMarker
                // paints: an area 4 wide gives 1.7 to 2.
                var r = area.X / 2 * (0.85f + (0.15f * Rand()));
                p = origin + new Vector3(MathF.Cos(a) * r, 0.05f, MathF.Sin(a) * r);
                v = new Vector3(0, 0.6f + Rand(), 0);
                break;
            }

            case ParticleKind.Confetti:
            {
                p = origin + new Vector3((Rand() - 0.5f) * area.X, Rand() * area.Y, (Rand() - 0.5f) * area.Z);
                var a = Rand() * MathF.PI * 2;
                var speed = 2f + (Rand() * 4f);
                v = new Vector3(MathF.Cos(a) * speed, 5f + (Rand() * 5f), MathF.Sin(a) * speed);
                break;
            }

            default:
            {
                p = origin;
                // The added 0.2 keeps Y above zero, so sparks start upwards and Normalize never
                // gets a zero vector.
                var dir = Vector3.Normalize(new Vector3(Rand() - 0.5f, Rand() * 0.8f, Rand() - 0.5f) + new Vector3(0, 0.2f, 0));
                v = dir * (3f + (Rand() * 6f));
                break;
            }
        }

        s.Position[i] = p;
        s.Velocity[i] = v;
        s.Age[i] = 0;
        // Spreads lifetimes from 0.7 to 1.3 times the setting, so a burst doesn't vanish in one
        // frame: 2 s becomes 1.4 to 2.6 s.
        s.Life[i] = e.Lifetime * (0.7f + (0.6f * Rand()));
        s.Spin[i] = Rand() * 6f;
        s.Tint[i] = (byte)(Rand() * 255);
        s.Live++;
    }

    private void StepRain(ParticleEmitter e, State s, float dt)
    {
        // Rain lives in a box that follows the camera; drops that leave it come back in at the top.
        var area = e.Area;
        var centre = lastEye;
        // Rate times lifetime is the steady number of drops: 400 a second for 1.5 s at density 0.5
        // keeps 300, within capacity. Slots below the target are filled and those from it upwards
        // are cleared, so rain that stops emitting ends in the next step.
        var target = e.Emitting ? (int)Math.Min(s.Capacity, Math.Max(1f, e.Rate * e.Lifetime * Density)) : 0;
        var fall = new Vector3(1.2f, -13f, 0.6f);
        for (var i = 0; i < s.Capacity; i++)
        {
            var alive = s.Age[i] < s.Life[i];
            if (!alive && i < target)
            {
                s.Position[i] = centre + new Vector3((Rand() - 0.5f) * area.X, (Rand() - 0.5f) * area.Y, (Rand() - 0.5f) * area.Z);
                // Drops don't age; they last until the target falls below their slot. They start
                // throughout the box, so the rain is there at once.
                s.Life[i] = float.MaxValue;
                s.Age[i] = 0;
                s.Velocity[i] = fall * (0.85f + (0.3f * Rand()));
                s.Live++;
                continue;
            }

            if (!alive) continue;
            if (i >= target)
            {
                s.Age[i] = s.Life[i];
                s.Live--;
                continue;
            }

            var p = s.Position[i] + (s.Velocity[i] * dt);
            var d = p - centre;
            // Shifts a drop by one full box side, so with a width of 20 an offset of 10.4 becomes
            // -9.6. Height wraps one way, since drops above the box fall back into it.
            if (d.Y < -area.Y / 2) p.Y += area.Y;
            if (d.X < -area.X / 2) p.X += area.X;
            else if (d.X > area.X / 2) p.X -= area.X;
            if (d.Z < -area.Z / 2) p.Z += area.Z;
            else if (d.Z > area.Z / 2) p.Z -= area.Z;
            s.Position[i] = p;
        }
    }

    private void DrawRain(ParticleEmitter e, State s)
    {
        var c = e.Color;
        Rlgl.Begin(DrawMode.Lines);
        for (var i = 0; i < s.Capacity; i += stride)
        {
            if (s.Age[i] >= s.Life[i]) continue;
            var p = s.Position[i];
            // The streak covers 0.045 s of travel, about 0.6 long at speed 13, and fades from
            // clear at the tail to the full colour at the drop.
            var tail = p - (s.Velocity[i] * 0.045f);
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Rlgl.Vertex3f(tail.X, tail.Y, tail.Z);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
    }

    private void DrawMarker(ParticleEmitter e, State s, Vector3 origin, Vector3 right, Vector3 up)
    {
        var c = e.Color;
        var radius = e.Area.X / 2;
        // Swings between 0.5 and 1 about every 79 Advance calls. The ring's alpha thus runs from
        // 100 to 200 and the wall's foot from 45 to 90, within a byte.
        var pulse = 0.75f + (0.25f * MathF.Sin((float)frame * 0.08f));
        const int segments = 40;
        Rlgl.Begin(DrawMode.Quads);
        for (var k = 0; k < segments; k++)
        {
            var a0 = k * MathF.PI * 2 / segments;
            var a1 = (k + 1) * MathF.PI * 2 / segments;
            var inner = radius * 0.86f;
            // Raised slightly so the ring doesn't flicker against ground at the emitter's height.
            var y = origin.Y + 0.06f;
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(200 * pulse));
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a0) * inner), y, origin.Z + (MathF.Sin(a0) * inner));
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a0) * radius), y, origin.Z + (MathF.Sin(a0) * radius));
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a1) * radius), y, origin.Z + (MathF.Sin(a1) * radius));
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a1) * inner), y, origin.Z + (MathF.Sin(a1) * inner));
            // A faint glowing wall rising from the ring.
            var h = 1.2f;
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(90 * pulse));
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a0) * radius), y, origin.Z + (MathF.Sin(a0) * radius));
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a0) * radius), y + h, origin.Z + (MathF.Sin(a0) * radius));
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a1) * radius), y + h, origin.Z + (MathF.Sin(a1) * radius));
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(90 * pulse));
            Rlgl.Vertex3f(origin.X + (MathF.Cos(a1) * radius), y, origin.Z + (MathF.Sin(a1) * radius));
        }

        Rlgl.End();
        DrawQuads(e, s, right, up);
    }

    private void DrawQuads(ParticleEmitter e, State s, Vector3 right, Vector3 up)
    {
        var size = e.Size / 2;
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < s.Capacity; i += stride)
        {
            if (s.Age[i] >= s.Life[i]) continue;
            var life = s.Age[i] / s.Life[i];
            var p = s.Position[i];
            Color c;
            Vector3 a, b;
            if (e.Kind == ParticleKind.Confetti)
            {
                c = ConfettiColors[s.Tint[i] % ConfettiColors.Length];
                // Paper scraps tumble: turn the quad's axes by its spin and squash one to fake the flip.
                var spin = s.Spin[i];
                var (sin, cos) = MathF.SinCos(spin);
                a = ((right * cos) + (up * sin)) * size;
                b = ((up * cos) - (right * sin)) * size * MathF.Abs(MathF.Cos(spin * 0.7f));
                // Opaque for the first three quarters of its life, then fading: at 0.9 the alpha
                // is about 102. Other kinds fade evenly from birth.
                c.A = (byte)(255 * Math.Min(1f, (1f - life) * 4f));
            }
            else
            {
                var tint = e.Color;
                c = new Color(tint.R, tint.G, tint.B, (byte)(tint.A * (1f - life)));
                a = right * size;
                b = up * size;
            }

            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X - a.X - b.X, p.Y - a.Y - b.Y, p.Z - a.Z - b.Z);
            Rlgl.Vertex3f(p.X + a.X - b.X, p.Y + a.Y - b.Y, p.Z + a.Z - b.Z);
            Rlgl.Vertex3f(p.X + a.X + b.X, p.Y + a.Y + b.Y, p.Z + a.Z + b.Z);
            Rlgl.Vertex3f(p.X - a.X + b.X, p.Y - a.Y + b.Y, p.Z - a.Z + b.Z);
        }

        Rlgl.End();
    }

    private float Rand()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        // The low 24 bits over 2^24 fit a float exactly, so the result is at least 0 and below 1.
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Parallel arrays in which one index is one particle. New arrays hold zero Age and Life, which
    /// reads as dead.
    /// </summary>
    private sealed class State
    {
        public State(int capacity) => Allocate(capacity);

        public int Capacity { get; private set; }

        public Vector3[] Position { get; private set; } = [];

        public Vector3[] Velocity { get; private set; } = [];

        public float[] Age { get; private set; } = [];

        public float[] Life { get; private set; } = [];

        public float[] Spin { get; private set; } = [];

        public byte[] Tint { get; private set; } = [];

        public int Live { get; set; }

        public int Next { get; set; }

        public float Carry { get; set; }

        public long BurstsSeen { get; set; }

        public long SeenAt { get; set; }

        public void EnsureCapacity(int capacity)
        {
            // Any change of size, smaller or larger, drops the live particles; Carry and
            // BurstsSeen survive, so old bursts don't replay.
            if (capacity != Capacity) Allocate(capacity);
        }

        private void Allocate(int capacity)
        {
            Capacity = capacity;
            Position = new Vector3[capacity];
            Velocity = new Vector3[capacity];
            Age = new float[capacity];
            Life = new float[capacity];
            Spin = new float[capacity];
            Tint = new byte[capacity];
            Live = 0;
            Next = 0;
        }
    }
}
