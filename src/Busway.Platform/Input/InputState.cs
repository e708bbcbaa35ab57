using System.Numerics;

namespace Busway.Platform.Input;

/// <summary>
/// What the player is pressing this frame. Held state is set by the input source (or a test);
/// pressed and released are derived against the previous frame. A press the window reported between two frames
/// (<see cref="AddPress(Key)"/>) counts even when it was released before the frame read the state: it is pressed
/// and held for this frame only, and released in the next.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] keyPresses = new bool[KeyCount];
    private readonly bool[] pointer = new bool[3];
    private readonly bool[] previousPointer = new bool[3];
    private readonly bool[] pointerPresses = new bool[3];
    private readonly bool[] padButtons = new bool[PadButtonCount];
    private readonly bool[] previousPadButtons = new bool[PadButtonCount];
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse wheel movement this frame, in notches.</summary>
    public float WheelDelta { get; set; }

    public bool GamepadConnected { get; set; }

    public bool IsHeld(Key key) => keys[(int)key] || keyPresses[(int)key];

    // A reported press counts even while the key stays down: it went up and down again between two frames.
    public bool WasPressed(Key key) => keyPresses[(int)key] || (keys[(int)key] && !previousKeys[(int)key]);

    public bool WasReleased(Key key) => !IsHeld(key) && previousKeys[(int)key];

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>A press of <paramref name="key"/> arrived since the last frame, whether or not the key is still down.</summary>
    public void AddPress(Key key) => keyPresses[(int)key] = true;

    public bool IsHeld(PointerButton button) => pointer[(int)button] || pointerPresses[(int)button];

    public bool WasPressed(PointerButton button) => pointerPresses[(int)button] || (pointer[(int)button] && !previousPointer[(int)button]);

    public bool WasReleased(PointerButton button) => !IsHeld(button) && previousPointer[(int)button];

    public void SetPointerButton(PointerButton button, bool held) => pointer[(int)button] = held;

    /// <summary>A press of <paramref name="button"/> arrived since the last frame, whether or not it is still down.</summary>
    public void AddPress(PointerButton button) => pointerPresses[(int)button] = true;

    public bool IsHeld(GamepadButton button) => padButtons[(int)button];

    public bool WasPressed(GamepadButton button) => padButtons[(int)button] && !previousPadButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool held) => padButtons[(int)button] = held;

    public float Axis(GamepadAxis axis) => axes[(int)axis];

    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;

    /// <summary>Called by the host at the end of a frame: this frame's held state becomes the previous frame's.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < keys.Length; i++) previousKeys[i] = keys[i] || keyPresses[i];
        for (var i = 0; i < pointer.Length; i++) previousPointer[i] = pointer[i] || pointerPresses[i];
        Array.Clear(keyPresses);
        Array.Clear(pointerPresses);
        Array.Copy(padButtons, previousPadButtons, padButtons.Length);
        WheelDelta = 0;
    }
}
