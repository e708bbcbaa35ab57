using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>A generated mesh uploaded to the GPU, with its bounds for culling.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private GpuMesh(Mesh mesh, System.Numerics.Vector3 min, System.Numerics.Vector3 max, int vertexCount)
    {
        Mesh = mesh;
        Min = min;
        Max = max;
        VertexCount = vertexCount;
    }

    public Mesh Mesh { get; private set; }

    public System.Numerics.Vector3 Min { get; }

    public System.Numerics.Vector3 Max { get; }

    public int VertexCount { get; }

    /// <summary>Uploads <paramref name="g"/>; the CPU copy is freed at once since the renderer never reads it back.</summary>
    public static GpuMesh Upload(MeshGeometry g)
    {
        var n = g.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = n / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
        };
        new ReadOnlySpan<float>(g.Positions, 0, n * 3).CopyTo(new Span<float>(mesh.Vertices, n * 3));
        new ReadOnlySpan<float>(g.Normals, 0, n * 3).CopyTo(new Span<float>(mesh.Normals, n * 3));
        new ReadOnlySpan<float>(g.TexCoords, 0, n * 2).CopyTo(new Span<float>(mesh.TexCoords, n * 2));
        new ReadOnlySpan<byte>(g.Colors, 0, n * 4).CopyTo(new Span<byte>(mesh.Colors, n * 4));
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        var (min, max) = g.ComputeBounds();
        return new GpuMesh(mesh, min, max, n);
    }

    public void Dispose()
    {
        if (Mesh.VaoId == 0) return;
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
    }
}
