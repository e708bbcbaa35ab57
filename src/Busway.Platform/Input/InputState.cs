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
    private int takers;
    private bool givingBack;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse wheel movement this frame, in notches.</summary>
    public float WheelDelta { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>
    /// True while a layer over the game (a full-screen ad) holds the keyboard and the gamepad's buttons: everyone
    /// else reads them as untouched, and only the holder reads them, through <see cref="HeldBackPress(Key)"/>.
    /// Taken at once by <see cref="TakeKeys"/>; given back at the end of the frame of <see cref="GiveBackKeys"/>,
    /// so the press that closed the layer is not read again by what lies under it.
    /// </summary>
    public bool KeysTaken => takers > 0 || givingBack;

    public bool IsHeld(Key key) => !KeysTaken && RawHeld(key);

    // A reported press counts even while the key stays down: it went up and down again between two frames.
    public bool WasPressed(Key key) => !KeysTaken && RawPressed(key);

    public bool WasReleased(Key key) => !KeysTaken && !RawHeld(key) && previousKeys[(int)key];

    /// <summary>A press of <paramref name="key"/> this frame as the holder of the keys sees it (whether or not they are taken).</summary>
    public bool HeldBackPress(Key key) => RawPressed(key);

    /// <summary>A press of the gamepad's <paramref name="button"/> this frame as the holder of the keys sees it.</summary>
    public bool HeldBackPress(GamepadButton button) => padButtons[(int)button] && !previousPadButtons[(int)button];

    /// <summary>One more layer holds the keys, from now on.</summary>
    public void TakeKeys() => takers++;

    /// <summary>A layer lets the keys go; the rest of the game reads them again from the next frame.</summary>
    public void GiveBackKeys()
    {
        if (takers == 0) return;
        takers--;
        givingBack = true;
    }

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>A press of <paramref name="key"/> arrived since the last frame, whether or not the key is still down.</summary>
    public void AddPress(Key key) => keyPresses[(int)key] = true;

    public bool IsHeld(PointerButton button) => pointer[(int)button] || pointerPresses[(int)button];

    public bool WasPressed(PointerButton button) => pointerPresses[(int)button] || (pointer[(int)button] && !previousPointer[(int)button]);

    public bool WasReleased(PointerButton button) => !IsHeld(button) && previousPointer[(int)button];

    public void SetPointerButton(PointerButton button, bool held) => pointer[(int)button] = held;

    /// <summary>A press of <paramref name="button"/> arrived since the last frame, whether or not it is still down.</summary>
    public void AddPress(PointerButton button) => pointerPresses[(int)button] = true;

    public bool IsHeld(GamepadButton button) => !KeysTaken && padButtons[(int)button];

    public bool WasPressed(GamepadButton button) => !KeysTaken && HeldBackPress(button);

    public void SetGamepadButton(GamepadButton button, bool held) => padButtons[(int)button] = held;

    public float Axis(GamepadAxis axis) => KeysTaken ? 0 : axes[(int)axis];

    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;

    private bool RawHeld(Key key) => keys[(int)key] || keyPresses[(int)key];

    private bool RawPressed(Key key) => keyPresses[(int)key] || (keys[(int)key] && !previousKeys[(int)key]);

    /// <summary>Called by the host at the end of a frame: this frame's held state becomes the previous frame's.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < keys.Length; i++) previousKeys[i] = keys[i] || keyPresses[i];
        for (var i = 0; i < pointer.Length; i++) previousPointer[i] = pointer[i] || pointerPresses[i];
        Array.Clear(keyPresses);
        Array.Clear(pointerPresses);
        Array.Copy(padButtons, previousPadButtons, padButtons.Length);
        WheelDelta = 0;
        givingBack = false;
    }
}
