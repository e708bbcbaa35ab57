/*
 * Feeds presses that begin and end between two frames through the window source's translation and
 * checks what game code sees of them. The test fills ReportedSource's Presses and Down,
 * host.Step() advances the game, and a Watcher component on the host notes the input flags in its
 * Update. The window's state is changed by hand between steps, so the order of Clear and Step
 * decides which frame sees what.
 */
using Busway.Desktop.Input;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Raylib_cs;

namespace Busway.Desktop.Tests.Input;

public class RaylibInputSourceTests
{
    // What the window reported for each frame: the keys and mouse buttons pressed since the last one, and those down
    // when the frame read the state. The source's translation runs on a headless host, no window involved.
    private sealed class ReportedSource : IInputSource
    {
        public WindowPresses Presses { get; } = new();

        public HashSet<KeyboardKey> Down { get; } = [];

        public void Sample(InputState state) => RaylibInputSource.Apply(state, Presses, Down.Contains);
    }

    [Fact]
    public void Keys_and_clicks_pressed_and_released_between_two_frames_are_pressed_once_and_then_released()
    {
        var host = new HeadlessHost();
        var source = new ReportedSource();
        host.InputSource = source;
        source.Presses.AddKey(KeyboardKey.E);
        source.Presses.AddKey(KeyboardKey.F12);
        source.Presses.AddKey(KeyboardKey.Enter);
        source.Presses.AddMouse(MouseButton.Left);
        // Enter alone is also down, so it plays a key still held when the frame reads the state;
        // E, F12 and the click are already up again.
        source.Down.Add(KeyboardKey.Enter);
        var frames = new List<string>();
        var input = host.Input;
        host.CreateObject("Watcher").AddComponent<Watcher>(w => w.Sample = () => frames.Add(string.Join(" ",
            $"E:{Flags(input.WasPressed(Key.E), input.IsHeld(Key.E), input.WasReleased(Key.E))}",
            $"F12:{Flags(input.WasPressed(Key.F12), input.IsHeld(Key.F12), input.WasReleased(Key.F12))}",
            $"Enter:{Flags(input.WasPressed(Key.Enter), input.IsHeld(Key.Enter), input.WasReleased(Key.Enter))}",
            $"Click:{Flags(input.WasPressed(PointerButton.Left), input.IsHeld(PointerButton.Left), input.WasReleased(PointerButton.Left))}")));
        host.Step();

        source.Presses.Clear();
        // With nothing newly pressed, E has only its release left to show, while Enter stays held
        // until Down is cleared for the third step.
        host.Step();
        source.Down.Clear();
        host.Step();

        Assert.Equal(
        [
            "E:PH F12:PH Enter:PH Click:PH",
            "E:R F12:R Enter:H Click:R",
            "E:- F12:- Enter:R Click:-",
        ], frames.Skip(frames.Count - 3));
    }

    private static string Flags(bool pressed, bool held, bool released)
    {
        // A quick tap reads "PH" in its first frame, "R" in the next and "-" once nothing is left
        // to report.
        var s = (pressed ? "P" : "") + (held ? "H" : "") + (released ? "R" : "");
        return s.Length == 0 ? "-" : s;
    }

    private sealed class Watcher : Busway.Platform.Scene.Behaviour
    {
        public Action? Sample { get; set; }

        protected override void Update() => Sample?.Invoke();
    }
}
