using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The lightning bolt of <see cref="SceneLighting.BoltIntensity"/>: a jagged bright ribbon from the cloud base
/// down to <see cref="SceneLighting.BoltPosition"/>, with two side forks, shaped by <see cref="SceneLighting.BoltSeed"/>.
/// The shape is worked out once per seed into fixed arrays, so drawing it allocates nothing.
/// </summary>
internal sealed class BoltRenderer
{
    private const float CloudBase = 140f;
    private const int Steps = 18;
    private const int ForkSteps = 6;
    private readonly Vector3[] trunk = new Vector3[Steps + 1];
    private readonly Vector3[] forkA = new Vector3[ForkSteps + 1];
    private readonly Vector3[] forkB = new Vector3[ForkSteps + 1];
    private int shapedSeed = int.MinValue;
    private Vector3 shapedAt;

    public void Draw(SceneLighting lighting, Vector3 eye)
    {
        var intensity = lighting.BoltIntensity;
        if (intensity <= 0.001f) return;
        if (lighting.BoltSeed != shapedSeed || lighting.BoltPosition != shapedAt) Shape(lighting.BoltSeed, lighting.BoltPosition);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var glow = (int)(110 * intensity);
        var core = (int)(255 * intensity);
        Ribbon(trunk, eye, 2.6f, new Color(170, 190, 255, glow));
        Ribbon(trunk, eye, 0.7f, new Color(255, 255, 255, core));
        Ribbon(forkA, eye, 0.45f, new Color(235, 240, 255, core));
        Ribbon(forkB, eye, 0.35f, new Color(235, 240, 255, core));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Shape(int seed, Vector3 ground)
    {
        shapedSeed = seed;
        shapedAt = ground;
        var s = (uint)seed * 747796405u + 2891336453u;
        float Next()
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            return ((s & 0xFFFF) / 65535f) - 0.5f;
        }

        var offset = Vector3.Zero;
        for (var i = 0; i <= Steps; i++)
        {
            var t = i / (float)Steps;
            if (i > 0 && i < Steps) offset += new Vector3(Next() * 14f, 0, Next() * 14f);
            // Pulled back to the strike point at the bottom so the bolt lands where it was asked to.
            var pull = i == Steps ? Vector3.Zero : offset * (1f - (t * t));
            trunk[i] = ground + new Vector3(pull.X, CloudBase * (1f - t), pull.Z);
        }

        Fork(forkA, trunk[Steps / 3], Next);
        Fork(forkB, trunk[Steps / 2], Next);
    }

    private static void Fork(Vector3[] into, Vector3 from, Func<float> next)
    {
        var dir = Vector3.Normalize(new Vector3(next(), -0.9f, next()));
        var p = from;
        for (var i = 0; i <= ForkSteps; i++)
        {
            into[i] = p;
            p += (dir * 7f) + new Vector3(next() * 5f, 0, next() * 5f);
        }
    }

    /// <summary>A strip of quads along <paramref name="points"/>, turned to face the eye.</summary>
    private static void Ribbon(Vector3[] points, Vector3 eye, float width, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var along = b - a;
            var side = Vector3.Cross(along, eye - a);
            if (side.LengthSquared() < 1e-6f) continue;
            side = Vector3.Normalize(side) * (width / 2);
            Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
            Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
            Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
            Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
        }
    }
}
