/*
 * Checks the triangles MeshGeometry makes from each MeshShape: their bounds, normals, winding,
 * surface area, tints and texture coordinates, and the limits the shape factories enforce. The
 * theories take shape names from Shapes, turn them into shapes with Make and read the vertices
 * back through MeshGeometry. FootprintArea and Polygon supply the expected areas independently of
 * the generated mesh.
 */
using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class MeshShapeTests
{
    /// <summary>
    /// Both switches below end in a catch-all, so a new name needs its own arm in Make, and usually
    /// in FootprintArea. Without one, Make builds the composite and FootprintArea assumes a round
    /// shape of diameter 1.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "plane", "sphere", "cylinder", "capsule", "cone", "wedge", "rbox", "composite"];

    /// <summary>
    /// The composite's box is turned by 0.5 radians about Z, so the bounds test also covers a part
    /// whose corners, not its sides, set the extent.
    /// </summary>
    private static MeshShape Make(string name) => name switch
    {
        "box" => MeshShape.Box,
        "plane" => MeshShape.Plane,
        "sphere" => MeshShape.Sphere,
        "cylinder" => MeshShape.Cylinder,
        "capsule" => MeshShape.CreateCapsule(3f, 12),
        "cone" => MeshShape.Cone,
        "wedge" => MeshShape.Wedge,
        "rbox" => MeshShape.CreateRoundedBox(new Vector3(2f, 1f, 4f), 0.3f),
        _ => MeshShape.Compose("Tree",
            new MeshPart(MeshShape.Cylinder, new Vector3(0, 1, 0), new Vector3(0.4f, 2f, 0.4f), Rgba.White),
            new MeshPart(MeshShape.Box, new Vector3(0.5f, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), new Vector3(3f, 2f, 3f), Rgba.White)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_triangles_fill_the_declared_bounds_exactly(string name)
    {
        var shape = Make(name);
        var g = MeshGeometry.From(shape);
        Assert.True(g.TriangleCount > 0);

        var (min, max) = g.ComputeBounds();
        var (bMin, bMax) = shape.Bounds;
        const float tolerance = 1e-3f;
        Assert.True(Vector3.Distance(min, bMin) <= tolerance, $"min {min} vs bounds {bMin}");
        Assert.True(Vector3.Distance(max, bMax) <= tolerance, $"max {max} vs bounds {bMax}");
        Assert.All(Enumerable.Range(0, g.VertexCount), i =>
        {
            var p = g.GetPosition(i);
            Assert.True(p.X >= bMin.X - 1e-3f && p.Y >= bMin.Y - 1e-3f && p.Z >= bMin.Z - 1e-3f && p.X <= bMax.X + 1e-3f && p.Y <= bMax.Y + 1e-3f && p.Z <= bMax.Z + 1e-3f);
        });
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_has_unit_normals_and_winds_the_same_way_against_its_outward_normal(string name)
    {
        var g = MeshGeometry.From(Make(name));
        for (var t = 0; t < g.TriangleCount; t++)
        {
            // Vertices are not shared through an index: triangle t owns the vertices 3t, 3t + 1
            // and 3t + 2, so triangle 2 reads 6, 7 and 8.
            var (a, b, c) = (g.GetPosition(3 * t), g.GetPosition((3 * t) + 1), g.GetPosition((3 * t) + 2));
            // The three normals are summed without being normalised because only the sign of the
            // dot product below matters. Clockwise winding makes the cross product point inwards,
            // so the dot is negative; the small allowance absorbs rounding and lets a triangle
            // without area pass.
            var outward = g.GetNormal(3 * t) + g.GetNormal((3 * t) + 1) + g.GetNormal((3 * t) + 2);
            Assert.InRange(g.GetNormal(3 * t).Length(), 0.999f, 1.001f);
            // The renderer's mirrored view turns this clockwise winding into the counter-clockwise front faces GL keeps.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) <= 1e-6f, $"triangle {t} of {name} winds the wrong way");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Seen_from_above_and_below_the_surface_covers_the_footprint_once(string name)
    {
        // A closed shape's upward faces, projected onto the ground, cover its footprint exactly once; a missing
        // face or a doubled one shows as too little or too much.
        var shape = Make(name);
        // The composite's box stands over its cylinder, so their footprints overlap and the sums
        // below would count that area twice.
        if (name is "plane" or "composite") return;
        var g = MeshGeometry.From(shape);
        float up = 0, down = 0;
        for (var t = 0; t < g.TriangleCount; t++)
        {
            var (a, b, c) = (g.GetPosition(3 * t), g.GetPosition((3 * t) + 1), g.GetPosition((3 * t) + 2));
            // The Y part of the cross product is twice the signed area of the triangle's
            // projection onto the XZ plane, hence the halving.
            var projected = Vector3.Cross(b - a, c - a).Y / 2;
            var n = g.GetNormal(3 * t) + g.GetNormal((3 * t) + 1) + g.GetNormal((3 * t) + 2);
            // The normals, not the winding, decide which sum a triangle joins. Vertical walls have
            // n.Y of 0 and project to no area, so leaving them out changes nothing.
            if (n.Y > 0) up += MathF.Abs(projected);
            else if (n.Y < 0) down += MathF.Abs(projected);
        }

        var footprint = FootprintArea(name, shape);
        Assert.InRange(up, footprint * 0.99f, footprint * 1.01f);
        Assert.InRange(down, footprint * 0.99f, footprint * 1.01f);
    }

    /// <summary>
    /// A rounded box loses the four corner pieces between a square and its inscribed circle: for 2
    /// by 4 with radius 0.3 that is 8 - 0.858 * 0.09, about 7.92. For the capsule, integer division
    /// rounds the segments down to a multiple of four, so 12 stays 12 and 14 would become 12.
    /// </summary>
    private static float FootprintArea(string name, MeshShape shape) => name switch
    {
        "box" or "wedge" => 1f,
        "rbox" => (shape.Size.X * shape.Size.Z) - ((4 - MathF.PI) * shape.Radius * shape.Radius),
        // Round shapes are polygons of their segment count; a capsule's ends use a multiple of four.
        "capsule" => Polygon(4 * (shape.Segments / 4)),
        _ => Polygon(shape.Segments),
    };

    /// <summary>
    /// Area of a regular polygon with corners on a circle of radius 0.5, where 0.25 is the radius
    /// squared. Twelve sides give 0.5 * 12 * 0.25 * sin(30°) = 0.75, less than the circle's 0.785,
    /// which is too far off for the one percent tolerance.
    /// </summary>
    private static float Polygon(int sides) => 0.5f * sides * 0.25f * MathF.Sin(2 * MathF.PI / sides);

    [Fact]
    public void A_composite_tints_its_parts_and_places_them_by_their_matrices()
    {
        var red = new Rgba(200, 0, 0);
        var shape = MeshShape.Compose("Pair",
            new MeshPart(MeshShape.Box, new Vector3(-2, 0, 0), Vector3.One, Rgba.White),
            new MeshPart(MeshShape.Box, new Vector3(2, 0, 0), new Vector3(1, 3, 1), red));
        var g = new MeshGeometry();
        // The translation lifts both parts by 10, so the box of height 3 spans 8.5 to 11.5 in Y.
        // The tint multiplies each part's own colour: white and red keep their RGB, and both take
        // alpha 128.
        g.Append(shape, Matrix4x4.CreateTranslation(0, 10, 0), new Rgba(255, 255, 255, 128), Vector3.One, 1f);

        var (min, max) = g.ComputeBounds();
        Assert.Equal(new Vector3(-2.5f, 8.5f, -0.5f), min, new Vector3Comparer());
        Assert.Equal(new Vector3(2.5f, 11.5f, 0.5f), max, new Vector3Comparer());
        // Colours take four bytes per vertex; red, green and alpha are compared. The expected
        // order relies on the parts being appended in the order Compose received them.
        var colours = Enumerable.Range(0, g.VertexCount).Select(i => (g.Colors[4 * i], g.Colors[(4 * i) + 1], g.Colors[(4 * i) + 3])).Distinct().ToArray();
        Assert.Equal([((byte)255, (byte)255, (byte)128), ((byte)200, (byte)0, (byte)128)], colours);
    }

    [Fact]
    public void Texture_coordinates_count_metres_so_a_stretched_box_repeats_instead_of_stretching()
    {
        var g = new MeshGeometry();
        // A 10 m long, 2 m wide road slab, one repeat every 2 m.
        g.Append(MeshShape.Box, Matrix4x4.CreateScale(2, 0.2f, 10), Rgba.White, new Vector3(2, 0.2f, 10), 2f);
        // Only the top face is measured, picked by its upward normal, because the sides have other
        // dimensions. Texture coordinates are stored as U, V pairs: U at 2i and V at 2i + 1.
        var topV = Enumerable.Range(0, g.VertexCount).Where(i => g.GetNormal(i).Y > 0.9f).Select(i => g.TexCoords[(2 * i) + 1]).ToArray();
        var topU = Enumerable.Range(0, g.VertexCount).Where(i => g.GetNormal(i).Y > 0.9f).Select(i => g.TexCoords[2 * i]).ToArray();
        // V runs along the 10 m length and gives 10 / 2 = 5 repeats; U runs across the 2 m width
        // and gives 1.
        Assert.Equal(5f, topV.Max() - topV.Min(), 3);
        Assert.Equal(1f, topU.Max() - topU.Min(), 3);
    }

    [Theory]
    [InlineData("cylinder", 0.3f, true)]
    [InlineData("sphere", 1f, true)]
    [InlineData("cone", 0.5f, true)]
    [InlineData("sphere", 4f, false)]
    [InlineData("box", 0.2f, false)]
    public void Merged_scenery_gets_fewer_segments_on_small_round_parts_only(string name, float metres, bool fewer)
    {
        var shape = Make(name);
        // The size is passed both in the matrix, which scales the vertices, and as a separate
        // argument, so the two must agree.
        var size = new Vector3(metres);
        var full = new MeshGeometry();
        full.Append(shape, Matrix4x4.CreateScale(size), Rgba.White, size, 1f);
        var simple = new MeshGeometry();
        simple.Append(shape, Matrix4x4.CreateScale(size), Rgba.White, size, 1f, simplifySmall: true);

        // One assertion serves both kinds of row: where fewer is false, it requires that the flag
        // does not lower the triangle count.
        Assert.Equal(fewer, simple.TriangleCount < full.TriangleCount);
        Assert.True(simple.TriangleCount > 0);
        // Still the same size: simplification drops sides, not extent.
        Assert.Equal(full.ComputeBounds().Max.Y, simple.ComputeBounds().Max.Y, 3);
    }

    [Fact]
    public void Equal_descriptions_share_a_mesh_and_composites_are_their_own()
    {
        Assert.Equal(MeshShape.CreateCylinder(12), MeshShape.CreateCylinder(12));
        Assert.NotEqual(MeshShape.CreateCylinder(12), MeshShape.CreateCylinder(16));
        var part = new MeshPart(MeshShape.Box, Vector3.Zero, Vector3.One, Rgba.White);
        // Both composites get the same name and the same part, so nothing in their description
        // differs; composites compare by identity, not content.
        Assert.NotEqual(MeshShape.Compose("A", part), MeshShape.Compose("A", part));
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 0.1f)]
    [InlineData(1f, 1f, 1f, 0.6f)]
    [InlineData(1f, 1f, 1f, -0.1f)]
    public void A_rounded_box_rejects_empty_sides_and_radii_beyond_half_its_shortest_side(float x, float y, float z, float radius)
    {
        // Each row breaks one rule: a side of 0, a radius of 0.6 above half the shortest side of
        // 1, and a negative radius.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShape.CreateRoundedBox(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_capsule_is_at_least_as_tall_as_it_is_wide_and_round_shapes_need_three_segments()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShape.CreateCapsule(0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShape.CreateSphere(2));
        // The capsule is 1 wide, so a height of 3 gives Y from -1.5 to 1.5, and the height of 0.5
        // refused above would be less than its width.
        Assert.Equal((new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(0.5f, 1.5f, 0.5f)), MeshShape.CreateCapsule(3f).Bounds);
    }
}
