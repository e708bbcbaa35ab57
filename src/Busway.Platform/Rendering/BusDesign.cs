/*
 * Turns a bus look into proportions and colours, then assembles seven meshes from boxes, rounded
 * boxes and cylinders. For picks the figures; the shape accessors go through Get, which runs the
 * part iterators once per look and keeps the result in a static cache. In bus space Z = 0 is
 * mid-length, +Z is forward, heights rise from Y = 0 and the doors are on the -X side. The door
 * and wheel meshes have their own origins, at the hinge's foot and the axle's centre, so they must
 * be placed with the axle and door positions given here.
 */
using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>Proportions and colours of one <see cref="BusLook"/>, and the composite meshes built from them.</summary>
internal sealed record BusDesign(
    BusLook Look,
    float Length,
    float Width,
    float Height,
    float WheelRadius,
    float FrontOverhang,
    float RearOverhang,
    float FloorHeight,
    float WindowBottom,
    float WindowTop,
    float BonnetLength,
    Rgba Paint,
    Rgba Lower,
    Rgba Stripe,
    Rgba Roof,
    int WindowBays)
{
    private static readonly Rgba GlassTint = new(46, 62, 78);
    private static readonly Rgba TrimTint = new(40, 42, 46);
    /// <summary>
    /// Keyed by look alone: a copy of a design with other sizes or colours but the same look gets
    /// the meshes already stored. Read and write it only under the lock in Get.
    /// </summary>
    private static readonly Dictionary<BusLook, Shapes> Cache = [];

    /// <summary>
    /// Overhangs are positive distances inward from each end. For the default design, 11 / 2 - 2.6
    /// puts the front axle at 2.9 and -5.5 + 3.1 the rear one at -2.4.
    /// </summary>
    public float FrontAxleZ => (Length / 2) - FrontOverhang;

    public float RearAxleZ => -(Length / 2) + RearOverhang;

    /// <summary>The front edge of the front door's opening (its hinge), just behind the windscreen.</summary>
    public float FrontDoorZ => (Length / 2) - BonnetLength - 0.25f;

    /// <summary>
    /// The hinge edge, like FrontDoorZ, 0.6 ahead of the midpoint between the axles. With axles at
    /// 2.9 and -2.4 it is 0.25 + 0.6 = 0.85, and the doorway runs back from there to -0.25.
    /// </summary>
    public float MiddleDoorZ => (FrontAxleZ + RearAxleZ) / 2 + 0.6f;

    public const float DoorWidth = 1.1f;

    /// <summary>Length of the passenger box, behind a school bus's bonnet.</summary>
    private float CabinLength => Length - BonnetLength;

    /// <summary>
    /// The bonnet takes its length off the front only, so the cabin's centre moves back by half of
    /// it. School: the cabin is 8.1 long about -0.75, from -4.8 to 3.3, and the bonnet fills 3.3 to
    /// 4.8.
    /// </summary>
    private float CabinCentreZ => -BonnetLength / 2;

    /// <summary>
    /// Looks other than Coach and School get the last set of figures but keep their own Look value,
    /// which the part methods test for City. The arguments are positional and mostly floats, so a
    /// swapped pair would still compile.
    /// </summary>
    public static BusDesign For(BusLook look) => look switch
    {
        BusLook.Coach => new BusDesign(look, 12.4f, 2.55f, 3.5f, 0.52f, 2.7f, 3.2f, 0.45f, 1.55f, 3.05f, 0f,
            new Rgba(28, 64, 140), new Rgba(200, 206, 214), new Rgba(240, 180, 40), new Rgba(220, 224, 230), 7),
        BusLook.School => new BusDesign(look, 9.6f, 2.4f, 2.95f, 0.5f, 2.1f, 2.2f, 0.5f, 1.45f, 2.35f, 1.5f,
            new Rgba(248, 190, 20), new Rgba(248, 190, 20), new Rgba(30, 30, 30), new Rgba(240, 240, 236), 6),
        _ => new BusDesign(look, 11f, 2.5f, 3.05f, 0.5f, 2.6f, 3.1f, 0.32f, 1.15f, 2.55f, 0f,
            new Rgba(214, 48, 44), new Rgba(236, 236, 232), new Rgba(250, 250, 250), new Rgba(230, 230, 226), 6),
    };

    public MeshShape BodyShape() => Get().Body;

    public MeshShape GlassShape() => Get().Glass;

    public MeshShape TrimShape() => Get().Trim;

    public MeshShape HeadLightShape() => Get().HeadLights;

    public MeshShape BrakeLightShape() => Get().BrakeLights;

    public MeshShape DoorShape() => Get().Door;

    public MeshShape WheelShape() => Get().Wheel;

    // Composite meshes are shared by every bus of a look, so each look is built once.
    private Shapes Get()
    {
        // The lock is held through the build, so a second thread asking for the same look waits
        // for the finished meshes instead of building its own.
        lock (Cache)
        {
            if (!Cache.TryGetValue(Look, out var shapes))
            {
                shapes = BuildShapes();
                Cache[Look] = shapes;
            }

            return shapes;
        }
    }

    private Shapes BuildShapes()
    {
        var name = Look.ToString();
        // Shapes takes seven arguments of one type, so this order must match its declaration; a
        // swap would compile and show the wrong mesh.
        return new Shapes(
            MeshShape.Compose(name + "Body", BodyParts().ToArray()),
            MeshShape.Compose(name + "Glass", GlassParts().ToArray()),
            MeshShape.Compose(name + "Trim", TrimParts().ToArray()),
            MeshShape.Compose(name + "HeadLights", HeadLightParts().ToArray()),
            MeshShape.Compose(name + "BrakeLights", BrakeLightParts().ToArray()),
            MeshShape.Compose(name + "Door", DoorParts().ToArray()),
            MeshShape.Compose(name + "Wheel", WheelParts().ToArray()));
    }

    /// <summary>
    /// Takes the centre and the full size, so a box of Width + 0.04 stands out 0.02 on each side of
    /// the body and serves both sides at once.
    /// </summary>
    private static MeshPart Box(float cx, float cy, float cz, float sx, float sy, float sz, Rgba color) =>
        new(MeshShape.Box, new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), color);

    private IEnumerable<MeshPart> BodyParts()
    {
        var bodyBottom = FloorHeight;
        var bodyHeight = Height - bodyBottom;
        // Flat bands below are shortened by this radius at both ends to stay off the shell's
        // rounded corners.
        var radius = Look == BusLook.Coach ? 0.35f : 0.2f;
        // The shell: lower colour up to the windows, paint above, roof on top.
        yield return new MeshPart(MeshShape.CreateRoundedBox(new Vector3(Width, bodyHeight, CabinLength), radius),
            new Vector3(0, bodyBottom + (bodyHeight / 2), CabinCentreZ), Vector3.One, Paint);
        // Overlays differ slightly in width so that their faces do not coincide: lower panel
        // +0.02, glass +0.03, stripe +0.04, pillars +0.05, the wider one showing. The school look
        // has equal colours and needs no panel.
        if (Lower != Paint)
        {
            yield return Box(0, bodyBottom + ((WindowBottom - bodyBottom) / 2), CabinCentreZ, Width + 0.02f, WindowBottom - bodyBottom - 0.1f, CabinLength - (2 * radius), Lower);
        }

        yield return Box(0, WindowBottom - 0.12f, CabinCentreZ, Width + 0.04f, 0.14f, CabinLength - (2 * radius), Stripe);
        if (Look == BusLook.School)
        {
            yield return Box(0, bodyBottom + 0.45f, CabinCentreZ, Width + 0.04f, 0.1f, CabinLength - 0.3f, Stripe);
            yield return Box(0, bodyBottom + 0.75f, CabinCentreZ, Width + 0.04f, 0.1f, CabinLength - 0.3f, Stripe);
            // The bonnet ahead of the windscreen.
            var bonnetZ = (Length / 2) - (BonnetLength / 2);
            yield return new MeshPart(MeshShape.CreateRoundedBox(new Vector3(Width - 0.3f, 1.25f, BonnetLength), 0.2f),
                new Vector3(0, bodyBottom + 0.62f, bonnetZ), Vector3.One, Paint);
            yield return Box(0, bodyBottom + 0.55f, (Length / 2) + 0.01f, Width - 0.9f, 0.5f, 0.04f, TrimTint);
        }

        // The roof piece is sunk 0.02 into the shell so no gap shows, and its corner radius,
        // height / 2.5, stays below half its height.
        var roofHeight = Look == BusLook.Coach ? 0.12f : 0.3f;
        var roofLength = Look == BusLook.City ? CabinLength * 0.35f : CabinLength - 1f;
        var roofZ = Look == BusLook.City ? CabinCentreZ - 0.5f : CabinCentreZ;
        yield return new MeshPart(MeshShape.CreateRoundedBox(new Vector3(Width * 0.8f, roofHeight, roofLength), roofHeight / 2.5f),
            new Vector3(0, Height + (roofHeight / 2) - 0.02f, roofZ), Vector3.One, Roof);

        // Pillars between the side windows, painted over the glass band.
        var glassLength = CabinLength - 1.2f;
        var start = CabinCentreZ - (glassLength / 2);
        // Inclusive, because n bays need n + 1 pillars: 6 bays over 9.8 of glass give 7 pillars
        // about 1.63 apart. WindowBays must be above zero, since it divides the spacing.
        for (var i = 0; i <= WindowBays; i++)
        {
            var z = start + (glassLength * i / WindowBays);
            yield return Box(0, (WindowBottom + WindowTop) / 2, z, Width + 0.05f, WindowTop - WindowBottom, 0.12f, Paint);
        }
    }

    private IEnumerable<MeshPart> GlassParts()
    {
        // Must equal the glass length in BodyParts, or the end pillars no longer sit on the ends
        // of the glass.
        var glassLength = CabinLength - 1.2f;
        var h = WindowTop - WindowBottom;
        var cy = (WindowBottom + WindowTop) / 2;
        yield return Box(0, cy, CabinCentreZ, Width + 0.03f, h, glassLength, GlassTint);
        // Windscreen, deeper than the side windows, and the rear window.
        var frontZ = (Length / 2) - BonnetLength;
        // The screen runs from here to 0.1 above WindowTop, and the box's centre and height both
        // follow from those two edges. Default design: 1.22 to 2.65, so centre 1.935 and height
        // 1.43.
        var screenBottom = Look == BusLook.School ? WindowBottom : FloorHeight + 0.9f;
        yield return Box(0, (screenBottom + WindowTop + 0.1f) / 2, frontZ + 0.01f, Width - 0.25f, WindowTop + 0.1f - screenBottom, 0.04f, GlassTint);
        yield return Box(0, cy + 0.1f, -(Length / 2) - 0.01f, Width - 0.5f, h * 0.6f, 0.04f, GlassTint);
    }

    private IEnumerable<MeshPart> TrimParts()
    {
        var frontZ = Length / 2;
        var backZ = -Length / 2;
        yield return Box(0, FloorHeight + 0.18f, frontZ + 0.02f, Width + 0.04f, 0.3f, 0.16f, TrimTint);
        yield return Box(0, FloorHeight + 0.18f, backZ - 0.02f, Width + 0.04f, 0.3f, 0.16f, TrimTint);
        // Wheel arches, dark so the wheels read against the body.
        foreach (var z in new[] { FrontAxleZ, RearAxleZ })
        {
            // One box across the bus darkens both sides, reaching 0.15 past the tyre in front and
            // behind.
            yield return Box(0, FloorHeight + 0.28f, z, Width + 0.03f, 0.75f, (WheelRadius * 2) + 0.3f, TrimTint);
        }

        // Dark doorways behind the door leaves, seen when they swing open.
        var doorHeight = WindowTop - FloorHeight;
        foreach (var z in new[] { FrontDoorZ, MiddleDoorZ })
        {
            // The door position is the front edge, so the centre lies half a door width behind it.
            // The outer face stands 0.03 off the wall, enough to cover the pillars, which stand
            // out 0.025.
            yield return Box(-(Width / 2) - 0.01f, FloorHeight + (doorHeight / 2), z - (DoorWidth / 2), 0.04f, doorHeight, DoorWidth - 0.04f, new Rgba(22, 24, 28));
        }

        // Mirrors on arms at the front corners.
        var mirrorZ = frontZ - BonnetLength - 0.1f;
        yield return Box(-(Width / 2) - 0.25f, WindowTop - 0.3f, mirrorZ + 0.25f, 0.08f, 0.45f, 0.2f, TrimTint);
        yield return Box((Width / 2) + 0.25f, WindowTop - 0.3f, mirrorZ + 0.25f, 0.08f, 0.45f, 0.2f, TrimTint);
        // A single bar carries both mirrors: Width + 0.5 ends exactly at their centres.
        yield return Box(0, WindowTop - 0.05f, mirrorZ + 0.2f, Width + 0.5f, 0.05f, 0.05f, TrimTint);
    }

    private IEnumerable<MeshPart> HeadLightParts()
    {
        var z = (Length / 2) + 0.02f;
        // The school look's lamps sit higher, on the front of its bonnet.
        var y = FloorHeight + (Look == BusLook.School ? 0.95f : 0.55f);
        var white = new Rgba(255, 250, 220);
        yield return Box(-(Width / 2) + 0.35f, y, z, 0.4f, 0.18f, 0.05f, white);
        yield return Box((Width / 2) - 0.35f, y, z, 0.4f, 0.18f, 0.05f, white);
        // The sign belongs to the headlight mesh, so whatever a caller does to that mesh also
        // affects the sign.
        if (Look == BusLook.City)
        {
            // The route sign over the windscreen.
            yield return Box(0, Height - 0.22f, z - 0.02f, Width - 0.6f, 0.26f, 0.05f, new Rgba(255, 176, 40));
        }
    }

    private IEnumerable<MeshPart> BrakeLightParts()
    {
        var z = (-Length / 2) - 0.02f;
        var red = new Rgba(230, 30, 24);
        yield return Box(-(Width / 2) + 0.22f, FloorHeight + 0.75f, z, 0.22f, 0.5f, 0.05f, red);
        yield return Box((Width / 2) - 0.22f, FloorHeight + 0.75f, z, 0.22f, 0.5f, 0.05f, red);
    }

    /// <summary>A door leaf hanging back from its hinge (-Z), in the hinge's axes; glass above, paint below.</summary>
    private IEnumerable<MeshPart> DoorParts()
    {
        // Y = 0 is the leaf's foot and Z = 0 its hinge edge, so turning the mesh about its own Y
        // axis swings it. The leaf is 0.05 taller than the dark doorway and overlaps its top.
        var h = WindowTop - FloorHeight + 0.05f;
        var glassFrom = 0.55f;
        yield return Box(0, glassFrom / 2, -DoorWidth / 2, 0.06f, glassFrom, DoorWidth, Paint);
        yield return Box(0, glassFrom + ((h - glassFrom) / 2), -DoorWidth / 2, 0.05f, h - glassFrom, DoorWidth - 0.1f, GlassTint);
        yield return Box(0, h - 0.04f, -DoorWidth / 2, 0.07f, 0.08f, DoorWidth, Paint);
        // The frame is 0.07 thick against 0.05 for the glass, so it covers the pane's edges on
        // both faces.
        yield return Box(0, glassFrom + ((h - glassFrom) / 2), -0.04f, 0.07f, h - glassFrom, 0.08f, Paint);
        yield return Box(0, glassFrom + ((h - glassFrom) / 2), -DoorWidth + 0.04f, 0.07f, h - glassFrom, 0.08f, Paint);
    }

    /// <summary>A wheel with its axle along X: tyre, rim, hub and a spoke bar so its spin shows.</summary>
    private IEnumerable<MeshPart> WheelParts()
    {
        // A quarter turn about Z lays the cylinder's Y axis along X; the Y scale below therefore
        // sets the width along the axle.
        var axleX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var d = WheelRadius * 2;
        var tyre = MeshShape.CreateCylinder(18);
        yield return new MeshPart(tyre, Vector3.Zero, axleX, new Vector3(d, 0.34f, d), new Rgba(34, 34, 36));
        // Each smaller disc is wider than the one around it (0.34, 0.36, 0.4), so rim and hub
        // stand out of the tyre instead of being hidden inside.
        yield return new MeshPart(tyre, Vector3.Zero, axleX, new Vector3(d * 0.62f, 0.36f, d * 0.62f), new Rgba(190, 192, 198));
        yield return new MeshPart(tyre, Vector3.Zero, axleX, new Vector3(d * 0.25f, 0.4f, d * 0.25f), new Rgba(120, 122, 128));
        // The boxes are not rotated, so X is already the axle direction. At 0.38 wide the crossed
        // bars show above the rim but below the hub, and 0.56 of the diameter keeps them inside
        // the rim's 0.62.
        yield return new MeshPart(MeshShape.Box, Vector3.Zero, new Vector3(0.38f, d * 0.56f, 0.08f), new Rgba(90, 92, 98));
        yield return new MeshPart(MeshShape.Box, Vector3.Zero, new Vector3(0.38f, 0.08f, d * 0.56f), new Rgba(90, 92, 98));
    }

    private sealed record Shapes(MeshShape Body, MeshShape Glass, MeshShape Trim, MeshShape HeadLights, MeshShape BrakeLights, MeshShape Door, MeshShape Wheel);
}
