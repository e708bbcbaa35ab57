using System.Diagnostics;
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.UI;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>
/// Draws the host's UI with raylib over whatever is on screen: every enabled canvas in sort order (so the fader
/// and ad overlays end up on top), panels, sprite images with bar and pie fills, texts and clipped scroll views.
/// Call <see cref="Init"/> once the window exists, <see cref="Draw"/> between BeginDrawing and EndDrawing after
/// the world, and <see cref="Unload"/> before the window closes.
/// </summary>
public static class UiRenderer
{
    private static readonly List<UiDrawItem> Items = [];
    private static readonly List<string> Lines = [];
    private static readonly List<float> Angles = [];

    /// <summary>The renderer's own disc that touches its texture's edges, for smooth panel corners.</summary>
    internal const string CornerSprite = "~corner";

    private static readonly UiSpriteRecipe Corner = new(CornerSprite, 128, 0,
        s => s.Fill(p => Sdf.Circle(p, new Vector2(0.5f), 0.5f), Rgba.White));
    private static UiSpriteSet? sprites;
    private static UiFontSet? fonts;

    /// <summary>True between <see cref="Init"/> and <see cref="Unload"/>.</summary>
    public static bool IsReady => sprites is not null;

    /// <summary>Where the text glyphs come from ("Inter (embedded TTF)" or "raylib built-in").</summary>
    public static string FontSource => fonts?.Source ?? "not loaded";

    /// <summary>
    /// Reads the fonts and starts painting the sprite set on worker threads; needs the window. With
    /// <paramref name="waitForSprites"/> it returns only once every sprite is uploaded (screenshots); otherwise
    /// sprites appear as they are ready, within the first frames.
    /// </summary>
    public static void Init(GameHost host, bool waitForSprites = false)
    {
        if (sprites is not null) return;
        var watch = Stopwatch.StartNew();
        fonts = UiFontSet.Create(host.Log);
        sprites = UiSpriteSet.Start(host.Ui.Sprites, Corner);
        if (waitForSprites) sprites.Complete();
        host.Log.Debug($"UI renderer: font {fonts.Source}; sprites {(waitForSprites ? "painted" : "painting")}; {watch.Elapsed.TotalMilliseconds:0} ms.");
    }

    public static void Unload()
    {
        sprites?.Unload();
        fonts?.Unload();
        sprites = null;
        fonts = null;
    }

