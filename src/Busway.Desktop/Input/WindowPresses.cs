using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>
/// The keys and mouse buttons the window reported pressed since the last frame, each once, whether or not they are
/// still down: raylib's queue of pressed keys and the mouse presses <see cref="MouseButtonHook"/> noted.
/// </summary>
internal sealed class WindowPresses
{
    private readonly List<KeyboardKey> keys = [];
    private readonly bool[] mouse = new bool[3];

    public IReadOnlyList<KeyboardKey> Keys => keys;

    public void Clear()
    {
        keys.Clear();
        Array.Clear(mouse);
    }

    public void AddKey(KeyboardKey key)
    {
        if (!keys.Contains(key)) keys.Add(key);
    }

    public void AddMouse(MouseButton button)
    {
        if ((int)button >= 0 && (int)button < mouse.Length) mouse[(int)button] = true;
    }

    public bool Has(KeyboardKey key) => keys.Contains(key);

    public bool Has(MouseButton button) => (int)button >= 0 && (int)button < mouse.Length && mouse[(int)button];
}
