using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.SceneUtilities;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// The speed watch's pieces of the HUD round the speedometer: the speed star, the flashing "SLOW DOWN" warning with
/// its limit badge, and the warning lamps of the brake-failure banner. Wires them to the scene's speed handler.
/// </summary>
public static class SpeedHud
{
    private static readonly Rgba Gold = new(255, 196, 40);

    /// <summary>Builds the pieces under the HUD of <paramref name="hud"/> and hands them to <paramref name="speed"/>.</summary>
    public static void Build(GameplayHud hud, SpeedHandler speed)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(speed);
        var root = hud.UI.hud ?? hud.Canvas;
        speed.speedTxt = hud.SpeedText;
        speed.speedUpStar = SpeedStar(root);
        speed.earlyIndicatorOnHighSpeed = SlowDown(root);
        if (hud.UI.breakFailIndicatorsObj is { } brakeFail)
        {
            // Under the route guidance, where it does not cover the bus in the follow camera.
            var rect = brakeFail.GetComponent<UiRect>()!;
            rect.Place(UiAnchor.Top, new(0, 290), rect.SizeDelta);
            BrakeFailLamps(brakeFail);
        }
    }

    private static SceneObject SpeedStar(SceneObject root)
    {
        var panel = UiFactory.Panel(root, "SpeedStar", UiAnchor.Bottom, new(0, -330), new(470, 96), GameplayHud.HudBack, 48);
        panel.OutlineWidth = 4;
        panel.OutlineColor = Gold;
        UiFactory.Image(panel.SceneObject, "Star", UiAnchor.Left, new(14, 0), new(76, 76), UiSprites.Star, Gold);
        var text = UiFactory.Text(panel.SceneObject, "Text", UiAnchor.Left, new(104, 0), new(350, 80), "SPEED STAR!", 46, Gold, UiHorizontalAlignment.Left);
        text.Bold = true;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    // Straight above the speedometer: the round limit badge and a red "SLOW DOWN" bar, flashing while shown.
    private static SceneObject SlowDown(SceneObject root)
    {
        var warning = UiFactory.Node(root, "SlowDown", UiAnchor.Bottom, new(0, -320), new(420, 170)).SceneObject;
        var flash = UiFactory.Node(warning, "Flash", UiAnchor.Centre, Vector2.Zero, new(420, 170)).SceneObject;
        UiFactory.Image(flash, "Rim", UiAnchor.Left, new(0, 0), new(150, 150), UiSprites.Circle, SpeedSignFace.Rim);
        UiFactory.Image(flash, "Disc", UiAnchor.Left, new(20, 0), new(110, 110), UiSprites.Circle, Rgba.White);
        var limit = UiFactory.Text(flash, "Limit", UiAnchor.Left, new(20, 0), new(110, 110), SpeedHandler.Limit.ToString(System.Globalization.CultureInfo.InvariantCulture), 56, new Rgba(16, 16, 16));
        limit.Bold = true;
        var bar = UiFactory.Panel(flash, "Bar", UiAnchor.Right, new(0, 0), new(250, 80), GameplayHud.Red, 40);
        bar.OutlineWidth = 3;
        bar.OutlineColor = Rgba.White;
        UiFactory.Label(bar.SceneObject, "Text", "SLOW DOWN", 40);
        warning.AddComponent<Blink>(b =>
        {
            b.Target = flash;
            b.HalfPeriod = 0.2f;
        });
        warning.SetActive(false);
        return warning;
    }

    // Two brake warning lamps either side of the banner's text, flashing in turn; an unlit one still shows its symbol.
    private static void BrakeFailLamps(SceneObject banner)
    {
        foreach (var (name, anchor, at, inverted) in new[] { ("LampLeft", UiAnchor.Left, new Vector2(-80, 0), false), ("LampRight", UiAnchor.Right, new Vector2(80, 0), true) })
        {
            var lamp = UiFactory.Node(banner, name, anchor, at, new(90, 90)).SceneObject;
            UiFactory.Image(lamp, "Ring", UiAnchor.Centre, Vector2.Zero, new(90, 90), UiSprites.Circle, GameplayHud.Dark);
            UiFactory.Image(lamp, "Unlit", UiAnchor.Centre, Vector2.Zero, new(70, 70), UiSprites.BrakeWarning, new Rgba(120, 60, 56));
            var glow = UiFactory.Image(lamp, "Glow", UiAnchor.Centre, Vector2.Zero, new(70, 70), UiSprites.Circle, new Rgba(255, 60, 40)).SceneObject;
            UiFactory.Image(glow, "Icon", UiAnchor.Centre, Vector2.Zero, new(62, 62), UiSprites.BrakeWarning, Rgba.White);
            lamp.AddComponent<Blink>(b =>
            {
                b.Target = glow;
                b.HalfPeriod = 0.3f;
                b.Inverted = inverted;
            });
        }
    }
}
