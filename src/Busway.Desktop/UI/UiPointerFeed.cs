using Busway.Platform.Input;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>
/// The mouse as the UI wants it: position in the host's screen pixels (the render size, which the UI is laid
/// out in, even where the window's logical size differs), the three buttons as they are when the frame reads them, and
/// the wheel. An input source calls <see cref="Sample"/> each frame in place of its own pointer lines; a press already
/// released by then is the source's to add.
/// </summary>
public static class UiPointerFeed
{
    public static void Sample(InputState input)
    {
        var scaleX = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var scaleY = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new System.Numerics.Vector2(mouse.X * scaleX, mouse.Y * scaleY);
        input.SetPointerButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.WheelDelta = Raylib.GetMouseWheelMove();
    }
}
