using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Game.Art;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Bench.UI;

/// <summary>
/// A heavy UI: a HUD of 40 buttons and a menu whose scroll view holds 60 level buttons with texts, stars and
/// locks (about 600 graphics). Measures one frame with the pointer dragging, and one draw-list collection.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    private readonly List<UiDrawItem> items = [];
    private HeadlessHost host = null!;
    private float x;

    public int GraphicCount => items.Count;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Screen.Width = 1920;
        host.Screen.Height = 1080;
        var hud = UiFactory.Canvas(host, "Hud").SceneObject;
        for (var i = 0; i < 40; i++)
        {
            var b = UiFactory.SpriteButton(hud, $"B{i}", UiAnchor.TopLeft, new(20 + (i % 10 * 180), 20 + (i / 10 * 120)), new(160, 100), UiSprites.Button);
            UiFactory.Label(b.SceneObject, "Label", $"{i}");
        }

        var menu = UiFactory.Canvas(host, "Menu", 10).SceneObject;
        var scroll = UiFactory.HorizontalScroll(menu, "Levels", UiAnchor.Bottom, new(0, -40), new(1800, 400), 60 * 260);
        for (var i = 0; i < 60; i++)
        {
            var b = UiFactory.Button(scroll.Content!.SceneObject, $"L{i}", UiAnchor.Left, new(20 + (i * 260), 0), new(240, 320), $"{i + 1:00}", Rgba.White);
            for (var s = 0; s < 3; s++) UiFactory.Image(b.SceneObject, $"S{s}", UiAnchor.Top, new((s - 1) * 60, 10), new(50, 50), UiSprites.Star);
            UiFactory.Image(b.SceneObject, "Lock", UiAnchor.Centre, Vector2.Zero, new(100, 100), UiSprites.Lock);
            UiFactory.Text(b.SceneObject, "Best", UiAnchor.Bottom, new(0, -10), new(200, 40), "Best 01:23", 28);
        }

        UiFactory.FullPanel(UiFactory.Canvas(host, "Fader", 100).SceneObject, "Cover", Rgba.Transparent).Enabled = false;
        host.Input.PointerPosition = new Vector2(900, 880);
        host.Input.SetPointerButton(PointerButton.Left, true);
        host.Step(3);
        host.Ui.CollectDrawList(items);
    }

    /// <summary>A whole frame while the pointer drags the level scroll: hit test, drag, layout of the moved content.</summary>
    [Benchmark]
    public void DragFrame()
    {
        x = x > 1500 ? 300 : x + 7;
        host.Input.PointerPosition = new Vector2(x, 880);
        host.Step();
    }

    /// <summary>What the renderer asks for every frame: every graphic laid out, in drawing order.</summary>
    [Benchmark]
    public int CollectDrawList()
    {
        host.Ui.CollectDrawList(items);
        return items.Count;
    }
}
