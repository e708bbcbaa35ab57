/*
 * Drives tweens through a headless host and checks the values they hand to their setters, along
 * with completion, killing, linking, delays and their place in the frame. A test makes a tween
 * from host.Tweens, chains its options, then steps the host, since tweens advance only as frames
 * run. Setters mostly append to a list, so the last entry is the current value. A tween made
 * between frames moves in the next frame, while one made during Update first shows its start
 * value.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Tweening;

namespace Busway.Platform.Tests.Tweening;

public class TweenTests
{
    private readonly HeadlessHost host = new();
    private readonly List<float> values = [];

    /// <summary>
    /// The end must equal 0.7f to the last bit, which start plus scaled difference need not give in
    /// float arithmetic. The two runs stop 0.02 s before and after the duration, a little over one
    /// frame of 1/60 s on either side.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.7f)]
    [InlineData(Ease.Linear, 1.3f)]
    [InlineData(Ease.InOutQuad, 0.1f)]
    [InlineData(Ease.InCubic, 0.05f)]
    public void A_float_tween_ends_exactly_at_its_end_value_after_its_duration(Ease ease, float duration)
    {
        var completions = 0;
        var tween = host.Tweens.To(0.1f, 0.7f, duration, values.Add).SetEase(ease).OnComplete(() => completions++);
        host.RunFor(duration - 0.02);
        Assert.True(tween.IsActive);
        Assert.NotEqual(0.7f, values[^1]);

        host.RunFor(0.04);
        Assert.Equal(0.7f, values[^1]);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        host.RunFor(1);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_the_start_value_is_applied_at_once()
    {
        host.Tweens.To(0f, 1f, 1f, values.Add);
        host.Step(); // made between frames: this frame moves it by one frame's time
        // Together with the step above this makes half the duration, where OutQuad gives 1 - 0.5²
        // = 0.75.
        host.RunFor(0.5 - (1 / 60.0));
        Assert.Equal(0.75f, values[^1], 3);

        var inFrame = new List<float>();
        // The tween is made inside Update, so the same frame applies the start value 2 and does
        // not yet move it.
        var maker = host.CreateObject("Maker").AddComponent<Maker>(m => m.Make = () => host.Tweens.To(2f, 4f, 1f, inFrame.Add));
        host.Step();
        Assert.Equal([2f], inFrame);
        Assert.NotNull(maker);
    }

    [Fact]
    public void A_real_time_tween_runs_at_time_scale_0_while_a_game_time_tween_stands_still()
    {
        var real = 0f;
        var game = 0f;
        host.Tweens.To(0f, 1f, 1f, v => real = v).SetRealTime();
        host.Tweens.To(0f, 1f, 1f, v => game = v);
        host.Time.TimeScale = 0;
        // RunFor counts unscaled seconds, so it still ends at time scale 0.
        host.RunFor(1.01);
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);

        host.Time.TimeScale = 0.5f;
        host.RunFor(1);
        // One second at half speed is 0.5 s of game time, so the value is OutQuad at 0.5, or 0.75.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), game, 2);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_stands_and_skips_completion()
    {
        var completed = false;
        var tween = host.Tweens.To(0f, 10f, 1f, values.Add).SetEase(Ease.Linear).OnComplete(() => completed = true);
        host.RunFor(0.5);
        tween.Kill();
        var stood = values[^1];
        host.RunFor(1);
        Assert.Equal(stood, values[^1]);
        Assert.InRange(stood, 4.9f, 5.1f);
        Assert.False(completed);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_value_and_completes_once()
    {
        var completions = 0;
        var tween = host.Tweens.To(0f, 10f, 1f, values.Add).OnComplete(() => completions++);
        host.RunFor(0.2);
        tween.Kill(complete: true);
        Assert.Equal(10f, values[^1]);
        // The tween has already ended, so neither this call nor Complete may raise the callback
        // again.
        tween.Kill(complete: true);
        tween.Complete();
        host.RunFor(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tweens_linked_to_an_object_are_killed_with_it_or_by_it()
    {
        var fader = host.CreateObject("Fader");
        var image = fader.AddComponent<Maker>();
        var other = host.Tweens.To(0f, 1f, 1f, _ => { });
        var byObject = host.Tweens.To(0f, 1f, 1f, _ => { }).SetLink(fader);
        var byComponent = host.Tweens.To(0f, 1f, 1f, _ => { }).SetLink(image);
        // Killing by object also takes the tween linked to one of its components, hence two; the
        // unlinked tween stays.
        Assert.Equal(2, host.Tweens.Kill(fader));
        Assert.False(byObject.IsActive);
        Assert.False(byComponent.IsActive);
        Assert.True(other.IsActive);

        var dies = host.Tweens.To(0f, 1f, 1f, values.Add).SetLink(fader);
        host.Step();
        host.Destroy(fader);
        host.Step();
        // Counted only after the frame that follows Destroy, so the test does not depend on
        // whether the tween still moves in that frame.
        var count = values.Count;
        host.Step(5);
        Assert.False(dies.IsActive);
        Assert.Equal(count, values.Count);
    }

    [Fact]
    public void An_int_tween_counts_in_whole_numbers_and_ends_on_its_target()
    {
        var counts = new List<int>();
        var updates = 0;
        host.Tweens.ToInt(0, 250, 1f, counts.Add).SetEase(Ease.Linear).OnUpdate(() => updates++);
        host.RunFor(1.02);
        Assert.InRange(counts[0], 0, 5); // made between frames: the first frame already moves it
        Assert.Equal(250, counts[^1]);
        Assert.Equal(counts.Distinct().Count(), counts.Count); // each change heard once
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.First < p.Second));
        // The setter hears only changed numbers, while OnUpdate may also be raised in frames where
        // the whole number stays the same.
        Assert.True(updates >= counts.Count);

        var down = new List<int>();
        host.Tweens.ToInt(() => 3, down.Add, 0, 0.5f);
        host.RunFor(0.6);
        // Half a second is about 30 frames, yet only four values arrive, because repeats are not
        // passed on.
        Assert.Equal([3, 2, 1, 0], down);
    }

    [Fact]
    public void A_tween_from_a_getter_reads_the_value_when_its_delay_is_over()
    {
        var alpha = 0.2f;
        host.Tweens.To(() => alpha, v => alpha = v, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.RunFor(0.3);
        Assert.Equal(0.2f, alpha);
        alpha = 0.6f;
        host.RunFor(0.45);
        // At 0.75 s the tween is 0.25 s into its 0.5 s, halfway from 0.6 to 1, so about 0.8. Had
        // it read the getter when it was made, it would be halfway from 0.2, at 0.6.
        Assert.InRange(alpha, 0.75f, 0.85f);
        host.RunFor(0.3);
        Assert.Equal(1f, alpha);
    }

    [Fact]
    public void Tweens_move_after_LateUpdate_and_before_drawing()
    {
        var value = 0f;
        var seen = new List<string>();
        host.CreateObject("Late").AddComponent<Maker>(m => m.Late = () => seen.Add($"late {value}"));
        host.Render = _ => seen.Add($"render {value}");
        // A duration of 0 ends in the first frame, so the jump from 0 to 1 shows where in the
        // frame tweens run.
        host.Tweens.To(0f, 1f, 0f, v => value = v);
        host.Step();
        Assert.Equal(["late 0", "render 1"], seen);
    }

    [Fact]
    public void A_failing_callback_kills_its_tween_and_escapes_in_tests()
    {
        var tween = host.Tweens.To(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.False(tween.IsActive);
        // Would throw again if the failed tween were still running.
        host.Step();
    }

    private sealed class Maker : Behaviour
    {
        public Action? Make { get; set; }

        public Action? Late { get; set; }

        protected override void Update()
        {
            Make?.Invoke();
            // Cleared after its first call, so the tween is made in one frame only.
            Make = null;
        }

        protected override void LateUpdate() => Late?.Invoke();
    }
}
