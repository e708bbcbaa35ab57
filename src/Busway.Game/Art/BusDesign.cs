using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Game.Art;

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
    private static readonly Rgba GlassTint = new(78, 104, 124);
    private static readonly Rgba TrimTint = new(40, 42, 46);
    private static readonly Rgba FloorTint = new(58, 60, 64);
    private static readonly Rgba DashTint = new(34, 36, 40);
    private static readonly MeshShape CornerPost = MeshShape.CreateCylinder(8);
    private static readonly Dictionary<BusDesign, Shapes> Cache = [];

    /// <summary>The paint scheme's name when it is not the look's own ("" for the own); it names the meshes.</summary>
    public string Livery { get; init; } = "";

    /// <summary>This look in <paramref name="livery"/>'s colours.</summary>
    public BusDesign In(BusLivery livery)
    {
        ArgumentNullException.ThrowIfNull(livery);
        return this with { Livery = livery.Name, Paint = livery.Paint, Lower = livery.Lower, Stripe = livery.Stripe, Roof = livery.Roof };
    }

    public float FrontAxleZ => (Length / 2) - FrontOverhang;

    public float RearAxleZ => -(Length / 2) + RearOverhang;

    /// <summary>The front edge of the front door's opening (its hinge), just behind the windscreen.</summary>
    public float FrontDoorZ => (Length / 2) - BonnetLength - 0.25f;

    public float MiddleDoorZ => (FrontAxleZ + RearAxleZ) / 2 + 0.6f;

    public const float DoorWidth = 1.1f;

    /// <summary>The side the doors are on, +1 for +X: the right, the kerb side in the town's right-hand traffic.</summary>
    public const float DoorSide = 1f;

    /// <summary>Thickness of the shell's walls, roof and faces in metres.</summary>
    public const float Wall = 0.08f;

    /// <summary>Where the driver's hips rest, in the model's metres: front left, behind the windscreen, clear of the front door on the right.</summary>
    public Vector3 DriverSeat => new(-DoorSide * ((Width / 2) - 0.7f), 0.95f, CabinFrontZ - 1.35f);

    /// <summary>The windscreen's plane: the front face of the passenger box.</summary>
    public float CabinFrontZ => (Length / 2) - BonnetLength;

    public float CabinBackZ => -Length / 2;

    public float ScreenBottom => Look == BusLook.School ? WindowBottom : FloorHeight + 0.9f;

    public float ScreenTop => WindowTop + 0.1f;

    /// <summary>The side windows run between these two planes; the band ahead and behind is solid.</summary>
    public float SideGlassBack => CabinBackZ + 0.6f;

    public float SideGlassFront => CabinFrontZ - 0.6f;

    private float RearWindowBottom => ((WindowBottom + WindowTop) / 2) + 0.1f - (0.3f * (WindowTop - WindowBottom));

    private float RearWindowTop => ((WindowBottom + WindowTop) / 2) + 0.1f + (0.3f * (WindowTop - WindowBottom));

    private float CornerRadius => Look == BusLook.Coach ? 0.18f : 0.12f;

    private float RowPitch => Look == BusLook.Coach ? 0.95f : 1.05f;

    private Rgba SeatTint => Look switch
    {
        BusLook.Coach => new Rgba(70, 44, 48),
        BusLook.School => new Rgba(96, 58, 40),
        _ => new Rgba(44, 62, 104),
    };

    /// <summary>Length of the passenger box, behind a school bus's bonnet.</summary>
    private float CabinLength => Length - BonnetLength;

    private float CabinCentreZ => -BonnetLength / 2;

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

    public MeshShape InteriorShape() => Get().Interior;

    public MeshShape TrimShape() => Get().Trim;

    public MeshShape HeadLightShape() => Get().HeadLights;

    public MeshShape BrakeLightShape() => Get().BrakeLights;

    public MeshShape DoorShape() => Get().Door;

    public MeshShape DoorGlassShape() => Get().DoorGlass;

    public MeshShape WheelShape() => Get().Wheel;

    // Composite meshes are shared by every bus of a look, so each look is built once.
    private Shapes Get()
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(this, out var shapes))
            {
                shapes = BuildShapes();
                Cache[this] = shapes;
            }

            return shapes;
        }
    }

    private Shapes BuildShapes()
    {
        var name = Look.ToString() + Livery;
        return new Shapes(
            MeshShape.Compose(name + "Body", BodyParts().ToArray()),
            MeshShape.Compose(name + "Glass", GlassParts().ToArray()),
            MeshShape.Compose(name + "Interior", InteriorParts().ToArray()),
            MeshShape.Compose(name + "Trim", TrimParts().ToArray()),
            MeshShape.Compose(name + "HeadLights", HeadLightParts().ToArray()),
            MeshShape.Compose(name + "BrakeLights", BrakeLightParts().ToArray()),
            MeshShape.Compose(name + "Door", DoorParts().ToArray()),
            MeshShape.Compose(name + "DoorGlass", DoorGlassParts().ToArray()),
            MeshShape.Compose(name + "Wheel", WheelParts().ToArray()));
    }

    private static MeshPart Box(float cx, float cy, float cz, float sx, float sy, float sz, Rgba color) =>
        new(MeshShape.Box, new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), color);

    // A box given by its extents rather than its centre and size.
    private static MeshPart Span(float x0, float x1, float y0, float y1, float z0, float z1, Rgba color) =>
        Box((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2, MathF.Abs(x1 - x0), MathF.Abs(y1 - y0), MathF.Abs(z1 - z0), color);

    /// <summary>
    /// A strip of side wall on both sides from <paramref name="inset"/> inside to <paramref name="proud"/> outside the
    /// body's side; on the door side it is cut away where the doorways are when <paramref name="openAtDoors"/>.
    /// </summary>
    private IEnumerable<MeshPart> Sides(float y0, float y1, float z0, float z1, float inset, float proud, Rgba color, bool openAtDoors = true)
    {
        var half = Width / 2;
        yield return Span(-DoorSide * (half - inset), -DoorSide * (half + proud), y0, y1, z0, z1, color);
        foreach (var (a, b) in OutsideDoors(z0, z1, openAtDoors))
        {
            yield return Span(DoorSide * (half + proud), DoorSide * (half - inset), y0, y1, a, b, color);
        }
    }

    /// <summary>The pieces of [z0, z1] along the door side that are not doorways.</summary>
    private List<(float, float)> OutsideDoors(float z0, float z1, bool cut)
    {
        var pieces = new List<(float, float)> { (z0, z1) };
        if (!cut) return pieces;
        foreach (var hinge in new[] { FrontDoorZ, MiddleDoorZ })
        {
            var (d0, d1) = (hinge - DoorWidth, hinge);
            var next = new List<(float, float)>();
            foreach (var (a, b) in pieces)
            {
                if (d1 <= a || d0 >= b)
                {
                    next.Add((a, b));
                    continue;
                }

                if (d0 - a > 0.02f) next.Add((a, d0));
                if (b - d1 > 0.02f) next.Add((d1, b));
            }

            pieces = next;
        }

        return pieces;
    }

    private bool InDoorway(float z, float margin) =>
        new[] { FrontDoorZ, MiddleDoorZ }.Any(hinge => z > hinge - DoorWidth - margin && z < hinge + margin);

    private IEnumerable<MeshPart> BodyParts()
    {
        var half = Width / 2;
        var bottom = FloorHeight;
        var r = CornerRadius;
        var (front, back) = (CabinFrontZ, CabinBackZ);
        // The shell is hollow: walls below and above the window band, front and rear faces around the windscreen
        // and rear window, a roof, and pillars between the side windows, so the glass shows the cab inside.
        foreach (var (x, z) in new[] { (-1f, front - r), (1f, front - r), (-1f, back + r), (1f, back + r) })
        {
            yield return new MeshPart(CornerPost, new Vector3(x * (half - r), (bottom + Height) / 2, z), new Vector3(2 * r, Height - bottom, 2 * r), Paint);
        }

        foreach (var p in Sides(bottom, WindowBottom, back + r, front - r, Wall, 0, Lower)) yield return p;
        foreach (var p in Sides(WindowTop, Height, back + r, front - r, Wall, 0, Paint, openAtDoors: false)) yield return p;
        var inner = half - r;
        yield return Span(-inner, inner, bottom, ScreenBottom, front - Wall, front, Paint);
        yield return Span(-inner, inner, ScreenTop, Height, front - Wall, front, Paint);
        yield return Span(-inner, inner, bottom, RearWindowBottom, back, back + Wall, Paint);
        yield return Span(-inner, inner, RearWindowTop, Height, back, back + Wall, Paint);
        yield return Span(-half, half, Height - Wall, Height, back + r, front - r, Paint);
        yield return Span(-inner, inner, Height - Wall, Height, back, front, Paint);

        // Solid ends of the window band, then pillars between the side windows.
        foreach (var p in Sides(WindowBottom, WindowTop, back + r, SideGlassBack, Wall, 0, Paint)) yield return p;
        foreach (var p in Sides(WindowBottom, WindowTop, SideGlassFront, front - r, Wall, 0, Paint)) yield return p;
        for (var i = 1; i < WindowBays; i++)
        {
            var z = SideGlassBack + ((SideGlassFront - SideGlassBack) * i / WindowBays);
            yield return Span(-DoorSide * (half - Wall), -DoorSide * (half + 0.025f), WindowBottom, WindowTop, z - 0.06f, z + 0.06f, Paint);
            if (!InDoorway(z, 0.06f)) yield return Span(DoorSide * (half + 0.025f), DoorSide * (half - Wall), WindowBottom, WindowTop, z - 0.06f, z + 0.06f, Paint);
        }

        foreach (var p in Sides(WindowBottom - 0.19f, WindowBottom - 0.05f, back + r, front - r, 0.02f, 0.02f, Stripe)) yield return p;
        if (Look == BusLook.School)
        {
            foreach (var y in new[] { bottom + 0.45f, bottom + 0.75f })
            {
                foreach (var p in Sides(y - 0.05f, y + 0.05f, back + 0.15f, front - 0.15f, 0.02f, 0.02f, Stripe)) yield return p;
            }

            // The bonnet ahead of the windscreen.
            var bonnetZ = (Length / 2) - (BonnetLength / 2);
            yield return new MeshPart(MeshShape.CreateRoundedBox(new Vector3(Width - 0.3f, 1.25f, BonnetLength), 0.2f),
                new Vector3(0, bottom + 0.62f, bonnetZ), Vector3.One, Paint);
            yield return Box(0, bottom + 0.55f, (Length / 2) + 0.01f, Width - 0.9f, 0.5f, 0.04f, TrimTint);
        }

        var roofHeight = Look == BusLook.Coach ? 0.12f : 0.3f;
        var roofLength = Look == BusLook.City ? CabinLength * 0.35f : CabinLength - 1f;
        var roofZ = Look == BusLook.City ? CabinCentreZ - 0.5f : CabinCentreZ;
        yield return new MeshPart(MeshShape.CreateRoundedBox(new Vector3(Width * 0.8f, roofHeight, roofLength), roofHeight / 2.5f),
            new Vector3(0, Height + (roofHeight / 2) - 0.02f, roofZ), Vector3.One, Roof);
    }

    private IEnumerable<MeshPart> GlassParts()
    {
        var half = Width / 2;
        foreach (var p in Sides(WindowBottom, WindowTop, SideGlassBack, SideGlassFront, 0.04f, 0.01f, GlassTint)) yield return p;
        var inner = half - CornerRadius;
        yield return Span(-inner, inner, ScreenBottom, ScreenTop, CabinFrontZ - 0.04f, CabinFrontZ + 0.01f, GlassTint);
        yield return Span(-inner, inner, RearWindowBottom, RearWindowTop, CabinBackZ - 0.01f, CabinBackZ + 0.04f, GlassTint);
    }

    /// <summary>The cab inside the shell: a floor, rows of seats, the driver's seat and the dashboard.</summary>
    private IEnumerable<MeshPart> InteriorParts()
    {
        var inner = (Width / 2) - Wall;
        var floor = FloorHeight + 0.06f;
        var (front, back) = (CabinFrontZ, CabinBackZ);
        yield return Span(-inner, inner, FloorHeight, floor, back + Wall, front - Wall, FloorTint);
        yield return Span(-inner, inner, floor, ScreenBottom - 0.02f, front - 0.55f, front - Wall, DashTint);

        var seat = DriverSeat;
        yield return Span(seat.X - 0.25f, seat.X + 0.25f, seat.Y - 0.2f, seat.Y - 0.06f, seat.Z - 0.25f, seat.Z + 0.2f, SeatTint);
        yield return Span(seat.X - 0.25f, seat.X + 0.25f, seat.Y - 0.2f, seat.Y + 0.65f, seat.Z - 0.36f, seat.Z - 0.24f, SeatTint);

        // Passenger rows behind the driver, a bench for a seat pair each side of the aisle (cushion and back), none
        // over a wheel arch or in a doorway.
        foreach (var (z, side) in SeatRows())
        {
            var (x0, x1) = (side * Aisle, side * (inner - 0.04f));
            yield return Span(x0, x1, Cushion - 0.12f, Cushion, z - 0.3f, z + 0.18f, SeatTint);
            yield return Span(x0, x1, Cushion, Cushion + 0.62f, z - 0.3f, z - 0.2f, SeatTint);
        }
    }

    private const float Aisle = 0.32f;

    /// <summary>Height of the seat cushions' top, in the model's metres.</summary>
    public float Cushion => FloorHeight + 0.06f + 0.42f;

    /// <summary>Each passenger bench: the z of its back's front and its side of the aisle (-1 or +1).</summary>
    private IEnumerable<(float Z, float Side)> SeatRows()
    {
        for (var z = DriverSeat.Z - 1.2f; z > CabinBackZ + 0.5f; z -= RowPitch)
        {
            if (MathF.Abs(z - FrontAxleZ) < WheelRadius + 0.3f || MathF.Abs(z - RearAxleZ) < WheelRadius + 0.3f) continue;
            foreach (var side in new[] { -1f, 1f })
            {
                if (side == DoorSide && InDoorway(z, 0.4f)) continue;
                yield return (z, side);
            }
        }
    }

    /// <summary>
    /// Where each passenger seat's sitter has its hips, on the cushion's middle and facing +Z, in the model's
    /// metres. A bus fills as people spread out in one: the window seats first, taking the benches from the front
    /// and the back in turn, then the aisle seats the same way.
    /// </summary>
    public IReadOnlyList<Vector3> PassengerSeats()
    {
        var inner = (Width / 2) - Wall - 0.04f;
        var w = inner - Aisle;
        var benches = SeatRows().ToList();
        var spread = new List<(float Z, float Side)>();
        for (int front = 0, back = benches.Count - 1; front <= back; front++, back--)
        {
            spread.Add(benches[front]);
            if (back != front) spread.Add(benches[back]);
        }

        return
        [
            .. spread.Select(b => new Vector3(b.Side * (Aisle + (w * 0.75f)), Cushion, b.Z - 0.02f)),
            .. spread.Select(b => new Vector3(b.Side * (Aisle + (w * 0.25f)), Cushion, b.Z - 0.02f)),
        ];
    }

    private IEnumerable<MeshPart> TrimParts()
    {
        var frontZ = Length / 2;
        var backZ = -Length / 2;
        yield return Box(0, FloorHeight + 0.18f, frontZ + 0.02f, Width + 0.04f, 0.3f, 0.16f, TrimTint);
        yield return Box(0, FloorHeight + 0.18f, backZ - 0.02f, Width + 0.04f, 0.3f, 0.16f, TrimTint);
        // Wheel arches, dark so the wheels read against the body; one each side, so none crosses the cab.
        foreach (var z in new[] { FrontAxleZ, RearAxleZ })
        {
            var length = (WheelRadius * 2) + 0.3f;
            foreach (var p in Sides(FloorHeight - 0.095f, FloorHeight + 0.655f, z - (length / 2), z + (length / 2), 0.55f, 0.015f, TrimTint, openAtDoors: false)) yield return p;
        }

        // Mirrors on arms at the front corners.
        var mirrorZ = frontZ - BonnetLength - 0.1f;
        yield return Box(-(Width / 2) - 0.25f, WindowTop - 0.3f, mirrorZ + 0.25f, 0.08f, 0.45f, 0.2f, TrimTint);
        yield return Box((Width / 2) + 0.25f, WindowTop - 0.3f, mirrorZ + 0.25f, 0.08f, 0.45f, 0.2f, TrimTint);
        yield return Box(0, WindowTop - 0.05f, mirrorZ + 0.2f, Width + 0.5f, 0.05f, 0.05f, TrimTint);
    }

    private IEnumerable<MeshPart> HeadLightParts()
    {
        var z = (Length / 2) + 0.02f;
        var y = FloorHeight + (Look == BusLook.School ? 0.95f : 0.55f);
        var white = new Rgba(255, 250, 220);
        yield return Box(-(Width / 2) + 0.35f, y, z, 0.4f, 0.18f, 0.05f, white);
        yield return Box((Width / 2) - 0.35f, y, z, 0.4f, 0.18f, 0.05f, white);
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

    /// <summary>A door leaf hanging back from its hinge (-Z), in the hinge's axes: paint below and a frame round the glass.</summary>
    private IEnumerable<MeshPart> DoorParts()
    {
        var h = DoorHeight;
        yield return Box(0, DoorGlassFrom / 2, -DoorWidth / 2, 0.06f, DoorGlassFrom, DoorWidth, Paint);
        yield return Box(0, h - 0.04f, -DoorWidth / 2, 0.07f, 0.08f, DoorWidth, Paint);
        yield return Box(0, DoorGlassFrom + ((h - DoorGlassFrom) / 2), -0.04f, 0.07f, h - DoorGlassFrom, 0.08f, Paint);
        yield return Box(0, DoorGlassFrom + ((h - DoorGlassFrom) / 2), -DoorWidth + 0.04f, 0.07f, h - DoorGlassFrom, 0.08f, Paint);
    }

    /// <summary>The door leaf's window, drawn see-through like the rest of the glass.</summary>
    private IEnumerable<MeshPart> DoorGlassParts()
    {
        var h = DoorHeight;
        yield return Box(0, DoorGlassFrom + ((h - DoorGlassFrom) / 2), -DoorWidth / 2, 0.04f, h - DoorGlassFrom - 0.08f, DoorWidth - 0.16f, GlassTint);
    }

    private float DoorHeight => WindowTop - FloorHeight + 0.05f;

    private const float DoorGlassFrom = 0.55f;

    /// <summary>A wheel with its axle along X: tyre, rim, hub and a spoke bar so its spin shows.</summary>
    private IEnumerable<MeshPart> WheelParts()
    {
        var axleX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var d = WheelRadius * 2;
        var tyre = MeshShape.CreateCylinder(18);
        yield return new MeshPart(tyre, Vector3.Zero, axleX, new Vector3(d, 0.34f, d), new Rgba(34, 34, 36));
        yield return new MeshPart(tyre, Vector3.Zero, axleX, new Vector3(d * 0.62f, 0.36f, d * 0.62f), new Rgba(190, 192, 198));
        yield return new MeshPart(tyre, Vector3.Zero, axleX, new Vector3(d * 0.25f, 0.4f, d * 0.25f), new Rgba(120, 122, 128));
        yield return new MeshPart(MeshShape.Box, Vector3.Zero, new Vector3(0.38f, d * 0.56f, 0.08f), new Rgba(90, 92, 98));
        yield return new MeshPart(MeshShape.Box, Vector3.Zero, new Vector3(0.38f, 0.08f, d * 0.56f), new Rgba(90, 92, 98));
    }

    private sealed record Shapes(
        MeshShape Body, MeshShape Glass, MeshShape Interior, MeshShape Trim, MeshShape HeadLights, MeshShape BrakeLights, MeshShape Door, MeshShape DoorGlass, MeshShape Wheel);
}
