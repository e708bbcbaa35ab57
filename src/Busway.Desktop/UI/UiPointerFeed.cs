using Busway.Platform.Input;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>
/// The mouse as the UI wants it: position in the host's screen pixels (the render size, which the UI is laid
/// out in, even where the window's logical size differs), the three buttons without losing a quick tap, and the
/// wheel. An input source calls <see cref="Sample"/> each frame in place of its own pointer lines.
/// </summary>
public static class UiPointerFeed
{
    public static void Sample(InputState input)
    {
        var scaleX = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var scaleY = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new System.Numerics.Vector2(mouse.X * scaleX, mouse.Y * scaleY);
        input.SetPointerButton(PointerButton.Left, IsDown(MouseButton.Left));
        input.SetPointerButton(PointerButton.Right, IsDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, IsDown(MouseButton.Middle));
        input.WheelDelta = Raylib.GetMouseWheelMove();
    }

    // A quick tap can go down and up between two frames; it still counts as down for this frame, and
    // the release shows in the next, so the tap is not lost.
    private static bool IsDown(MouseButton button) => Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button);
}
