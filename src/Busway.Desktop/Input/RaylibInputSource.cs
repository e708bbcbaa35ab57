using Busway.Platform.Input;
using Busway.Platform.Services;
using Raylib_cs;
using PadAxis = Busway.Platform.Input.GamepadAxis;
using PadButton = Busway.Platform.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Busway.Desktop.Input;

/// <summary>
/// Fills the host's input each frame from raylib: every <see cref="Key"/>, the first connected gamepad's buttons
/// and axes (sticks with a small dead zone), and the mouse's position in window pixels, buttons and wheel. Keys and
/// mouse buttons pressed since the last frame count even when they were released before the frame read them: raylib
/// polls only their state, once a frame, so a quick tap is taken from its queue of pressed keys and from
/// <see cref="MouseButtonHook"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const float DeadZone = 0.12f;
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly (PointerButton Button, MouseButton Raylib)[] MouseButtons =
        [(PointerButton.Left, MouseButton.Left), (PointerButton.Right, MouseButton.Right), (PointerButton.Middle, MouseButton.Middle)];

    private static readonly (PadButton Button, RlButton Raylib)[] Buttons =
    [
        (PadButton.South, RlButton.RightFaceDown), (PadButton.East, RlButton.RightFaceRight),
        (PadButton.West, RlButton.RightFaceLeft), (PadButton.North, RlButton.RightFaceUp),
        (PadButton.LeftShoulder, RlButton.LeftTrigger1), (PadButton.RightShoulder, RlButton.RightTrigger1),
        (PadButton.Start, RlButton.MiddleRight), (PadButton.Select, RlButton.MiddleLeft),
        (PadButton.DpadUp, RlButton.LeftFaceUp), (PadButton.DpadDown, RlButton.LeftFaceDown),
        (PadButton.DpadLeft, RlButton.LeftFaceLeft), (PadButton.DpadRight, RlButton.LeftFaceRight),
    ];

    private readonly WindowPresses presses = new();
    private bool read;

    /// <summary>Call once raylib's window is open: the mouse's presses are heard as they arrive where that can be done.</summary>
    public RaylibInputSource(Log? log = null)
    {
        if (MouseButtonHook.Install() is { } why) log?.Info($"Input: {why}; a mouse click released within one frame may be missed.");
    }

    /// <summary>
    /// Takes what the window reported since the last frame. The desktop loop calls it first in a frame, so its own
    /// keys (<see cref="WasPressed"/>) and the game's see the same presses; <see cref="Sample"/> calls it when the loop did not.
    /// </summary>
    public void ReadWindow()
    {
        presses.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) presses.AddKey((KeyboardKey)key);
        foreach (var (_, raylib) in MouseButtons)
        {
            if (MouseButtonHook.TakePress(raylib) || Raylib.IsMouseButtonPressed(raylib)) presses.AddMouse(raylib);
        }

        read = true;
    }

    /// <summary>
    /// True when <paramref name="key"/> was pressed since the last frame, even if it is up again (raylib's queue holds
    /// 16 presses a frame; its polled state catches a key held beyond them).
    /// </summary>
    public bool WasPressed(KeyboardKey key) => presses.Has(key) || Raylib.IsKeyPressed(key);

    public void Sample(InputState state)
    {
        if (!read) ReadWindow();
        read = false;
        // The pointer feed scales the mouse to the render size the UI is laid out in.
        UI.UiPointerFeed.Sample(state);
        Apply(state, presses, key => Raylib.IsKeyDown(key));

        var pad = FirstGamepad();
        state.GamepadConnected = pad >= 0;
        foreach (var (button, raylib) in Buttons) state.SetGamepadButton(button, pad >= 0 && Raylib.IsGamepadButtonDown(pad, raylib));
        state.SetAxis(PadAxis.LeftX, Stick(pad, RlAxis.LeftX));
        state.SetAxis(PadAxis.LeftY, Stick(pad, RlAxis.LeftY));
        state.SetAxis(PadAxis.RightX, Stick(pad, RlAxis.RightX));
        state.SetAxis(PadAxis.RightY, Stick(pad, RlAxis.RightY));
        state.SetAxis(PadAxis.LeftTrigger, Trigger(pad, RlAxis.LeftTrigger));
        state.SetAxis(PadAxis.RightTrigger, Trigger(pad, RlAxis.RightTrigger));
    }

    /// <summary>Sets every key's held state as <paramref name="isDown"/> reads it and adds the presses the window reported.</summary>
    internal static void Apply(InputState state, WindowPresses presses, Func<KeyboardKey, bool> isDown)
    {
        foreach (var (key, raylib) in Keys)
        {
            state.SetKey(key, isDown(raylib));
            if (presses.Has(raylib)) state.AddPress(key);
        }

        foreach (var (button, raylib) in MouseButtons)
        {
            if (presses.Has(raylib)) state.AddPress(button);
        }
    }

    /// <summary>The raylib key for <paramref name="key"/>, or Null for <see cref="Key.None"/>.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Keys)
        {
            if (k == key) return r;
        }

        return KeyboardKey.Null;
    }

    private static int FirstGamepad()
    {
        for (var i = 0; i < 4; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) return i;
        }

        return -1;
    }

    private static float Stick(int pad, RlAxis axis)
    {
        if (pad < 0) return 0;
        var v = Raylib.GetGamepadAxisMovement(pad, axis);
        return MathF.Abs(v) < DeadZone ? 0 : Math.Clamp(v, -1f, 1f);
    }

    /// <summary>raylib reports triggers from -1 (released) to 1 (pressed); the game wants 0 to 1.</summary>
    private static float Trigger(int pad, RlAxis axis)
    {
        if (pad < 0) return 0;
        var v = (Raylib.GetGamepadAxisMovement(pad, axis) + 1f) / 2f;
        return v < 0.02f ? 0 : Math.Clamp(v, 0f, 1f);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return map.ToArray();
    }
}
