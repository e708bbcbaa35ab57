using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

/// <summary>Moves and presses the host's pointer the way the desktop feed does, one frame per action.</summary>
public sealed class PointerDriver(HeadlessHost host)
{
    public void Press(Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.SetPointerButton(PointerButton.Left, true);
        host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Step();
    }

    public void Release()
    {
        host.Input.SetPointerButton(PointerButton.Left, false);
        host.Step();
    }

    public void Release(Vector2 at)
    {
        host.Input.PointerPosition = at;
        Release();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>A press and release that both arrived between two frames, as a touchpad's tap does: the button is never seen down.</summary>
    public void QuickTap(Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.SetPointerButton(PointerButton.Left, false);
        host.Input.AddPress(PointerButton.Left);
        host.Step();
    }

    /// <summary>The window pixel at fractions (<paramref name="fx"/>, <paramref name="fy"/>) of an element's rectangle.</summary>
    public static Vector2 PointIn(UiRect rect, float fx = 0.5f, float fy = 0.5f)
    {
        var r = rect.GetScreenRect();
        return new Vector2(r.XMin + (r.Width * fx), r.YMin + (r.Height * fy));
    }
}
