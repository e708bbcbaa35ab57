/*
 * Checks when components get their callbacks as objects are created, switched on and off, moved,
 * built and destroyed, and which objects the name, tag and component lookups return. Many tests
 * add probes that write to one shared journal, then compare the whole journal, so an extra or
 * misplaced callback fails as well as a missing one. Activation changes show up in the journal
 * without a step, while Start, the update callbacks and destruction need the host to run a frame.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Scene;

public class LifecycleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    /// <summary>
    /// Journal and Enabled are set in the configuring callback, which runs before Awake; set
    /// afterwards, the journal would miss Awake and a disabled probe would already have had its
    /// OnEnable.
    /// </summary>
    private Probe AddProbe(SceneObject obj, bool enabled = true) =>
        obj.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Enabled = enabled;
        });

    [Fact]
    public void Awake_and_OnEnable_run_on_creation_and_Start_before_the_first_Update()
    {
        var obj = host.CreateObject("A");
        AddProbe(obj);
        Assert.Equal(["A.Awake", "A.OnEnable"], journal);

        host.Step();

        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_awoken_but_starts_only_once_enabled()
    {
        var probe = AddProbe(host.CreateObject("A"), enabled: false);
        host.Step(3);
        Assert.Equal(["A.Awake"], journal);

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], journal);

        // Start runs once in a component's life: after switching off and on again the journal
        // still holds a single A.Start.
        probe.Enabled = false;
        probe.Enabled = true;
        host.Step();
        Assert.Single(journal, "A.Start");
    }

    [Fact]
    public void Components_on_an_inactive_object_wait_for_its_first_activation()
    {
        var parent = host.CreateObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child", parent);
        AddProbe(child);
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["Child.Awake", "Child.OnEnable"], journal);
    }

    [Fact]
    public void Switching_a_parent_off_and_on_reaches_every_descendant_that_is_itself_active()
    {
        var root = host.CreateObject("Root");
        var mid = new SceneObject("Mid", root);
        var leaf = new SceneObject("Leaf", mid);
        var offLeaf = new SceneObject("OffLeaf", mid);
        // Switched off by its own flag before its probe is added, so that probe never wakes and
        // the root's toggling leaves it out of both lists.
        offLeaf.SetActive(false);
        AddProbe(mid);
        AddProbe(leaf);
        AddProbe(offLeaf);
        host.Step();
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(["Mid.OnDisable", "Leaf.OnDisable"], journal);
        // ActiveInHierarchy also depends on the ancestors, ActiveSelf only on the object's own
        // flag, which is why the root can come back on without switching OffLeaf on.
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);

        journal.Clear();
        root.SetActive(true);
        Assert.Equal(["Mid.OnEnable", "Leaf.OnEnable"], journal);
        Assert.False(offLeaf.ActiveInHierarchy);
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables()
    {
        var off = host.CreateObject("Off");
        off.SetActive(false);
        var obj = host.CreateObject("Obj");
        AddProbe(obj);
        journal.Clear();

        obj.Transform.SetParent(off.Transform);

        Assert.Equal(["Obj.OnDisable"], journal);
        Assert.DoesNotContain(obj, host.Roots);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_first()
    {
        var parent = host.CreateObject("Parent");
        var child = new SceneObject("Child", parent);
        AddProbe(parent);
        AddProbe(child);
        host.Step();
        journal.Clear();

        // Only requests the destruction: parent and child still get a full frame, parent first,
        // and are then torn down child first, so the parent's OnDestroy runs after its child's.
        host.Destroy(parent);
        Assert.False(parent.IsDestroyed);

        host.Step();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(
            ["Parent.FixedUpdate", "Child.FixedUpdate", "Parent.Update", "Child.Update", "Parent.LateUpdate", "Child.LateUpdate",
             "Child.OnDisable", "Child.OnDestroy", "Parent.OnDisable", "Parent.OnDestroy"],
            journal);
        Assert.Null(host.Find("Parent"));
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        var obj = host.CreateObject("Obj");
        host.Destroy(obj, 0.5);
        host.RunFor(0.45);
        Assert.False(obj.IsDestroyed);
        // Game time now totals 0.55, past the 0.5 asked for; at 0.45 the object was still there.
        host.RunFor(0.1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Fields_set_by_a_build_are_seen_by_Awake()
    {
        int? seen = null;
        host.Build(() =>
        {
            var reader = host.CreateObject("Reader").AddComponent<FieldReader>();
            // Outside a build, Awake would already have run inside AddComponent and both
            // assignments would come too late. Build holds Awake back until its callback has made
            // them.
            reader.OnAwake = r => seen = r.Value;
            reader.Value = 7;
        });
        Assert.Equal(7, seen);
    }

    [Fact]
    public void Component_lookups_search_self_children_and_parents()
    {
        var root = host.CreateObject("Root");
        var mid = new SceneObject("Mid", root);
        var hidden = new SceneObject("Hidden", mid);
        hidden.SetActive(false);
        var deep = hidden.AddComponent<FieldReader>();
        var midProbe = AddProbe(mid);

        Assert.Same(midProbe, root.GetComponentInChildren<Probe>());
        // Hidden is inactive, so its reader is found only with includeInactive, which also takes
        // the Behaviour count from 1 to 2.
        Assert.Null(root.GetComponentInChildren<FieldReader>());
        Assert.Same(deep, root.GetComponentInChildren<FieldReader>(includeInactive: true));
        Assert.Same(midProbe, hidden.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Behaviour>());
        Assert.Equal(2, root.GetComponentsInChildren<Behaviour>(includeInactive: true).Count);
    }

    [Fact]
    public void Find_by_name_and_tag_skips_inactive_objects()
    {
        var a = host.CreateObject("Stop");
        a.Tag = "Player";
        var b = new SceneObject("Stop", a);
        a.SetActive(false);
        var c = host.CreateObject("Other");
        c.Tag = "Player";

        Assert.Same(c, host.FindWithTag("Player"));
        // Both objects named Stop are out of reach: a by its own flag, b through its parent. Once
        // a is on, both match and the host returns the outer one, while the search from a's
        // transform gives the child.
        Assert.Null(host.Find("Stop"));
        a.SetActive(true);
        Assert.Same(a, host.Find("Stop"));
        Assert.Same(b.Transform, a.Transform.Find("Stop"));
    }

    [Fact]
    public void Templates_build_a_fresh_copy_each_time()
    {
        var template = new Prefab("Coin", root =>
        {
            new SceneObject("Mesh", root);
            root.AddComponent<FieldReader>().Value = 50;
        });

        var first = host.Instantiate(template, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        var second = host.Instantiate(template, new(4, 5, 6), System.Numerics.Quaternion.Identity);
        // Changing the first copy after both exist shows that they share no component; the second
        // keeps its 50.
        first.GetComponent<FieldReader>()!.Value = 1;

        Assert.NotSame(first, second);
        Assert.Equal(50, second.GetComponent<FieldReader>()!.Value);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), second.Transform.Position);
        Assert.Equal("Coin", second.Name);
        Assert.NotNull(second.Transform.Find("Mesh"));
    }

    private sealed class FieldReader : Behaviour
    {
        public int Value { get; set; }

        public Action<FieldReader>? OnAwake { get; set; }

        protected override void Awake() => OnAwake?.Invoke(this);
    }
}
