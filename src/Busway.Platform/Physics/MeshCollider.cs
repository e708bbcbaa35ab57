using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

/// <summary>
/// Static triangle geometry (roads, kerbs, ground) in the object's local space. It never moves with a body and is
/// never a trigger: under a <see cref="RigidBody"/> or with <see cref="Collider.IsTrigger"/> it is left out with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] triangles = [];

    /// <summary>Vertex positions in metres, local to the object.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    internal override bool IsConvex => false;

    /// <summary>Sets the triangles; applies at the next physics step.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Count % 3 != 0)
            throw new ArgumentException($"Mesh collider on {SceneObject.Name}: the index count {meshTriangles.Count} is not a multiple of 3.", nameof(meshTriangles));
        for (var i = 0; i < meshTriangles.Count; i++)
        {
            if (meshTriangles[i] < 0 || meshTriangles[i] >= meshVertices.Count)
                throw new ArgumentException($"Mesh collider on {SceneObject.Name}: index {i} refers to vertex {meshTriangles[i]} of {meshVertices.Count}.", nameof(meshTriangles));
        }

        vertices = [.. meshVertices];
        triangles = [.. meshTriangles];
        MarkChanged();
    }

    /// <summary>A flat rectangle of <paramref name="sizeX"/> by <paramref name="sizeZ"/> metres in the local XZ plane, facing up.</summary>
    public void SetPlane(float sizeX, float sizeZ)
    {
        float x = sizeX / 2, z = sizeZ / 2;
        SetMesh([new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z)], [0, 2, 1, 0, 3, 2]);
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (triangles.Length == 0) return;
        var placed = new JVector[vertices.Length];
        var c = ScaledCenter(scale);
        for (var i = 0; i < vertices.Length; i++)
        {
            placed[i] = JitterMath.ToJ(offset + Vector3.Transform((vertices[i] * scale) + c, rotation));
        }

        var mesh = new TriangleMesh(placed, triangles, false);
        for (var i = 0; i < triangles.Length / 3; i++) output.Add(new TriangleShape(mesh, i));
    }
}
