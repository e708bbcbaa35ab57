using System.Numerics;

namespace Busway.Platform.Input;

/// <summary>
/// What the player is pressing this frame. Held state is set by the input source (or a test);
/// pressed and released are derived against the previous frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] pointer = new bool[3];
    private readonly bool[] previousPointer = new bool[3];
    private readonly bool[] padButtons = new bool[PadButtonCount];
    private readonly bool[] previousPadButtons = new bool[PadButtonCount];
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse wheel movement this frame, in notches.</summary>
    public float WheelDelta { get; set; }

    public bool GamepadConnected { get; set; }

    public bool IsHeld(Key key) => keys[(int)key];

    public bool WasPressed(Key key) => keys[(int)key] && !previousKeys[(int)key];

    public bool WasReleased(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public bool IsHeld(PointerButton button) => pointer[(int)button];

    public bool WasPressed(PointerButton button) => pointer[(int)button] && !previousPointer[(int)button];

    public bool WasReleased(PointerButton button) => !pointer[(int)button] && previousPointer[(int)button];

    public void SetPointerButton(PointerButton button, bool held) => pointer[(int)button] = held;

    public bool IsHeld(GamepadButton button) => padButtons[(int)button];

    public bool WasPressed(GamepadButton button) => padButtons[(int)button] && !previousPadButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool held) => padButtons[(int)button] = held;

    public float Axis(GamepadAxis axis) => axes[(int)axis];

    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;

    /// <summary>Called by the host at the end of a frame: this frame's held state becomes the previous frame's.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(pointer, previousPointer, pointer.Length);
        Array.Copy(padButtons, previousPadButtons, padButtons.Length);
        WheelDelta = 0;
    }
}
