/*
 * Turns each sprite name into a pixel size, a stretch border and a painting built from
 * signed-distance shapes. Register walks the name list, takes size and border from Layout, and
 * hands the registry a callback that leads through Paint's switch to one drawing method per
 * picture. Drawing methods work in a unit square with y growing downwards, so the same numbers
 * serve the 128 and 256 pixel sprites. Distances are negative inside a shape, and subtracting a
 * constant from one grows the shape and rounds its corners. Fills are layered, so the order of
 * calls within a method decides what covers what. Angles start at the right and run clockwise: 90
 * is down, 180 left and 270 up.
 */
using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;
using static Busway.Platform.Rendering.Sdf;

namespace Busway.Game.Art;

/// <summary>The pictures of the game's sprites (<see cref="UiSprites"/>), painted in code from simple shapes.</summary>
public static class UiSpriteArt
{
    /// <summary>
    /// The centre of the unit square, from which the round and symmetrical shapes are measured.
    /// </summary>
    private static readonly Vector2 C = new(0.5f, 0.5f);
    private static readonly Rgba Ink = new(38, 50, 56);
    /// <summary>
    /// Black at alpha 110 of 255, about 43%, used under a shape as a soft shadow or dark edge; it
    /// has to be filled before the shape it belongs to.
    /// </summary>
    private static readonly Rgba Shade = new(0, 0, 0, 110);
    private static readonly Rgba White = Rgba.White;
    private static readonly Rgba Gold = new(255, 200, 58);
    private static readonly Rgba DarkGold = new(201, 138, 6);
    private static readonly Rgba Red = new(229, 57, 53);
    private static readonly Rgba Green = new(67, 160, 71);

    /// <summary>Registers every sprite of <see cref="UiSprites.All"/> with its size, border and painting.</summary>
    public static void Register(UiSpriteRegistry sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        foreach (var name in UiSprites.All)
        {
            // An unlisted name gets 256 pixels and no border instead of an error, so a new small
            // or stretchable sprite needs its own entry in Layout.
            var (size, border) = Layout(name);
            // The callback keeps this pass's own name, because a foreach variable is new on each
            // pass. The button's 40 pixel border fits its outer corners: they end at 0.01 + 0.3 =
            // 0.31 of 128 pixels, about 39.7.
            sprites.Register(name, size, painter => Paint(name, painter), border);
        }
    }

    /// <summary>Pixel size of a sprite and, for stretchable ones, the border kept unscaled (pixels).</summary>
    internal static (int Size, int Border) Layout(string name) => name switch
    {
        UiSprites.Button => (128, 40),
        UiSprites.Coin or UiSprites.Star or UiSprites.Lock or UiSprites.Fuel or UiSprites.Timer or UiSprites.Pause or UiSprites.Settings
            or UiSprites.Check or UiSprites.Cross or UiSprites.Home or UiSprites.Replay or UiSprites.Play or UiSprites.Camera
            or UiSprites.Gift or UiSprites.Video or UiSprites.Horn or UiSprites.BrakeWarning or UiSprites.Bullet => (128, 0),
        _ => (256, 0),
    };

