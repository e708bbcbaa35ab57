using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>
/// Feeds the mouse into the host before each frame: the pointer position in window pixels (the space the UI is
/// laid out in), the three buttons and the wheel. It also keeps <see cref="GameHost.Screen"/> at the window size.
/// </summary>
public static class UiPointerFeed
{
    /// <summary>Call once per frame before <see cref="GameHost.RunFrame"/>.</summary>
    public static void Sample(GameHost host)
    {
        host.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        host.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        var input = host.Input;
        input.PointerPosition = Raylib.GetMousePosition();
        input.SetPointerButton(PointerButton.Left, IsDown(MouseButton.Left));
        input.SetPointerButton(PointerButton.Right, IsDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, IsDown(MouseButton.Middle));
        input.WheelDelta = Raylib.GetMouseWheelMove();
    }

    // A quick tap can go down and up between two frames; it still counts as down for this frame, and
    // the release shows in the next, so the tap is not lost.
    private static bool IsDown(MouseButton button) => Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button);
}
