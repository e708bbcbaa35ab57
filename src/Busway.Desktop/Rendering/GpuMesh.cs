using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A generated mesh uploaded to the GPU as indexed triangles, with its bounds for culling. Identical vertices are
/// shared, so a software rasteriser shades each once; meshes over 65,535 distinct vertices (raylib's 16-bit
/// indices) are split into several parts.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVertices = 65535;
    private readonly Mesh[] parts;

    private GpuMesh(Mesh[] parts, Vector3 min, Vector3 max, int triangles)
    {
        this.parts = parts;
        Min = min;
        Max = max;
        TriangleCount = triangles;
    }

    /// <summary>The raylib meshes to draw, one draw call each.</summary>
    public ReadOnlySpan<Mesh> Parts => parts;

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public int TriangleCount { get; }

    public static GpuMesh Upload(MeshGeometry g)
    {
        var uploaded = new List<Mesh>();
        var lookup = new Dictionary<VertexKey, ushort>();
        var unique = new List<int>();
        var indices = new List<ushort>();
        for (var t = 0; t < g.TriangleCount; t++)
        {
            // A triangle adds at most three vertices; start a new part before the indices would overflow.
            if (unique.Count > MaxVertices - 3)
            {
                uploaded.Add(UploadPart(g, unique, indices));
                lookup.Clear();
                unique.Clear();
                indices.Clear();
            }

            for (var k = 0; k < 3; k++)
            {
                var v = (3 * t) + k;
                var key = new VertexKey(g, v);
                if (!lookup.TryGetValue(key, out var index))
                {
                    index = (ushort)unique.Count;
                    lookup[key] = index;
                    unique.Add(v);
                }

                indices.Add(index);
            }
        }

        if (indices.Count > 0) uploaded.Add(UploadPart(g, unique, indices));
        var (min, max) = g.ComputeBounds();
        return new GpuMesh(uploaded.ToArray(), min, max, g.TriangleCount);
    }

    public void Dispose()
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].VaoId == 0) continue;
            Raylib.UnloadMesh(parts[i]);
            parts[i] = default;
        }
    }

    private static Mesh UploadPart(MeshGeometry g, List<int> unique, List<ushort> indices)
    {
        var n = unique.Count;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        for (var i = 0; i < n; i++)
        {
            var v = unique[i];
            for (var c = 0; c < 3; c++)
            {
                mesh.Vertices[(3 * i) + c] = g.Positions[(3 * v) + c];
                mesh.Normals[(3 * i) + c] = g.Normals[(3 * v) + c];
            }

            mesh.TexCoords[2 * i] = g.TexCoords[2 * v];
            mesh.TexCoords[(2 * i) + 1] = g.TexCoords[(2 * v) + 1];
            for (var c = 0; c < 4; c++) mesh.Colors[(4 * i) + c] = g.Colors[(4 * v) + c];
        }

        for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        // The GPU has its copy and the renderer never reads these back. The indices stay: raylib draws a mesh
        // as indexed only while its index pointer is set (UnloadMesh frees them).
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }

    /// <summary>Everything a vertex carries, for finding duplicates.</summary>
    private readonly record struct VertexKey(Vector3 Position, Vector3 Normal, Vector2 Uv, uint Color)
    {
        public VertexKey(MeshGeometry g, int v)
            : this(g.GetPosition(v), g.GetNormal(v), new Vector2(g.TexCoords[2 * v], g.TexCoords[(2 * v) + 1]),
                (uint)(g.Colors[4 * v] | (g.Colors[(4 * v) + 1] << 8) | (g.Colors[(4 * v) + 2] << 16) | (g.Colors[(4 * v) + 3] << 24)))
        {
        }
    }
}