    /// <summary>
    /// Picks the drawing by name. A name added to UiSprites.All also needs a case here: Layout
    /// accepts it without one, and the exception comes only when its callback is run.
    /// </summary>
    internal static void Paint(string name, SpritePainter s)
    {
        switch (name)
        {
            case UiSprites.Circle: s.Fill(p => Circle(p, C, 0.49f), White); break;
            case UiSprites.Coin: Coin(s); break;
            case UiSprites.Star: Star(s); break;
            case UiSprites.Lock: Lock(s); break;
            case UiSprites.Fuel: Fuel(s); break;
            case UiSprites.Timer: Timer(s); break;
            case UiSprites.Hurdle: Hurdle(s); break;
            case UiSprites.RaceFlag: RaceFlag(s); break;
            case UiSprites.Speedometer: Speedometer(s); break;
            case UiSprites.SpeedNeedle: SpeedNeedle(s); break;
            case UiSprites.ArrowLeft: Arrow(s, left: true); break;
            case UiSprites.ArrowRight: Arrow(s, left: false); break;
            case UiSprites.SteeringWheel: SteeringWheel(s); break;
            case UiSprites.Accelerator: Pedal(s, new Vector2(0.2f, 0.45f), new Rgba(76, 175, 80)); break;
            case UiSprites.Brake: Pedal(s, new Vector2(0.38f, 0.3f), new Rgba(229, 57, 53)); break;
            case UiSprites.Horn: Horn(s); break;
            case UiSprites.Pause: Pause(s); break;
            case UiSprites.Settings: Gear(s); break;
            case UiSprites.ModeCareer: ModeCareer(s); break;
            case UiSprites.ModeObstacle: ModeObstacle(s); break;
            case UiSprites.ModeParking: ModeParking(s); break;
            case UiSprites.ModeRacing: ModeRacing(s); break;
            case UiSprites.ModeOpenWorld: ModeOpenWorld(s); break;
            case UiSprites.Button: ButtonFace(s); break;
            case UiSprites.Check: Check(s); break;
            case UiSprites.Cross: Cross(s); break;
            case UiSprites.Home: Home(s); break;
            case UiSprites.Replay: Replay(s); break;
            case UiSprites.Play: Play(s); break;
            case UiSprites.Camera: Camera(s); break;
            case UiSprites.Engine: Engine(s); break;
            case UiSprites.Gift: Gift(s); break;
            case UiSprites.Video: Video(s); break;
            case UiSprites.RedLight: RedLight(s); break;
            case UiSprites.BrakeWarning: BrakeWarning(s); break;
            case UiSprites.Bullet: s.Fill(p => Circle(p, C, 0.2f), White); break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "No such sprite.");
        }
    }

    private static void Coin(SpritePainter s)
    {
        // Shifted down by 0.015, so only a thin crescent of shadow shows beneath the coin, and its
        // lowest point, 0.985, still lies inside the sprite.
        s.Fill(p => Circle(p, C + new Vector2(0, 0.015f), 0.47f), Shade);
        s.Fill(p => Circle(p, C, 0.47f), DarkGold);
        // Smaller by 0.06 than the dark disc under it, which leaves that much of the dark gold as
        // the rim.
        s.Fill(p => Circle(p, C, 0.41f), SpritePainter.Vertical(new Rgba(255, 224, 120), new Rgba(245, 176, 20)));
        s.Fill(p => Ring(p, C, 0.31f, 0.035f), DarkGold);
        var star = StarPoints(C, 0.2f, 0.085f, 5);
        s.Fill(p => Polygon(p, star) - 0.01f, DarkGold);
        // 200 to 250 degrees is the upper left, so this translucent white streak reads as light
        // falling from there.
        s.Fill(p => Arc(p, C, 0.37f, 0.03f, 200, 250), new Rgba(255, 255, 255, 170));
    }

    private static void Star(SpritePainter s)
    {
        // The two stars keep nearly the same ratio of inner to outer radius (0.2 / 0.47 and 0.165
        // / 0.39, both about 0.42), so their edges run parallel and the darker one shows as an
        // even outline.
        var outer = StarPoints(C + new Vector2(0, 0.03f), 0.47f, 0.2f, 5);
        var inner = StarPoints(C + new Vector2(0, 0.03f), 0.39f, 0.165f, 5);
        s.Fill(p => Polygon(p, outer) - 0.015f, new Rgba(224, 140, 0));
        s.Fill(p => Polygon(p, inner) - 0.01f, SpritePainter.Vertical(new Rgba(255, 236, 130), new Rgba(255, 190, 30)));
    }

    private static void Lock(SpritePainter s)
    {
        var top = new Vector2(0.5f, 0.38f);
        // The intersection keeps only the part of the ring above y = 0.45. The body drawn next
        // begins at 0.66 - 0.26 = 0.40, so it hides the cut ends; moving the body below 0.45 would
        // expose them.
        s.Fill(p => Intersect(Ring(p, top, 0.19f, 0.09f), p.Y - 0.45f), new Rgba(176, 190, 197));
        s.Fill(p => Box(p, new Vector2(0.5f, 0.66f), new Vector2(0.32f, 0.26f), 0.07f), DarkGold);
        s.Fill(p => Box(p, new Vector2(0.5f, 0.65f), new Vector2(0.28f, 0.22f), 0.05f), SpritePainter.Vertical(new Rgba(255, 222, 110), Gold));
        s.Fill(p => Union(Circle(p, new Vector2(0.5f, 0.6f), 0.065f), Segment(p, new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.75f), 0.06f)), Ink);
    }

    private static void Fuel(SpritePainter s)
    {
        var body = new Vector2(0.42f, 0.54f);
        s.Fill(p => Box(p, body, new Vector2(0.24f, 0.37f), 0.06f), new Rgba(183, 28, 28));
        s.Fill(p => Box(p, body, new Vector2(0.2f, 0.33f), 0.04f), SpritePainter.Vertical(new Rgba(239, 83, 80), Red));
        s.Fill(p => Box(p, new Vector2(0.42f, 0.36f), new Vector2(0.13f, 0.09f), 0.025f), White);
        s.Fill(p => Box(p, new Vector2(0.42f, 0.9f), new Vector2(0.3f, 0.05f), 0.02f), Ink);
        // The hose starts at x = 0.66, the body's right edge (0.42 + 0.24), and its three segments
        // share end points so that no gap opens at the bends.
        s.Fill(p => Union(Segment(p, new Vector2(0.66f, 0.3f), new Vector2(0.82f, 0.42f), 0.06f),
            Union(Segment(p, new Vector2(0.82f, 0.42f), new Vector2(0.82f, 0.72f), 0.06f), Segment(p, new Vector2(0.82f, 0.72f), new Vector2(0.7f, 0.72f), 0.06f))), Ink);
    }

    private static void Timer(SpritePainter s)
    {
        // Set below the middle to leave room for the button and stem. The face's top edge is at
        // 0.56 - 0.4 = 0.16, so it covers the lower end of the stem, which must be filled first.
        var face = new Vector2(0.5f, 0.56f);
        s.Fill(p => Box(p, new Vector2(0.5f, 0.1f), new Vector2(0.09f, 0.05f), 0.02f), Red);
        s.Fill(p => Segment(p, new Vector2(0.5f, 0.12f), new Vector2(0.5f, 0.2f), 0.07f), Ink);
        s.Fill(p => Segment(p, new Vector2(0.78f, 0.24f), new Vector2(0.84f, 0.3f), 0.07f), Ink);
        s.Fill(p => Circle(p, face, 0.4f), Ink);
        s.Fill(p => Circle(p, face, 0.33f), White);
        // With y downwards, (0, -0.24) points to twelve and (0.16, 0.08) to about four o'clock.
        s.Fill(p => Union(Segment(p, face, face + new Vector2(0, -0.24f), 0.055f), Segment(p, face, face + new Vector2(0.16f, 0.08f), 0.055f)), Ink);
        s.Fill(p => Circle(p, face, 0.045f), Red);
    }

    private static void Hurdle(SpritePainter s)
    {
        s.Fill(p => Union(Segment(p, new Vector2(0.2f, 0.3f), new Vector2(0.2f, 0.92f), 0.08f), Segment(p, new Vector2(0.8f, 0.3f), new Vector2(0.8f, 0.92f), 0.08f)), Ink);
        s.Fill(p => Union(Box(p, new Vector2(0.2f, 0.93f), new Vector2(0.12f, 0.03f), 0.015f), Box(p, new Vector2(0.8f, 0.93f), new Vector2(0.12f, 0.03f), 0.015f)), Ink);
        foreach (var y in new[] { 0.34f, 0.6f })
        {
            var centre = new Vector2(0.5f, y);
            s.Fill(p => Box(p, centre, new Vector2(0.46f, 0.1f), 0.03f), Ink);
            // Diagonal stripes follow lines of equal x + y, each 1/7 wide in that sum. At (0.3,
            // 0.34) the value is 4.48 + 10, floored to 14, so red; at (0.4, 0.34) it is 15.18,
            // floored to 15, so white. The added 10 is even and leaves the order of colours as it
            // is.
            s.Fill(p => Box(p, centre, new Vector2(0.43f, 0.075f), 0.02f), p =>
                (int)MathF.Floor(((p.X + p.Y) * 7f) + 10f) % 2 == 0 ? Red : White);
        }
    }

    private static void RaceFlag(SpritePainter s)
    {
        s.Fill(p => Segment(p, new Vector2(0.18f, 0.08f), new Vector2(0.18f, 0.94f), 0.07f), Ink);
        // Kept as a function because the outline is this same shape grown by 0.025, so the two
        // cannot drift apart.
        Func<Vector2, float> flag = p =>
        {
            // A waving edge: the flag's top and bottom follow a gentle curve.
            var wave = 0.04f * MathF.Sin((p.X - 0.2f) * 9f);
            // Bending the sample point, not the box, gives the curve: at each x the whole column
            // of the flag moves up by wave. The flag is 0.68 wide and one wave is 2π / 9, about
            // 0.70, so it shows nearly one full ripple.
            return Box(p + new Vector2(0, wave), new Vector2(0.55f, 0.32f), new Vector2(0.34f, 0.22f), 0.02f);
        };
        s.Fill(p => flag(p) - 0.025f, Ink);
        s.Fill(flag, p =>
        {
            // Must match the wave in the shape above, or the rows of checks would stay straight
            // while the cloth bends.
            var wave = 0.04f * MathF.Sin((p.X - 0.2f) * 9f);
            // Counted from the flag's left edge at 0.21 and, for rows, its top at 0.1: cells of
            // 0.113 by 0.11 divide the 0.68 by 0.44 cloth into about six columns and four rows. An
            // even sum of column and row is white.
            var cx = (int)MathF.Floor((p.X - 0.21f) / 0.113f);
            var cy = (int)MathF.Floor((p.Y + wave - 0.1f) / 0.11f);
            return ((cx + cy) & 1) == 0 ? White : new Rgba(20, 20, 20);
        });
    }

    private static void RedLight(SpritePainter s)
    {
        // A signal head on its post: the red lamp lit with a glow, yellow and green dark.
        s.Fill(p => Box(p, new Vector2(0.5f, 0.93f), new Vector2(0.06f, 0.07f), 0.01f), Ink);
        s.Fill(p => Box(p, new Vector2(0.515f, 0.5f), new Vector2(0.22f, 0.44f), 0.09f), Shade);
        s.Fill(p => Box(p, new Vector2(0.5f, 0.48f), new Vector2(0.22f, 0.44f), 0.09f), new Rgba(33, 37, 41));
        s.Fill(p => Box(p, new Vector2(0.5f, 0.48f), new Vector2(0.19f, 0.41f), 0.07f), SpritePainter.Vertical(new Rgba(69, 77, 84), new Rgba(45, 50, 56)));
        var red = new Vector2(0.5f, 0.2f);
        // The glow is wider than the lamp and translucent, and goes under it so the lamp itself
        // keeps its full colour. It reaches y = 0, the sprite's top edge, so a larger radius would
        // be cut off.
        s.Fill(p => Circle(p, red, 0.2f), new Rgba(255, 82, 82, 90));
        s.Fill(p => Circle(p, red, 0.13f), SpritePainter.Vertical(new Rgba(255, 138, 128), new Rgba(213, 0, 0)));
        s.Fill(p => Arc(p, red, 0.09f, 0.025f, 200, 260), new Rgba(255, 255, 255, 190));
        s.Fill(p => Circle(p, new Vector2(0.5f, 0.48f), 0.12f), new Rgba(92, 74, 20));
        s.Fill(p => Circle(p, new Vector2(0.5f, 0.76f), 0.12f), new Rgba(22, 68, 34));
    }

    private static void BrakeWarning(SpritePainter s)
    {
        // Brackets round the ring: 130 to 230 degrees is centred on the left, and -50 to 50 on the
        // right, where a negative start avoids splitting the arc at zero.
        s.Fill(p => Union(Ring(p, C, 0.26f, 0.07f), Union(Arc(p, C, 0.41f, 0.07f, 130, 230), Arc(p, C, 0.41f, 0.07f, -50, 50))), White);
        s.Fill(p => Union(Segment(p, new Vector2(0.5f, 0.36f), new Vector2(0.5f, 0.53f), 0.08f), Circle(p, new Vector2(0.5f, 0.63f), 0.045f)), White);
    }

    private static void Speedometer(SpritePainter s)
    {
        // The scale sweeps 270° clockwise from lower left; the needle is its own sprite, turned by the speed.
        s.Fill(p => Circle(p, C, 0.48f), new Rgba(120, 130, 140));
        s.Fill(p => Circle(p, C, 0.45f), new Rgba(28, 36, 44));
        // The sweep is split at 0 degrees only to change colour: 225 degrees of grey, then the
        // last 45 in red.
        s.Fill(p => Arc(p, C, 0.41f, 0.025f, 135, 360), new Rgba(200, 210, 220));
        s.Fill(p => Arc(p, C, 0.41f, 0.025f, 0, 45), Red);
        for (var i = 0; i <= 12; i++)
        {
            // Twelve steps of 22.5 degrees cover the 270 degree sweep: i = 0 is at 135, i = 6
            // straight up at 270, and i = 12 at 405, which is 45 again.
            var angle = 135f + (i * 22.5f);
            // These values are locals of the loop body because the lambda below captures them; i
            // is one variable shared by all passes of a for loop. Even ticks are the long, thick
            // ones.
            var a = C + (Direction(angle) * 0.4f);
            var major = i % 2 == 0;
            var b = C + (Direction(angle) * (major ? 0.33f : 0.365f));
            var width = major ? 0.018f : 0.011f;
            s.Fill(p => Segment(p, a, b, width), White);
        }
    }

    private static void SpeedNeedle(SpritePainter s)
    {
        // Points straight up at rest; the image's rotation turns it about the dial's centre.
        var tip = C + new Vector2(0, -0.34f);
        // Unturned, the needle lies on the dial's middle tick (i = 6), so showing the start of the
        // scale takes a turn of 135 degrees anticlockwise. This short tail stays under the hub,
        // whose radius is 0.07.
        var tail = C + new Vector2(0, 0.06f);
        s.Fill(p => Segment(p, tail, tip, 0.045f), Shade);
        s.Fill(p => Segment(p, tail, tip, 0.035f), new Rgba(255, 112, 67));
        s.Fill(p => Circle(p, C, 0.07f), new Rgba(200, 210, 220));
        s.Fill(p => Circle(p, C, 0.03f), new Rgba(90, 100, 110));
    }

    private static void Arrow(SpritePainter s, bool left)
    {
        // Drawn pointing left, with the head's tip first. The right arrow mirrors x about the
        // middle, which also reverses the order of the corners round the outline.
        Vector2[] points = [new(0.12f, 0.5f), new(0.52f, 0.12f), new(0.52f, 0.33f), new(0.88f, 0.33f), new(0.88f, 0.67f), new(0.52f, 0.67f), new(0.52f, 0.88f)];
        if (!left)
        {
            for (var i = 0; i < points.Length; i++) points[i] = new Vector2(1 - points[i].X, points[i].Y);
        }

        // Grown by 0.06 against 0.035 for the face, so a dark edge of 0.025 surrounds the arrow
        // and keeps it visible on light backgrounds.
        s.Fill(p => Polygon(p, points) - 0.06f, Shade);
        s.Fill(p => Polygon(p, points) - 0.035f, SpritePainter.Vertical(White, new Rgba(220, 226, 232)));
    }

    private static void SteeringWheel(SpritePainter s)
    {
        var rim = new Rgba(45, 45, 48);
        // Slightly below the rim's centre, so the side spokes slope up a little to the rim. Their
        // ends lie within the rim's stroke and share its colour, so no joint shows.
        var hub = new Vector2(0.5f, 0.53f);
        s.Fill(p => Ring(p, C, 0.41f, 0.13f), Shade);
        s.Fill(p => Ring(p, C, 0.41f, 0.11f), rim);
        s.Fill(p => Arc(p, C, 0.41f, 0.04f, 200, 340), new Rgba(110, 110, 116));
        s.Fill(p => Union(Segment(p, hub, new Vector2(0.12f, 0.48f), 0.09f),
            Union(Segment(p, hub, new Vector2(0.88f, 0.48f), 0.09f), Segment(p, hub, new Vector2(0.5f, 0.9f), 0.1f))), rim);
        s.Fill(p => Box(p, hub, new Vector2(0.14f, 0.11f), 0.07f), new Rgba(60, 60, 64));
        s.Fill(p => Circle(p, hub, 0.05f), new Rgba(255, 193, 7));
        s.Fill(p => Box(p, new Vector2(0.5f, 0.09f), new Vector2(0.025f, 0.04f), 0.01f), new Rgba(255, 193, 7));
    }

    private static void Pedal(SpritePainter s, Vector2 half, Rgba accent)
    {
        s.Fill(p => Box(p, C + new Vector2(0.015f, 0.02f), half, 0.07f), Shade);
        s.Fill(p => Box(p, C, half, 0.07f), new Rgba(55, 60, 66));
        s.Fill(p => Box(p, C, half - new Vector2(0.035f), 0.05f), SpritePainter.Vertical(new Rgba(170, 178, 186), new Rgba(110, 118, 126)));
        // About one grip line per 0.1 of height. The brake, with half-height 0.3, gets 6 lines.
        var rows = (int)(half.Y * 2 / 0.1f);
        for (var i = 0; i < rows; i++)
        {
            // Spreads the lines evenly between margins of 0.09 at top and bottom: for the brake
            // from 0.29 to 0.71 in steps of 0.42 / 5 = 0.084. The Max keeps a single row from
            // dividing zero by zero, which would make y NaN.
            var y = 0.5f - half.Y + 0.09f + (i * ((half.Y * 2) - 0.18f) / Math.Max(1, rows - 1));
            s.Fill(p => Segment(p, new Vector2(0.5f - half.X + 0.08f, y), new Vector2(0.5f + half.X - 0.08f, y), 0.03f), new Rgba(60, 66, 72));
        }

        // Negating the inner box turns it inside out, so the intersection leaves just a band 0.02
        // wide along the edge. It comes last to lie over the dark rim.
        s.Fill(p => Intersect(Box(p, C, half, 0.07f), -Box(p, C, half - new Vector2(0.02f), 0.06f)), accent);
    }

    private static void Horn(SpritePainter s)
    {
        Vector2[] cone = [new(0.14f, 0.4f), new(0.3f, 0.4f), new(0.58f, 0.18f), new(0.58f, 0.82f), new(0.3f, 0.6f), new(0.14f, 0.6f)];
        s.Fill(p => Polygon(p, cone) - 0.03f, White);
        // Both sound waves share a centre just inside the horn's mouth at x = 0.58 and differ only
        // in radius, so they spread evenly from it.
        s.Fill(p => Arc(p, new Vector2(0.56f, 0.5f), 0.16f, 0.055f, -45, 45), White);
        s.Fill(p => Arc(p, new Vector2(0.56f, 0.5f), 0.3f, 0.055f, -45, 45), White);
    }

    private static void Pause(SpritePainter s)
    {
        s.Fill(p => Union(Box(p, new Vector2(0.34f, 0.5f), new Vector2(0.09f, 0.32f), 0.05f), Box(p, new Vector2(0.66f, 0.5f), new Vector2(0.09f, 0.32f), 0.05f)), White);
    }

    private static void Gear(SpritePainter s)
    {
        s.Fill(p =>
        {
            var d = Circle(p, C, 0.3f);
            for (var i = 0; i < 8; i++)
            {
                // Turning the sample point back by i * 45 degrees makes the single tooth at the
                // top appear at each of eight places round the circle.
                var q = Rotate(p, C, -i * 45f);
                // The tooth spans y 0.04 to 0.24 while the disc begins at 0.2, so the overlap
                // joins them without a gap.
                d = Union(d, Box(q, new Vector2(0.5f, 0.14f), new Vector2(0.075f, 0.1f), 0.025f));
            }

            // The hole is cut from the finished outline in the distance itself; filling a disc
            // over it would paint a colour instead of leaving it open.
            return Subtract(d, Circle(p, C, 0.13f));
        }, White);
    }

    /// <summary>
    /// The background of the mode pictures. It covers the whole square apart from the rounded
    /// corners, so it has to be the first fill.
    /// </summary>
    private static void Card(SpritePainter s, Rgba top, Rgba bottom) =>
        s.Fill(p => Box(p, C, new Vector2(0.5f, 0.5f), 0.08f), SpritePainter.Vertical(top, bottom));

    private static void ModeCareer(SpritePainter s)
    {
        Card(s, new Rgba(129, 212, 250), new Rgba(33, 150, 243));
        s.Fill(p => Box(p, new Vector2(0.5f, 0.86f), new Vector2(0.5f, 0.1f)), new Rgba(69, 90, 100));
        // Each tenth of the width is one dash or gap: x = 0.25 gives 2, so white, and x = 0.35
        // gives 3, which repaints the road's own grey.
        s.Fill(p => Box(p, new Vector2(0.5f, 0.86f), new Vector2(0.42f, 0.012f)), p => (int)(p.X * 10) % 2 == 0 ? White : new Rgba(69, 90, 100));
        s.Fill(p => Segment(p, new Vector2(0.86f, 0.3f), new Vector2(0.86f, 0.78f), 0.025f), Ink);
        s.Fill(p => Circle(p, new Vector2(0.86f, 0.27f), 0.06f), Red);
        var body = new Vector2(0.45f, 0.56f);
        s.Fill(p => Box(p, body, new Vector2(0.36f, 0.18f), 0.06f), new Rgba(249, 168, 37));
        s.Fill(p => Box(p, body + new Vector2(0, 0.1f), new Vector2(0.36f, 0.02f)), new Rgba(230, 81, 0));
        for (var i = 0; i < 4; i++)
        {
            var w = new Vector2(0.17f + (i * 0.15f), 0.5f);
            s.Fill(p => Box(p, w, new Vector2(0.055f, 0.06f), 0.015f), new Rgba(187, 222, 251));
        }

        foreach (var x in new[] { 0.24f, 0.66f })
        {
            // The wheels reach from y = 0.68 to 0.82, overlapping both the body, which ends at
            // 0.74, and the road, which starts at 0.76, so the bus stands on it.
            var wheel = new Vector2(x, 0.75f);
            s.Fill(p => Circle(p, wheel, 0.07f), Ink);
            s.Fill(p => Circle(p, wheel, 0.03f), new Rgba(189, 189, 189));
        }
    }

    private static void ModeObstacle(SpritePainter s)
    {
        Card(s, new Rgba(255, 204, 128), new Rgba(239, 108, 0));
        s.Fill(p => Box(p, new Vector2(0.5f, 0.88f), new Vector2(0.5f, 0.08f)), new Rgba(93, 64, 55));
        foreach (var (x, h) in new[] { (0.25f, 0.3f), (0.72f, 0.24f) })
        {
            // h is half the cone's height: 0.3 puts the tip at 0.82 - 0.6 = 0.22, and 0.24 puts it
            // at 0.34.
            Vector2[] cone = [new(x - 0.13f, 0.82f), new(x, 0.82f - (h * 2)), new(x + 0.13f, 0.82f)];
            s.Fill(p => Polygon(p, cone) - 0.015f, new Rgba(255, 87, 34));
            // A level band 0.08 high, clipped by the cone so that its ends follow the slopes. For
            // h = 0.3 it is centred at 0.55 and runs from 0.51 to 0.59.
            s.Fill(p => Intersect(Polygon(p, cone), MathF.Abs(p.Y - (0.82f - (h * 0.9f))) - 0.04f), White);
            s.Fill(p => Box(p, new Vector2(x, 0.83f), new Vector2(0.17f, 0.025f), 0.01f), new Rgba(230, 74, 25));
        }

        s.Fill(p => Box(p, new Vector2(0.5f, 0.36f), new Vector2(0.3f, 0.07f), 0.02f), p => (int)MathF.Floor((p.X + p.Y) * 9f) % 2 == 0 ? Red : White);
    }

    private static void ModeParking(SpritePainter s)
    {
        Card(s, new Rgba(100, 181, 246), new Rgba(21, 101, 192));
        for (var i = 0; i < 4; i++)
        {
            var x = 0.14f + (i * 0.24f);
            s.Fill(p => Segment(p, new Vector2(x, 0.62f), new Vector2(x, 0.92f), 0.025f), White);
        }

        s.Fill(p => Box(p, new Vector2(0.5f, 0.42f), new Vector2(0.19f, 0.19f), 0.05f), White);
        s.Fill(p =>
        {
            var stem = Box(p, new Vector2(0.44f, 0.42f), new Vector2(0.032f, 0.13f));
            // 270 to 90 passes through zero, giving the right half of a ring for the letter's
            // bowl.
            var bowl = Arc(p, new Vector2(0.5f, 0.37f), 0.06f, 0.064f, 270, 90);
            // The bars sit at 0.37 - 0.06 and 0.37 + 0.06, the heights of the bowl's two ends, and
            // bridge from there to the stem. Their thickness of 0.064 equals the bowl's stroke;
            // change the radius or stroke and these must follow.
            var bars = Union(Box(p, new Vector2(0.47f, 0.31f), new Vector2(0.035f, 0.032f)), Box(p, new Vector2(0.47f, 0.43f), new Vector2(0.035f, 0.032f)));
            return Union(stem, Union(bowl, bars));
        }, new Rgba(21, 101, 192));
    }

    private static void ModeRacing(SpritePainter s)
    {
        Card(s, new Rgba(239, 154, 154), new Rgba(198, 40, 40));
        foreach (var (foot, top, flip) in new[] { (new Vector2(0.3f, 0.9f), new Vector2(0.42f, 0.16f), false), (new Vector2(0.7f, 0.9f), new Vector2(0.58f, 0.16f), true) })
        {
            s.Fill(p => Segment(p, foot, top, 0.035f), Ink);
            // The cloth is offset by -dir, so the left pole's flag flies right and the right
            // pole's flag flies left. They overlap in the middle, where the second one drawn lies
            // on top.
            var dir = flip ? 1f : -1f;
            Vector2[] cloth = [top, top + new Vector2(-dir * 0.3f, 0.04f), top + new Vector2(-dir * 0.28f, 0.28f), top + new Vector2(0.02f * -dir, 0.24f)];
            s.Fill(p => Polygon(p, cloth), p =>
            {
                // Cells are counted from the sprite's corner, not from each flag, so both cloths
                // share one grid.
                var cx = (int)MathF.Floor(p.X / 0.06f);
                var cy = (int)MathF.Floor(p.Y / 0.06f);
                return ((cx + cy) & 1) == 0 ? White : new Rgba(20, 20, 20);
            });
        }
    }

    private static void ModeOpenWorld(SpritePainter s)
    {
        Card(s, new Rgba(165, 214, 167), new Rgba(46, 125, 50));
        // The centre lies below the sprite, so the quarter curve starts at (0.1, 0.5) and runs out
        // through the bottom edge. The thin white line repeats its centre, radius and angles to
        // stay in the middle of the road.
        s.Fill(p => Arc(p, new Vector2(0.1f, 1.05f), 0.55f, 0.09f, 270, 360), new Rgba(96, 125, 139));
        s.Fill(p => Arc(p, new Vector2(0.1f, 1.05f), 0.55f, 0.012f, 270, 360), White);
        s.Fill(p => Segment(p, new Vector2(0.0f, 0.35f), new Vector2(1f, 0.25f), 0.08f), new Rgba(96, 125, 139));
        var pin = new Vector2(0.62f, 0.42f);
        // The point's upper corners lie 0.15 to each side at 0.06 below the pin's centre, where
        // the 0.16 circle is about 0.148 wide on each side, so the outline passes from round to
        // straight with hardly a step.
        Vector2[] point = [pin + new Vector2(-0.15f, 0.06f), pin + new Vector2(0.15f, 0.06f), pin + new Vector2(0, 0.36f)];
        s.Fill(p => Union(Circle(p, pin, 0.17f), Polygon(p, point)) - 0.02f, new Rgba(183, 28, 28));
        s.Fill(p => Union(Circle(p, pin, 0.16f), Polygon(p, point)), Red);
        s.Fill(p => Circle(p, pin, 0.065f), White);
    }

    private static void ButtonFace(SpritePainter s)
    {
        s.Fill(p => Box(p, C, new Vector2(0.49f, 0.49f), 0.3f), new Rgba(150, 150, 150));
        s.Fill(p => Box(p, C - new Vector2(0, 0.03f), new Vector2(0.47f, 0.45f), 0.28f), SpritePainter.Vertical(White, new Rgba(214, 214, 214)));
        // A translucent highlight on the upper part only: the intersection stops it at y = 0.35.
        s.Fill(p => Intersect(Box(p, C - new Vector2(0, 0.03f), new Vector2(0.43f, 0.41f), 0.25f), p.Y - 0.35f), new Rgba(255, 255, 255, 120));
    }

    private static void Check(SpritePainter s)
    {
        // The two strokes share the corner at (0.4, 0.76). The shape is kept as a function so that
        // the dark outline can be the same mark grown by 0.035.
        Func<Vector2, float> mark = p => Union(Segment(p, new Vector2(0.16f, 0.52f), new Vector2(0.4f, 0.76f), 0.16f), Segment(p, new Vector2(0.4f, 0.76f), new Vector2(0.84f, 0.26f), 0.16f));
        s.Fill(p => mark(p) - 0.035f, new Rgba(27, 94, 32));
        s.Fill(mark, Green);
    }

    private static void Cross(SpritePainter s)
    {
        Func<Vector2, float> mark = p => Union(Segment(p, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), 0.16f), Segment(p, new Vector2(0.8f, 0.2f), new Vector2(0.2f, 0.8f), 0.16f));
        s.Fill(p => mark(p) - 0.035f, new Rgba(140, 20, 20));
        s.Fill(mark, Red);
    }

    private static void Home(SpritePainter s)
    {
        Vector2[] roof = [new(0.5f, 0.12f), new(0.92f, 0.5f), new(0.08f, 0.5f)];
        // The door reaches 0.89, just past the wall's lower edge at 0.88, so the opening runs out
        // through the bottom with no sill left under it.
        s.Fill(p => Subtract(Union(Polygon(p, roof) - 0.03f, Box(p, new Vector2(0.5f, 0.66f), new Vector2(0.29f, 0.22f), 0.03f)),
            Box(p, new Vector2(0.5f, 0.76f), new Vector2(0.08f, 0.13f), 0.02f)), White);
    }

    private static void Replay(SpritePainter s)
    {
        // From 300 clockwise past zero to 220 is 280 degrees, leaving an 80 degree gap at the top,
        // towards the left.
        s.Fill(p => Arc(p, C, 0.3f, 0.11f, 300, 220), White);
        // The arrowhead is built round the arc's starting point, so this angle and radius must
        // change together with the arc's.
        var end = C + (Direction(300f) * 0.3f);
        Vector2[] head = [end + new Vector2(-0.16f, -0.1f), end + new Vector2(0.12f, -0.14f), end + new Vector2(0.08f, 0.16f)];
        s.Fill(p => Polygon(p, head) - 0.02f, White);
    }

    private static void Play(SpritePainter s)
    {
        Vector2[] tri = [new(0.3f, 0.18f), new(0.82f, 0.5f), new(0.3f, 0.82f)];
        s.Fill(p => Polygon(p, tri) - 0.04f, White);
    }

    private static void Camera(SpritePainter s)
    {
        // The lens is cut out of the body and a smaller disc is filled back in afterwards, leaving
        // an open ring 0.07 wide between them.
        s.Fill(p => Subtract(Union(Box(p, new Vector2(0.5f, 0.57f), new Vector2(0.4f, 0.27f), 0.07f), Box(p, new Vector2(0.5f, 0.28f), new Vector2(0.14f, 0.06f), 0.03f)),
            Circle(p, new Vector2(0.5f, 0.57f), 0.17f)), White);
        s.Fill(p => Circle(p, new Vector2(0.5f, 0.57f), 0.1f), White);
    }

    private static void Engine(SpritePainter s)
    {
        s.Fill(p => Circle(p, C, 0.48f), new Rgba(140, 20, 20));
        s.Fill(p => Circle(p, C, 0.44f), SpritePainter.Vertical(new Rgba(239, 83, 80), new Rgba(183, 28, 28)));
        // The arc leaves out 240 to 300 degrees, a 60 degree gap centred on straight up, and the
        // upright bar passes through it.
        s.Fill(p => Union(Arc(p, C, 0.22f, 0.07f, 300, 240), Segment(p, new Vector2(0.5f, 0.22f), new Vector2(0.5f, 0.46f), 0.07f)), White);
    }

    private static void Gift(SpritePainter s)
    {
        s.Fill(p => Box(p, new Vector2(0.5f, 0.66f), new Vector2(0.36f, 0.26f), 0.03f), Red);
        s.Fill(p => Box(p, new Vector2(0.5f, 0.38f), new Vector2(0.41f, 0.08f), 0.03f), new Rgba(239, 83, 80));
        // The ribbon is filled after the box and lid so that its upright strip crosses both.
        s.Fill(p => Union(Box(p, new Vector2(0.5f, 0.62f), new Vector2(0.06f, 0.32f)), Box(p, new Vector2(0.5f, 0.66f), new Vector2(0.36f, 0.04f))), Gold);
        s.Fill(p => Union(Ring(p, new Vector2(0.38f, 0.22f), 0.09f, 0.05f), Ring(p, new Vector2(0.62f, 0.22f), 0.09f, 0.05f)), Gold);
    }

    private static void Video(SpritePainter s)
    {
        s.Fill(p => Box(p, C, new Vector2(0.42f, 0.3f), 0.08f), White);
        Vector2[] tri = [new(0.42f, 0.35f), new(0.64f, 0.5f), new(0.42f, 0.65f)];
        s.Fill(p => Polygon(p, tri) - 0.01f, Green);
    }
}
