/*
 * Steps a headless host frame by frame and compares a shared journal of callback names with the
 * exact order expected. Components are added through one generic helper that hands them the test's
 * journal before Awake runs, and the logging ones write their object's name and the callback into
 * it. Because creation and activation also write entries, a test clears the journal just before
 * the frame it wants to look at. The allocation test counts allocated bytes instead, with its
 * logging components silenced.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Scene;

/// <summary>The FixedUpdate, Update and LateUpdate passes: who they visit, in what order, and changes made while they run.</summary>
public sealed class FramePassTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    /// <summary>
    /// Seven components are added, A to F and Plain, and each lands only in the passes its type
    /// overrides: A, C and F in FixedUpdate, A, D and F in Update, A, B and F in LateUpdate. E and
    /// Plain are in none, yet still count in the seven. Both Starts come before any FixedUpdate.
    /// </summary>
    [Fact]
    public void Each_pass_visits_only_the_components_whose_type_overrides_its_callback_in_creation_order()
    {
        Add<Actor>("A");
        Add<LateOnly>("B");
        Add<FixedOnly>("C");
        Add<InheritsUpdate>("D");
        Add<HidesUpdate>("E");
        Add<Actor>("F");
        host.CreateObject("Plain").AddComponent<Inert>();
        journal.Clear();

        host.Step();

        Assert.Equal(
        [
            "A.Start", "F.Start",
            "A.FixedUpdate", "C.FixedUpdate", "F.FixedUpdate",
            "A.Update", "D.Update", "F.Update",
            "A.LateUpdate", "B.LateUpdate", "F.LateUpdate",
        ], journal);
        Assert.Equal(3, host.Lifecycle.PassLength(FrameCallbacks.FixedUpdate));
        Assert.Equal(3, host.Lifecycle.PassLength(FrameCallbacks.Update));
        Assert.Equal(3, host.Lifecycle.PassLength(FrameCallbacks.LateUpdate));
        Assert.Equal(7, host.Lifecycle.Count);
    }

    /// <summary>
    /// Enabling and disabling act at once, so B, not yet reached by the pass, gains or loses its
    /// Update in the same frame. Destruction waits until after LateUpdate, so a destroyed component
    /// still finishes its frame. An added C gets Awake and OnEnable at once but no Update or
    /// LateUpdate until its Start has run at the head of the next frame.
    /// </summary>
    [Theory]
    [InlineData("disable B",
        "A.FixedUpdate B.FixedUpdate A.Update B.OnDisable A.LateUpdate",
        "A.FixedUpdate A.Update A.LateUpdate")]
    [InlineData("enable B",
        "A.FixedUpdate A.Update B.OnEnable B.Update A.LateUpdate B.LateUpdate",
        "A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate")]
    [InlineData("destroy B",
        "A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate B.OnDisable B.OnDestroy",
        "A.FixedUpdate A.Update A.LateUpdate")]
    [InlineData("add C",
        "A.FixedUpdate B.FixedUpdate A.Update C.Awake C.OnEnable B.Update A.LateUpdate B.LateUpdate",
        "C.Start A.FixedUpdate B.FixedUpdate C.FixedUpdate A.Update B.Update C.Update A.LateUpdate B.LateUpdate C.LateUpdate")]
    [InlineData("destroy A and add C",
        "A.FixedUpdate B.FixedUpdate A.Update C.Awake C.OnEnable B.Update A.LateUpdate B.LateUpdate A.OnDisable A.OnDestroy",
        "C.Start B.FixedUpdate C.FixedUpdate B.Update C.Update B.LateUpdate C.LateUpdate")]
    [InlineData("add C then disable and enable it",
        "A.FixedUpdate B.FixedUpdate A.Update C.Awake C.OnEnable C.OnDisable C.OnEnable B.Update A.LateUpdate B.LateUpdate",
        "C.Start A.FixedUpdate B.FixedUpdate C.FixedUpdate A.Update B.Update C.Update A.LateUpdate B.LateUpdate C.LateUpdate")]
    public void A_change_made_during_the_update_pass_is_seen_as_the_passes_reach_each_component(string change, string thisFrame, string nextFrame)
    {
        var a = Add<Actor>("A");
        var b = Add<Actor>("B");
        // This frame uses up the Starts of A and B, so the only Start left for the expected
        // strings is C's.
        host.Step();
        if (change == "enable B") b.Enabled = false;
        journal.Clear();
        a.OnUpdate = () =>
        {
            // Cleared first so that the change is made once; left in place it would run again in
            // the second frame and, for example, add another C.
            a.OnUpdate = null;
            switch (change)
            {
                case "disable B":
                    b.Enabled = false;
                    break;
                case "enable B":
                    b.Enabled = true;
                    break;
                case "destroy B":
                    b.Destroy(b.SceneObject);
                    break;
                case "add C":
                    Add<Actor>("C");
                    break;
                case "destroy A and add C":
                    a.Destroy(a);
                    Add<Actor>("C");
                    break;
                case "add C then disable and enable it":
                    var c = Add<Actor>("C");
                    // The toggle must not enrol C twice: the next frame expects one C.Start and
                    // one C entry per pass.
                    c.Enabled = false;
                    c.Enabled = true;
                    break;
            }
        };
        host.Step();
        Assert.Equal(thisFrame, string.Join(' ', journal));
        journal.Clear();
        host.Step();
        Assert.Equal(nextFrame, string.Join(' ', journal));
    }

    [Fact]
    public void A_destroyed_component_leaves_every_pass_and_the_rest_keep_their_order()
    {
        var actors = Enumerable.Range(0, 6).Select(i => Add<Actor>($"N{i}")).ToList();
        host.Step();
        // One call destroys the whole object N1, the other only the component on N4. Both leave at
        // the end of the next step, so that step comes before the journal is cleared, and 6 - 2 =
        // 4 remain.
        actors[0].Destroy(actors[1].SceneObject);
        actors[0].Destroy(actors[4]);
        host.Step();
        journal.Clear();

        host.Step();

        Assert.Equal(4, host.Lifecycle.PassLength(FrameCallbacks.Update));
        Assert.Equal(4, host.Lifecycle.PassLength(FrameCallbacks.FixedUpdate));
        Assert.Equal(4, host.Lifecycle.PassLength(FrameCallbacks.LateUpdate));
        // The dot in the suffix keeps out FixedUpdate and LateUpdate entries, which also end in
        // Update.
        Assert.Equal(["N0.Update", "N2.Update", "N3.Update", "N5.Update"], journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_frame_of_passes_allocates_nothing()
    {
        for (var i = 0; i < 50; i++)
        {
            Add<Actor>($"A{i}").Silent = true;
            Add<LateOnly>($"L{i}").Silent = true;
            host.CreateObject($"Plain{i}").AddComponent<Inert>();
        }

        // A destruction waiting on game time is checked every frame too.
        host.Destroy(host.Find("Plain0")!, delay: 1000);

        // Runs the pending Starts and the first frames before measuring, so their one-time work
        // stays out of the count.
        host.Step(10);
        // The runtime itself may allocate on this thread while it tiers the frame's methods up; a window of frames
        // without that shows what the frames themselves allocate.
        var least = long.MaxValue;
        // Stops at the first window that allocates nothing; if all five allocate, the smallest
        // amount is left to fail the assertion.
        for (var window = 0; window < 5 && least > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(100);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    private T Add<T>(string name)
        where T : Logging, new() =>
        host.CreateObject(name).AddComponent<T>(c => c.Journal = journal);

    /// <summary>Writes what the engine calls on it, named after its object.</summary>
    public abstract class Logging : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        public bool Silent { get; set; }

        protected void Note(string callback)
        {
            // The text is built only after the check, so a silent component allocates no string
            // and does not grow the list.
            if (!Silent) Journal.Add($"{SceneObject.Name}.{callback}");
        }
    }

    public sealed class Actor : Logging
    {
        public Action? OnUpdate { get; set; }

        protected override void Awake() => Note(nameof(Awake));

        protected override void OnEnable() => Note(nameof(OnEnable));

        protected override void Start() => Note(nameof(Start));

        protected override void FixedUpdate() => Note(nameof(FixedUpdate));

        protected override void Update()
        {
            Note(nameof(Update));
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Note(nameof(LateUpdate));

        protected override void OnDisable() => Note(nameof(OnDisable));

        protected override void OnDestroy() => Note(nameof(OnDestroy));
    }

    public sealed class LateOnly : Logging
    {
        protected override void LateUpdate() => Note(nameof(LateUpdate));
    }

    public sealed class FixedOnly : Logging
    {
        protected override void FixedUpdate() => Note(nameof(FixedUpdate));
    }

    public class UpdatesInBase : Logging
    {
        protected override void Update() => Note(nameof(Update));
    }

    public sealed class InheritsUpdate : UpdatesInBase;

    /// <summary>Its Update hides the engine's callback instead of overriding it, so the engine never calls it.</summary>
    public sealed class HidesUpdate : Logging
    {
        public void Poke() => Update();

        /// <summary>
        /// A call from the engine would put an extra entry in the journal and break the exact
        /// comparison.
        /// </summary>
        private new void Update() => Note("hidden Update");
    }

    public sealed class Inert : Behaviour;
}
