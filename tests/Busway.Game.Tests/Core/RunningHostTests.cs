/*
 * Checks how services register with the running host, how long they live and what a duplicate
 * does. Make builds a service by name and InstanceOf reads the matching Instance, so one theory
 * covers several services. Which host Instance consults depends on when it is read: inside a frame
 * it is the host being stepped, between frames the one made last. InstanceProbe exists to read it
 * from inside a frame.
 */
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Core;

/// <summary>The service singletons: they register with their own host when they wake, and Instance only looks.</summary>
public sealed class RunningHostTests : GameTest
{
    /// <summary>
    /// The names select an arm in both Make and InstanceOf. Any name other than the first two falls
    /// through to RemoteConfigManager, so a new entry needs its own arm in each.
    /// </summary>
    public static TheoryData<string> Singletons => new() { nameof(SoundManager), nameof(ScreenFader), nameof(RemoteConfigManager) };

    [Theory]
    [MemberData(nameof(Singletons))]
    public void The_first_registers_and_survives_a_scene_load_and_a_later_duplicate_removes_its_object(string kind)
    {
        (Behaviour Service, SceneObject Holder)? built = null, duplicate = null;
        // The service is made inside the scene load, so the builder hands it out through a
        // captured variable.
        Host.Scenes.Register("A", _ => built = Make(kind, "First"));
        Host.Scenes.Register("B", _ => duplicate = Make(kind, "Later"));

        Host.Scenes.LoadNow("A");
        var first = built!.Value;
        Assert.Same(first.Service, InstanceOf(kind));
        Host.Scenes.LoadNow("B");
        // The duplicate's removal is checked only after a full step, once the frame has run.
        Host.Step();

        Assert.False(first.Holder.IsDestroyed);
        Assert.True(first.Holder.SurvivesSceneLoads);
        Assert.True(duplicate!.Value.Holder.IsDestroyed);
        Assert.Same(first.Service, InstanceOf(kind));

        // With its holder destroyed the service must also leave the registry, or Instance would go
        // on returning a dead object.
        Host.Destroy(first.Holder);
        Host.Step();
        Assert.Null(InstanceOf(kind));
    }

    [Theory]
    [MemberData(nameof(Singletons))]
    public void Reading_Instance_neither_finds_a_service_that_has_not_woken_nor_marks_it_to_survive(string kind)
    {
        var (service, holder) = Make(kind, "Asleep", active: false);
        Host.Step();

        Assert.Null(InstanceOf(kind));
        // The second read would expose a first one that had registered the service as a side
        // effect.
        Assert.Null(InstanceOf(kind));
        Assert.False(holder.SurvivesSceneLoads);

        holder.SetActive(true);
        // No step comes between activation and this read: the service wakes and registers within
        // SetActive.
        Assert.Same(service, InstanceOf(kind));
        Assert.True(holder.SurvivesSceneLoads);
    }

    [Fact]
    public void A_second_analytics_object_stays_unregistered_and_is_kept()
    {
        // Unlike the services in the theory above, a second analytics component neither replaces
        // the first nor destroys itself.
        var first = Add<FirebaseAnalytics>("First");
        var second = Add<FirebaseAnalytics>("Second");
        Host.Step();

        Assert.Same(first, FirebaseAnalytics.Instance);
        Assert.False(second.IsDestroyed);
        Assert.False(second.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Two_hosts_in_one_test_each_see_only_their_own_sound_manager()
    {
        var mine = Add<SoundManager>("Mine");
        // The probe is created before the second host exists and is filled only when its own host
        // steps.
        var mineSeen = Add<InstanceProbe>("Probe");
        var other = new HeadlessHost();
        try
        {
            // Between frames the running host is the one made last, which has no sound manager yet.
            Assert.Null(SoundManager.Instance);
            var theirs = other.CreateObject("Theirs").AddComponent<SoundManager>();
            var theirsSeen = other.CreateObject("Probe").AddComponent<InstanceProbe>();
            Assert.Same(theirs, SoundManager.Instance);

            // Each host is stepped in turn so that its probe reads Instance while that host is the
            // running one.
            Host.Step();
            other.Step();

            Assert.Same(mine, mineSeen.Seen);
            Assert.Same(theirs, theirsSeen.Seen);
            // Neither counts as the other's duplicate.
            Assert.False(mine.IsDestroyed);
            Assert.False(theirs.IsDestroyed);
            Assert.Same(mine, Host.Services.Find<SoundManager>());
            Assert.Same(theirs, other.Services.Find<SoundManager>());
        }
        finally
        {
            // The second host was made by this test, so it is shut down here even when an assert
            // fails.
            other.Shutdown();
        }
    }

    private static Behaviour? InstanceOf(string kind) => kind switch
    {
        nameof(SoundManager) => SoundManager.Instance,
        nameof(ScreenFader) => ScreenFader.Instance,
        _ => RemoteConfigManager.Instance,
    };

    /// <summary>The service on a root object, or for the fader on a child of its canvas root; the root is what survives or goes.</summary>
    private (Behaviour Service, SceneObject Holder) Make(string kind, string name, bool active = true)
    {
        var holder = Host.CreateObject(name);
        // Deactivated before the component is added, so the service cannot wake while it is being
        // built.
        if (!active) holder.SetActive(false);
        Behaviour service = kind switch
        {
            nameof(SoundManager) => holder.AddComponent<SoundManager>(),
            nameof(ScreenFader) => new SceneObject("Fader", holder).AddComponent<ScreenFader>(),
            _ => holder.AddComponent<RemoteConfigManager>(),
        };
        return (service, holder);
    }

    private sealed class InstanceProbe : Behaviour
    {
        public SoundManager? Seen { get; private set; }

        protected override void Update() => Seen = SoundManager.Instance;
    }
}
