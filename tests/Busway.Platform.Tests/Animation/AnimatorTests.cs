/*
 * Checks an animator as a state machine that the host's steps move on. Play changes the state at
 * once, while triggers, conditions and exit times are looked at only when the host steps, so many
 * tests compare the state before and after a step. Door builds the four states that most tests
 * share, and the log sink catches the warnings for unknown names. HandPlacer, at the end, writes
 * down the order of its callbacks and sets the goals for the IK test.
 */
using System.Numerics;
using Busway.Platform.Animation;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Platform.Tests.Animation;

public class AnimatorTests
{
    private readonly HeadlessHost host = new();
    private readonly CaptureLogSink log = new();

    public AnimatorTests() => host.Log.AddSink(log);

    /// <summary>
    /// The states are added in the callback, so the animator has them when it is switched on and
    /// enters "Idle", the first one. Passing an object puts a second animator beside the one on
    /// "Bus".
    /// </summary>
    private Animator Door(SceneObject? on = null) =>
        (on ?? host.CreateObject("Bus")).AddComponent<Animator>(a =>
        {
            a.AddState("Idle", 1f, loop: true).AddState("BusDoorOpen", 0.5f).AddState("BusDoorClose", 0.5f).AddState("Cheering", 2f, loop: true);
        });

    [Fact]
    public void Play_switches_the_state_at_once_and_restarts_it_from_its_start()
    {
        var animator = Door();
        Assert.Equal("Idle", animator.CurrentState);
        // Time has to pass in "Idle" first, or a zero after Play would not show that the time was
        // reset.
        host.RunFor(0.3);

        animator.Play("BusDoorOpen");
        Assert.True(animator.IsInState("BusDoorOpen"));
        Assert.Equal(0f, animator.TimeInState);

        host.RunFor(0.25);
        // A quarter of a second in a state of 0.5 s is half of it; the tolerance takes up the
        // frame steps.
        Assert.Equal(0.5f, animator.NormalizedTime, 0.05f);
        animator.Play("BusDoorOpen");
        Assert.Equal(0f, animator.TimeInState);

        host.RunFor(1);
        // After twice its length a state that does not loop stays at its end, with a phase of 1,
        // instead of wrapping.
        Assert.True(animator.IsFinished);
        Assert.Equal(1f, animator.Phase);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_keeps_the_current_one()
    {
        var animator = Door();
        // Leaves "Idle" first, so that keeping the current state can be told from falling back to
        // the first one.
        animator.Play("Cheering");
        animator.Play("Dancing");
        Assert.Equal("Cheering", animator.CurrentState);
        Assert.True(log.Contains("no state \"Dancing\"", LogLevel.Warning));
    }

    [Fact]
    public void A_trigger_takes_its_transition_at_the_next_step_and_is_used_up()
    {
        var animator = Door();
        // The same trigger leads both ways, so one that was not used up would send the animator
        // back to "Idle" during the five later steps.
        animator.AddTransition("Idle", "BusDoorOpen").OnTrigger("open");
        animator.AddTransition("BusDoorOpen", "Idle").OnTrigger("open");
        animator.SetTrigger("open");
        Assert.Equal("Idle", animator.CurrentState);

        host.Step();
        Assert.Equal("BusDoorOpen", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("open"));
        host.Step(5);
        Assert.Equal("BusDoorOpen", animator.CurrentState);
    }

    [Fact]
    public void A_trigger_set_in_another_state_waits_until_a_transition_uses_it_unless_reset()
    {
        var animator = Door();
        animator.AddTransition("Cheering", "Idle").OnTrigger("calm");
        animator.SetTrigger("calm");
        // No transition out of "Idle" uses "calm", so the steps must leave it set. It then fires
        // on the first step after "Cheering" is entered.
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("calm"));

        animator.Play("Cheering");
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);