    /// <summary>Draws every canvas of <paramref name="host"/>; initialises on first use.</summary>
    public static void Draw(GameHost host)
    {
        if (sprites is null || fonts is null) Init(host);
        if (!sprites!.IsComplete) sprites.UploadReady();
        host.Ui.CollectDrawList(Items);
        var scissor = false;
        var clip = default(UiBounds);
        foreach (var item in Items)
        {
            if (item.IsClipped != scissor || (scissor && item.Clip != clip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = item.IsClipped;
                clip = item.Clip;
                if (scissor)
                {
                    var x = (int)MathF.Floor(clip.XMin);
                    var y = (int)MathF.Floor(clip.YMin);
                    Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
                }
            }

            if (item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            switch (item.Graphic)
            {
                case UiPanel panel:
                    DrawPanel(item, panel);
                    break;
                case UiImage image:
                    DrawImage(item, image);
                    break;
                case UiText text:
                    DrawText(item, text);
                    break;
            }
        }

        if (scissor) Raylib.EndScissorMode();
        Items.Clear();
    }

    private static void DrawPanel(UiDrawItem item, UiPanel panel)
    {
        var rect = ToRectangle(item.Rect);
        var shorter = MathF.Min(rect.Width, rect.Height);
        var radius = Math.Clamp(panel.CornerRadius * item.Scale, 0, shorter * 0.5f);
        var color = ToColor(item.Color);
        var thick = Math.Min(panel.OutlineWidth * item.Scale, shorter * 0.5f);
        var outline = ToColor(Fade(panel.OutlineColor, item.Color.A / 255f));
        var hasOutline = thick > 0 && outline.A > 0;

        if (hasOutline && color.A == 255)
        {
            // Opaque: the outline is the outer shape and the fill is laid over it, inset.
            FillRounded(rect, radius, outline);
            FillRounded(Inset(rect, thick), MathF.Max(0, radius - thick), color);
            return;
        }

        if (color.A > 0) FillRounded(rect, radius, color);
        if (!hasOutline) return;
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleLinesEx(rect, thick, outline);
            return;
        }

        // Rounded outlines are drawn outside the given rectangle, so inset it to keep the line inside the edge.
        var inner = Inset(rect, thick);
        var innerShorter = MathF.Min(inner.Width, inner.Height);
        if (innerShorter <= 0) return;
        var innerRadius = MathF.Max(0, radius - thick);
        Raylib.DrawRectangleRoundedLinesEx(inner, Math.Clamp(innerRadius * 2 / innerShorter, 0, 1), Segments(radius), thick, outline);
    }

    /// <summary>A rounded rectangle with smooth corners: three plain strips and four quarter discs from the corner texture.</summary>
    private static void FillRounded(Rectangle rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius < 0.75f || !sprites!.TryGet(CornerSprite, out var corner))
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        var (x, y, w, h, r) = (rect.X, rect.Y, rect.Width, rect.Height, radius);
        Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - (2 * r), h), color);
        Raylib.DrawRectangleRec(new Rectangle(x, y + r, r, h - (2 * r)), color);
        Raylib.DrawRectangleRec(new Rectangle(x + w - r, y + r, r, h - (2 * r)), color);
        var texture = corner.Texture;
        var q = texture.Width * 0.5f;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, q, q), new Rectangle(x, y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, new Rectangle(q, 0, q, q), new Rectangle(x + w - r, y, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, new Rectangle(0, q, q, q), new Rectangle(x, y + h - r, r, r), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(texture, new Rectangle(q, q, q, q), new Rectangle(x + w - r, y + h - r, r, r), Vector2.Zero, 0, color);
    }

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0, r.Width - (2 * by)), MathF.Max(0, r.Height - (2 * by)));

    private static void DrawImage(UiDrawItem item, UiImage image)
    {
        if (item.Color.A == 0 || image.FillAmount <= 0) return;
        var tint = ToColor(item.Color);
        var rect = item.Rect;
        var hasSprite = sprites!.TryGet(image.Sprite, out var sprite);
        var texture = hasSprite ? sprite.Texture : default;
        if (hasSprite && image.PreserveAspect) rect = FitAspect(rect, texture.Width / (float)texture.Height);

        if (hasSprite && sprite.Border > 0 && image.FillAmount >= 1 && image.Rotation == 0)
        {
            var patch = new NPatchInfo
            {
                Source = new Rectangle(0, 0, texture.Width, texture.Height),
                Left = sprite.Border,
                Top = sprite.Border,
                Right = sprite.Border,
                Bottom = sprite.Border,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(texture, patch, ToRectangle(rect), Vector2.Zero, 0, tint);
            return;
        }

        var fill = image.FillAmount;
        if (fill < 1 && image.FillMethod == UiFillMethod.Radial360)
        {
            DrawRadial(hasSprite ? texture.Id : Rlgl.GetTextureIdDefault(), rect, fill, image.FillOrigin, image.FillClockwise, image.Rotation, tint);
            return;
        }

        // A bar fill shows the part of the picture from the origin edge; u and v are fractions of the image.
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (fill < 1)
        {
            if (image.FillMethod == UiFillMethod.Vertical)
            {
                if (image.FillOrigin == UiFillOrigin.Top) v1 = fill;
                else v0 = 1 - fill;
            }
            else
            {
                if (image.FillOrigin == UiFillOrigin.Right) u0 = 1 - fill;
                else u1 = fill;
            }
        }

        var part = new Rectangle(rect.XMin + (u0 * rect.Width), rect.YMin + (v0 * rect.Height), (u1 - u0) * rect.Width, (v1 - v0) * rect.Height);
        if (!hasSprite && image.Rotation == 0)
        {
            Raylib.DrawRectangleRec(part, tint);
            return;
        }

        var centre = rect.Center;
        var dest = new Rectangle(centre.X, centre.Y, part.Width, part.Height);
        var origin = new Vector2(centre.X - part.X, centre.Y - part.Y);
        if (!hasSprite)
        {
            Raylib.DrawRectanglePro(dest, origin, image.Rotation, tint);
            return;
        }

        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, origin, image.Rotation, tint);
    }

    /// <summary>A pie of the image: a triangle fan from the centre to the rectangle's edge, from the origin edge round by the fill.</summary>
    private static void DrawRadial(uint textureId, UiBounds rect, float fill, UiFillOrigin origin, bool clockwise, float rotation, Color tint)
    {
        var start = origin switch
        {
            UiFillOrigin.Top => -90f,
            UiFillOrigin.Right => 0f,
            UiFillOrigin.Bottom => 90f,
            _ => 180f,
        };
        var sweep = 360f * fill * (clockwise ? 1 : -1);
        var steps = Math.Max(4, (int)MathF.Ceiling(64 * fill));
        var angles = Angles;
        angles.Clear();
        for (var i = 0; i <= steps; i++) angles.Add((float)i / steps);
        // The square's corners must be fan points too, or the pie would cut them off.
        for (var k = -8; k <= 8; k++)
        {
            var t = (45f + (90f * k) - start) / sweep;
            if (t > 0 && t < 1) angles.Add(t);
        }

        angles.Sort();
        for (var i = 0; i < angles.Count; i++) angles[i] = start + (sweep * angles[i]);
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        // Begin resets the batch's texture when the draw mode changes, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = EdgePoint(angles[0]);
        for (var i = 1; i < angles.Count; i++)
        {
            var next = EdgePoint(angles[i]);
            var a = Place(Vector2.Zero);
            var b = Place(previous);
            var c = Place(next);
            var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            Vertex(Vector2.Zero, a);
            if (cross < 0)
            {
                Vertex(previous, b);
                Vertex(next, c);
            }
            else
            {
                Vertex(next, c);
                Vertex(previous, b);
            }

            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        // The point where the ray at this angle leaves the square [-1, 1]².
        static Vector2 EdgePoint(float degrees)
        {
            var d = Sdf.Direction(degrees);
            return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        }

        Vector2 Place(Vector2 unit)
        {
            var p = centre + (unit * half);
            return rotation == 0 ? p : Sdf.Rotate(p, centre, rotation);
        }

        static void Vertex(Vector2 unit, Vector2 at)
        {
            Rlgl.TexCoord2f((unit.X * 0.5f) + 0.5f, (unit.Y * 0.5f) + 0.5f);
            Rlgl.Vertex2f(at.X, at.Y);
        }
    }

    private static void DrawText(UiDrawItem item, UiText text)
    {
        if (string.IsNullOrEmpty(text.Text) || item.Color.A == 0) return;
        var pixels = text.FontSize * item.Scale;
        if (pixels < 1) return;
        var font = fonts!.Get(text.Bold, pixels);
        var size = fonts.IsBuiltIn ? MathF.Round(pixels) : font.BaseSize;
        var spacing = fonts.IsBuiltIn ? size / 10f : 0f;
        var rect = item.Rect;

        Lines.Clear();
        foreach (var line in text.Text.Split('\n'))
        {
            if (text.Wrap) Wrap(font, line, size, spacing, rect.Width, Lines);
            else Lines.Add(line);
        }

        var lineHeight = MathF.Round(size * 1.15f);
        var total = size + ((Lines.Count - 1) * lineHeight);
        var y = text.VerticalAlignment switch
        {
            UiVerticalAlignment.Top => rect.YMin,
            UiVerticalAlignment.Bottom => rect.YMax - total,
            _ => rect.YMin + ((rect.Height - total) * 0.5f),
        };
        var color = ToColor(item.Color);
        var outlineWidth = text.OutlineWidth * item.Scale;
        var outline = ToColor(Fade(text.OutlineColor, item.Color.A / 255f));
        foreach (var line in Lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, spacing).X;
            var x = text.HorizontalAlignment switch
            {
                UiHorizontalAlignment.Left => rect.XMin,
                UiHorizontalAlignment.Right => rect.XMax - width,
                _ => rect.XMin + ((rect.Width - width) * 0.5f),
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outlineWidth > 0 && outline.A > 0)
            {
                for (var k = 0; k < 8; k++)
                {
                    var offset = Sdf.Direction(k * 45f) * outlineWidth;
                    Raylib.DrawTextEx(font, line, at + offset, size, spacing, outline);
                }
            }

            Raylib.DrawTextEx(font, line, at, size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>Breaks <paramref name="line"/> at spaces into pieces no wider than <paramref name="width"/> (a longer word stands alone).</summary>
    private static void Wrap(Font font, string line, float size, float spacing, float width, List<string> into)
    {
        var words = line.Split(' ');
        var current = "";
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
            {
                into.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }

        into.Add(current);
    }

    private static UiBounds FitAspect(UiBounds rect, float aspect)
    {
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var c = rect.Center;
        return new UiBounds(c.X - (w * 0.5f), c.Y - (h * 0.5f), c.X + (w * 0.5f), c.Y + (h * 0.5f));
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 24);

    /// <summary>
    /// Draws one line of text centred on (<paramref name="x"/>, <paramref name="y"/>) at <paramref name="pixels"/>
    /// high with an outline and an optional plate behind it (world labels); initialises on first use.
    /// </summary>
    internal static void DrawCentredText(GameHost host, string text, float x, float y, float pixels, bool bold, Rgba color, Rgba outlineColor, Rgba plate)
    {
        if (sprites is null || fonts is null) Init(host);
        if (string.IsNullOrEmpty(text) || pixels < 1) return;
        var font = fonts!.Get(bold, pixels);
        var size = fonts.IsBuiltIn ? MathF.Round(pixels) : font.BaseSize;
        var spacing = fonts.IsBuiltIn ? size / 10f : 0f;
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        var at = new Vector2(MathF.Round(x - (measured.X / 2)), MathF.Round(y - (size / 2)));
        if (plate.A > 0)
        {
            var pad = size * 0.3f;
            Raylib.DrawRectangleRounded(new Rectangle(at.X - pad, at.Y - (pad * 0.5f), measured.X + (2 * pad), size + pad), 0.45f, 6, ToColor(plate));
        }

        if (outlineColor.A > 0)
        {
            var width = MathF.Max(1, size / 14f);
            for (var k = 0; k < 8; k++) Raylib.DrawTextEx(font, text, at + (Sdf.Direction(k * 45f) * width), size, spacing, ToColor(outlineColor));
        }

        Raylib.DrawTextEx(font, text, at, size, spacing, ToColor(color));
    }

    private static Rgba Fade(Rgba color, float alpha) => color.WithAlpha((byte)MathF.Round(color.A * Math.Clamp(alpha, 0, 1)));

    private static Rectangle ToRectangle(UiBounds b) => new(b.XMin, b.YMin, b.Width, b.Height);

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
