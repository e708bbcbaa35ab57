/*
 * Builds a dialog with two buttons in a headless host and checks what their events append to a
 * shared journal. The constructor lays out the buttons, wires a click listener to each and steps
 * one frame before a test begins. Tests name a place, At turns it into a window pixel, and
 * PointerDriver moves or presses there, running one frame per action. The journal keeps order and
 * is compared whole, so an extra or misplaced event fails the test too.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiButtonTests
{
    private readonly HeadlessHost host = new();
    private readonly PointerDriver pointer;
    private readonly UiButton ok;
    private readonly UiButton cancel;
    private readonly List<string> journal = [];

    public UiButtonTests()
    {
        host.Screen.Width = 1280;
        host.Screen.Height = 720;
        pointer = new PointerDriver(host);
        var canvas = UiFactory.Canvas(host, "Dialog");
        // Centres 400 apart and widths of 300 leave a gap of 100 between the buttons, so a point
        // on one is never on the other.
        ok = UiFactory.Button(canvas.SceneObject, "Ok", UiAnchor.Centre, new(-200, 0), new(300, 120), "OK", Rgba.White);
        cancel = UiFactory.Button(canvas.SceneObject, "Cancel", UiAnchor.Centre, new(200, 0), new(300, 120), "Cancel", Rgba.White);
        ok.OnClick.AddListener(() => journal.Add("ok"));
        // A raycast label passes its press on to the button above it.
        ok.GetComponentInChildren<UiText>()!.RaycastTarget = true;
        cancel.OnClick.AddListener(() => journal.Add("cancel"));
        host.Step();
    }

    public static TheoryData<string, string, string[]> PressAndRelease => new()
    {
        { "ok", "ok", ["ok"] },
        { "ok", "cancel", [] },
        { "ok", "nothing", [] },
        { "cancel", "ok", [] },
        { "label", "ok", ["ok"] },
    };

    [Theory]
    [MemberData(nameof(PressAndRelease))]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(string pressOn, string releaseOn, string[] expected)
    {
        pointer.Press(At(pressOn));
        // A frame runs here with the button still down, so the pointer is already at the new place
        // when the release comes.
        pointer.MoveTo(At(releaseOn));
        pointer.Release();

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_clicks_once_and_leaves_nothing_held()
    {
        ok.OnPress.AddListener(() => journal.Add("down"));
        ok.OnRelease.AddListener(() => journal.Add("up"));

        pointer.QuickTap(At("ok"));
        host.Step();
        host.Step();
        Assert.Equal(["down", "up", "ok"], journal);

        // Taps in back-to-back frames: each one's release came between the two.
        journal.Clear();
        pointer.QuickTap(At("ok"));
        pointer.QuickTap(At("ok"));
        pointer.QuickTap(At("cancel"));
        host.Step();

        // Cancel has no press and release listeners, so it adds only its click.
        Assert.Equal(["down", "up", "ok", "down", "up", "ok", "cancel"], journal);
        Assert.False(ok.IsHeld);
        Assert.Null(host.Ui.CapturedControl);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_not_active_does_not_click()
    {
        ok.Interactable = false;
        pointer.Tap(At("ok"));
        Assert.False(ok.Click());

        ok.Interactable = true;
        ok.SceneObject.SetActive(false);
        pointer.Tap(At("ok"));
        Assert.False(ok.Click());

        ok.SceneObject.SetActive(true);
        ok.Enabled = false;
        Assert.False(ok.Click());
        Assert.Empty(journal);

        ok.Enabled = true;
        Assert.True(ok.Click());
        Assert.Equal(["ok"], journal);
    }

    [Fact]
    public void Held_is_true_while_the_press_is_over_the_button_and_press_and_release_are_raised_on_each_change()
    {
        ok.OnPress.AddListener(() => journal.Add("down"));
        ok.OnRelease.AddListener(() => journal.Add("up"));
        // Takes one entry per frame from Update. The last four belong to the press, the move off,
        // the move back and the release, which is why only those are compared.
        var heldDuringUpdate = new List<bool>();
        host.CreateObject("Watcher").AddComponent<Watcher>(w => w.Sample = () => heldDuringUpdate.Add(ok.IsHeld));

        pointer.Press(At("ok"));
        Assert.True(ok.IsHeld);
        // Leaving raises the release event though the pointer button is still down. Coming back
        // raises press again, and letting go there still clicks.
        pointer.MoveTo(At("nothing"));
        Assert.False(ok.IsHeld);
        pointer.MoveTo(At("ok"));
        pointer.Release();

        Assert.False(ok.IsHeld);
        Assert.Equal(["down", "up", "down", "up", "ok"], journal);
        // The UI runs right after input, so Update sees this frame's state.
        Assert.Equal([true, false, true, false], heldDuringUpdate.Skip(heldDuringUpdate.Count - 4));
    }

    [Fact]
    public void Switching_a_held_button_off_releases_it_without_a_click()
    {
        ok.OnRelease.AddListener(() => journal.Add("up"));
        pointer.Press(At("ok"));

        ok.SceneObject.SetActive(false);
        // No frame has run since the object was switched off, so the release happens inside
        // SetActive and not on the next step.
        Assert.False(ok.IsHeld);
        ok.SceneObject.SetActive(true);
        // The button is active again and under the pointer, yet the interrupted press must not
        // count as a click.
        pointer.Release(At("ok"));

        Assert.Equal(["up"], journal);
        Assert.Null(host.Ui.CapturedControl);
    }

    [Fact]
    public void RemoveAllListeners_replaces_code_listeners_and_keeps_those_the_builder_wired()
    {
        var sound = new List<string>();
        ok.OnClick.AddPersistentListener(() => sound.Add("click sound"));
        // This also drops the constructor's listener, which is why the journal holds no "ok"
        // below.
        ok.OnClick.RemoveAllListeners();
        ok.OnClick.AddListener(() => journal.Add("replacement"));

        pointer.Tap(At("ok"));

        Assert.Equal(["click sound"], sound);
        Assert.Equal(["replacement"], journal);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_frame_goes_on()
    {
        // With rethrowing left on, the exception would reach the test instead of only being
        // logged.
        host.RethrowExceptions = false;
        var sink = new Busway.Platform.Services.CaptureLogSink();
        host.Log.AddSink(sink);
        ok.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        pointer.Tap(At("ok"));
        pointer.Tap(At("cancel"));

        Assert.Contains(sink.Entries, e => e.Message.Contains("Ok.UiButton") && e.Message.Contains("boom"));
        // The "ok" entry comes from the constructor's listener, added before the one that throws;
        // "cancel" shows that later input still works.
        Assert.Equal(["ok", "cancel"], journal);
    }

    /// <summary>
    /// A name not listed, a misspelled one too, lands at (20, 20), which is off both buttons. The
    /// label point is 5% of the height away from the centre of ok.
    /// </summary>
    private Vector2 At(string where) => where switch
    {
        "ok" => PointerDriver.PointIn(ok.Rect),
        "cancel" => PointerDriver.PointIn(cancel.Rect),
        "label" => PointerDriver.PointIn(ok.Rect, 0.5f, 0.45f),
        _ => new Vector2(20, 20),
    };

    private sealed class Watcher : Busway.Platform.Scene.Behaviour
    {
        public Action Sample { get; set; } = () => { };

        protected override void Update() => Sample();
    }
}