        animator.Play("Cheering");
        animator.SetTrigger("calm");
        animator.ResetTrigger("calm");
        host.Step();
        Assert.Equal("Cheering", animator.CurrentState);
    }

    [Fact]
    public void Any_state_transitions_and_exit_times_chain_states()
    {
        var animator = Door();
        animator.AddAnyStateTransition("BusDoorClose").OnTrigger("close");
        // An exit time of 1 is one whole play, here 0.5 s. At about 0.4 s the door is still
        // closing, and at about 0.55 s the state has moved on.
        animator.AddTransition("BusDoorClose", "Idle").AfterExitTime(1f);
        animator.Play("Cheering");
        animator.SetTrigger("close");

        host.Step();
        Assert.Equal("BusDoorClose", animator.CurrentState);
        host.RunFor(0.4);
        Assert.Equal("BusDoorClose", animator.CurrentState);
        host.RunFor(0.15);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Exit_time_in_a_looping_state_waits_for_the_loop_to_pass_it()
    {
        var animator = Door();
        // Both conditions must hold. "Cheering" lasts 2 s, so the exit point comes at 1 s, 3 s and
        // so on. The bool is set at 1.5 s, after the first point, so the state still holds at 2 s
        // and changes only in the run up to 4.2 s.
        animator.AddTransition("Cheering", "Idle").WhenBool("tired", true).AfterExitTime(0.5f);
        animator.Play("Cheering");
        host.RunFor(1.5); // past 0.5 of the first play
        animator.SetBool("tired", true);
        host.RunFor(0.5);
        Assert.Equal("Cheering", animator.CurrentState);
        host.RunFor(2.2); // passes 1.5 plays
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Float_conditions_and_undeclared_parameters()
    {
        var animator = Door();
        // Only this condition names "speed", and that is enough for SetFloat to work on it. The
        // name "nope" occurs in no condition, so setting it just brings a warning.
        animator.AddTransition("Idle", "Cheering").WhenFloat("speed", AnimatorComparison.Greater, 2f);
        animator.SetFloat("speed", 1f);
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetFloat("speed", 3f);
        host.Step();
        Assert.Equal("Cheering", animator.CurrentState);

        animator.SetTrigger("nope");
        animator.SetBool("nope", true);
        Assert.True(log.Contains("no trigger \"nope\"", LogLevel.Warning));
        Assert.True(log.Contains("no bool \"nope\"", LogLevel.Warning));
    }

    [Fact]
    public void Time_scale_zero_freezes_animator_time_and_unscaled_animators_go_on()
    {
        var scaled = Door();
        var unscaled = Door(host.CreateObject("Menu"));
        unscaled.UseUnscaledTime = true;
        host.RunFor(0.5);
        var before = scaled.TimeInState;

        host.Time.TimeScale = 0;
        host.RunFor(1);
        Assert.Equal(before, scaled.TimeInState);
        // The sum is 0.5 s before the freeze and 1 s during it. It passes the one-second length of
        // "Idle", so TimeInState counts on through loops.
        Assert.Equal(1.5f, unscaled.TimeInState, 0.05f);

        host.Time.TimeScale = 1;
        scaled.Speed = 2;
        host.RunFor(0.5);
        // Half a second at double speed adds one second.
        Assert.Equal(before + 1f, scaled.TimeInState, 0.05f);
    }

    [Fact]
    public void A_switched_off_animator_holds_its_state_and_takes_a_state_played_meanwhile()
    {
        var animator = Door();
        host.RunFor(0.5);
        animator.Enabled = false;
        var held = animator.TimeInState;
        host.RunFor(0.5);
        Assert.Equal(held, animator.TimeInState);

        // A state played while the animator is off must survive both kinds of switching, the
        // component's and the object's; coming back on may not return it to "Idle".
        animator.Play("BusDoorOpen");
        animator.SceneObject.SetActive(false);
        animator.Enabled = true;
        animator.SceneObject.SetActive(true);
        Assert.Equal("BusDoorOpen", animator.CurrentState);
        host.RunFor(0.25);
        Assert.Equal(0.25f, animator.TimeInState, 0.02f);
    }

    [Fact]
    public void The_first_state_or_the_chosen_default_is_entered_when_first_switched_on()
    {
        var barrier = host.CreateObject("Barrier").AddComponent<Animator>(a =>
        {
            a.AddState("Stand").AddState("Fall", 1f);
            a.DefaultState = "Fall";
            // Disabled within the callback, the animator enters no state on creation and
            // CurrentState stays null until it is first enabled. "Fall" is the second state, so
            // entering it shows that the default wins over the order.
            a.Enabled = false;
        });
        Assert.Null(barrier.CurrentState);
        barrier.Enabled = true;
        Assert.Equal("Fall", barrier.CurrentState);
        Assert.Contains(barrier, host.Services.Get<Animators>().Live);
    }

    [Fact]
    public void The_IK_pass_runs_after_Update_and_before_LateUpdate_and_records_the_goals()
    {
        var driver = host.CreateObject("Driver");
        var hands = new SceneObject("LeftHandTarget", driver);
        hands.Transform.Position = new Vector3(1, 2, 3);
        var animator = driver.AddComponent<Animator>(a =>
        {
            a.AddState("Drive", 1f, loop: true);
            a.IKPass = true;
        });
        var placer = driver.AddComponent<HandPlacer>(p => p.LeftTarget = hands.Transform);

        host.Step();
        // The order lets the IK callback use what Update has just moved and lets LateUpdate see
        // the result. The 0 is the layer index handed to the callback.
        Assert.Equal(["Update", "IK 0", "LateUpdate"], placer.Journal);
        var left = animator.GetIKGoal(IKGoal.LeftHand);
        Assert.Equal(new Vector3(1, 2, 3), left.Position);
        Assert.Equal(1f, left.PositionWeight);
        Assert.Equal(0.5f, left.RotationWeight);
        // Nothing sets the right hand, and a goal that is not set has no weight.
        Assert.Equal(0f, animator.GetIKGoal(IKGoal.RightHand).PositionWeight);
        Assert.Equal(new Vector3(0, 1, 5), animator.LookAtPosition);

        // Goals are set anew each pass: once the behaviour stops setting them, their weights fall to zero.
        placer.LeftTarget = null;
        host.Step();
        Assert.Equal(0f, animator.GetIKGoal(IKGoal.LeftHand).PositionWeight);

        // Turning the pass off removes only the IK callback; Update and LateUpdate go on.
        animator.IKPass = false;
        placer.Journal.Clear();
        host.Step();
        Assert.Equal(["Update", "LateUpdate"], placer.Journal);
    }

    [Fact]
    public void Adding_a_transition_to_a_missing_state_names_it()
    {
        var animator = Door();
        // The missing state is refused while the transition is being added, not later when it
        // would be taken.
        var e = Assert.Throws<ArgumentException>(() => animator.AddTransition("Idle", "Crying"));
        Assert.Contains("\"Crying\"", e.Message);
    }

    /// <summary>
    /// Must sit on the same object as the animator, since OnAnimatorIK fetches it with GetComponent
    /// and uses it without a null check.
    /// </summary>
    private sealed class HandPlacer : Behaviour
    {
        public Transform? LeftTarget { get; set; }

        public List<string> Journal { get; } = [];

        protected override void Update() => Journal.Add("Update");

        protected override void LateUpdate() => Journal.Add("LateUpdate");

        protected override void OnAnimatorIK(int layerIndex)
        {
            Journal.Add($"IK {layerIndex}");
            var animator = GetComponent<Animator>()!;
            animator.SetLookAtPosition(new Vector3(0, 1, 5));
            // The look-at point is set before this return and the hand goals after it, so without
            // a target the hand alone loses its goal.
            if (LeftTarget is null) return;
            animator.SetIKPositionWeight(IKGoal.LeftHand, 1f);
            animator.SetIKRotationWeight(IKGoal.LeftHand, 0.5f);
            animator.SetIKPosition(IKGoal.LeftHand, LeftTarget.Position);
            animator.SetIKRotation(IKGoal.LeftHand, LeftTarget.Rotation);
        }
    }
}
