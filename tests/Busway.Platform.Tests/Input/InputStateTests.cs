using Busway.Platform.Hosting;
using Busway.Platform.Input;

namespace Busway.Platform.Tests.Input;

public class InputStateTests
{
    private readonly HeadlessHost host = new();

    // Frames apart by spaces: 'd' the key is down when the frame reads it, 'p' a press arrived since the last frame, '.' neither.
    // Expected per frame: P pressed, H held, R released, '-' none of them.
    [Theory]
    [InlineData("p . .", "PH,R,-")]
    [InlineData("p p .", "PH,PH,R")]
    [InlineData("d d .", "PH,H,R")]
    [InlineData("p d .", "PH,H,R")]
    [InlineData("d dp d .", "PH,PH,H,R")]
    public void A_press_that_arrived_between_two_frames_counts_once_and_is_held_for_that_frame_only(string frames, string expected)
    {
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            host.Input.SetKey(Key.E, frame.Contains('d'));
            host.Input.SetPointerButton(PointerButton.Left, frame.Contains('d'));
            if (frame.Contains('p'))
            {
                host.Input.AddPress(Key.E);
                host.Input.AddPress(PointerButton.Left);
            }

            var key = Flags(host.Input.WasPressed(Key.E), host.Input.IsHeld(Key.E), host.Input.WasReleased(Key.E));
            var button = Flags(host.Input.WasPressed(PointerButton.Left), host.Input.IsHeld(PointerButton.Left), host.Input.WasReleased(PointerButton.Left));
            Assert.Equal(key, button);
            seen.Add(key);
            host.Step();
        }

        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void Taken_keys_read_as_untouched_to_all_but_the_holder_until_the_end_of_the_frame_they_are_given_back_in()
    {
        var input = host.Input;
        input.SetKey(Key.W, true);
        input.SetGamepadButton(GamepadButton.Select, true);
        input.SetAxis(GamepadAxis.RightTrigger, 1);
        input.TakeKeys();
        input.AddPress(Key.Escape);

        Assert.False(input.WasPressed(Key.Escape));
        Assert.False(input.IsHeld(Key.W));
        Assert.False(input.WasPressed(GamepadButton.Select));
        Assert.Equal(0, input.Axis(GamepadAxis.RightTrigger));
        Assert.True(input.HeldBackPress(Key.Escape));
        Assert.True(input.HeldBackPress(GamepadButton.Select));

        // Given back by the press that closed the layer: that press is not read again below it in the same frame.
        input.GiveBackKeys();
        Assert.False(input.WasPressed(Key.Escape));
        host.Step();

        Assert.False(input.KeysTaken);
        Assert.True(input.IsHeld(Key.W));
        Assert.Equal(1, input.Axis(GamepadAxis.RightTrigger));
        input.AddPress(Key.Escape);
        Assert.True(input.WasPressed(Key.Escape));
    }

    private static string Flags(bool pressed, bool held, bool released)
    {
        var s = (pressed ? "P" : "") + (held ? "H" : "") + (released ? "R" : "");
        return s.Length == 0 ? "-" : s;
    }
}
