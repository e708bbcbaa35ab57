/*
 * Covers how a ServiceBehaviour enters and leaves the host's service registry under its different
 * lifetimes. TestService lets a test choose the lifetime through Rule, and Make creates one on an
 * object of its own. The first to wake takes the place for its type; scene loads, switching off
 * and destruction then decide who holds it. Consumer stands for a component that needs the service
 * and asks for it in Awake. Destruction takes effect during a step, so tests step the host before
 * checking for it.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Scene;

/// <summary>Service components: registered as they wake, kept or dropped by their lifetime, gone when destroyed.</summary>
public sealed class ServiceBehaviourTests
{
    private readonly HeadlessHost host = new();

    public static TheoryData<ServiceLifetime, bool, bool> Lifetimes => new()
    {
        // lifetime, the first survives a scene load, a later one destroys its object
        { ServiceLifetime.SurviveAndDestroyDuplicate, true, true },
        { ServiceLifetime.SurviveAndIgnoreDuplicate, true, false },
        { ServiceLifetime.SceneOnly, false, false },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void The_first_to_wake_is_registered_and_its_lifetime_decides_what_survives_a_load_and_what_a_duplicate_does(
        ServiceLifetime lifetime, bool survives, bool duplicateDestroyed)
    {
        TestService first = null!, second = null!, third = null!;
        host.Scenes.Register("A", h =>
        {
            // Both are made in the same scene, so the second meets a registered first and has to
            // act as a duplicate.
            first = Make(h, "First", lifetime);
            second = Make(h, "Second", lifetime);
        });
        host.Scenes.Register("B", h => third = Make(h, "Third", lifetime));

        host.Scenes.LoadNow("A");
        host.Step();
        Assert.Same(first, host.Services.Find<TestService>());
        Assert.True(first.IsRegistered);
        Assert.False(second.IsRegistered);
        Assert.Equal(duplicateDestroyed, second.SceneObject.IsDestroyed);
        Assert.Equal(survives, first.SceneObject.SurvivesSceneLoads);
        // Being a duplicate, the second must not be carried into later scenes, even under a
        // lifetime that lets the first survive.
        Assert.False(second.SceneObject.SurvivesSceneLoads);

        host.Scenes.LoadNow("B");
        host.Step();
        Assert.Equal(!survives, first.SceneObject.IsDestroyed);
        // When the first was lost with scene A its place was free, so the third took it. Otherwise
        // the third is one more duplicate.
        var registered = survives ? first : third;
        Assert.Same(registered, host.Services.Find<TestService>());
        // The third is destroyed in just one case, SurviveAndDestroyDuplicate. Under
        // SurviveAndIgnoreDuplicate it stays unregistered, and under SceneOnly it is the
        // registered one.
        Assert.Equal(survives && duplicateDestroyed, third.SceneObject.IsDestroyed);

        // It leaves after its own OnDestroy, which may still see itself registered; a kept duplicate does not step in.
        host.Destroy(registered.SceneObject);
        host.Step();
        Assert.True(registered.RegisteredInOnDestroy);
        Assert.Null(host.Services.Find<TestService>());
    }

    [Fact]
    public void A_component_made_before_the_service_in_the_same_build_finds_it_in_Awake()
    {
        Consumer consumer = null!;
        TestService service = null!;
        // Build puts off Awake until the callback has ended and services register before the
        // consumer asks, so creation order inside it does not matter. Outside a Build the consumer
        // would wake at once and fail, as the next test shows.
        host.Build(() =>
        {
            consumer = host.CreateObject("Bus").AddComponent<Consumer>();
            service = Make(host, "Controller", ServiceLifetime.SceneOnly);
        });

        Assert.Same(service, consumer.Resolved);
    }

    [Fact]
    public void A_missing_service_fails_the_requester_naming_it_its_object_and_the_type()
    {
        // One that has not woken is not registered either.
        var asleep = host.CreateObject("Asleep");
        // Switched off before the component is added, so the service never wakes and cannot
        // register.
        asleep.SetActive(false);
        asleep.AddComponent<TestService>();

        // Awake runs inside AddComponent here, so the exception from Require comes straight out of
        // that call.
        var error = Assert.Throws<InvalidOperationException>(() => host.CreateObject("Bus").AddComponent<Consumer>());

        Assert.Equal("Consumer on 'Bus' needs a service of type TestService, and none is registered.", error.Message);
    }

    [Fact]
    public void One_registered_while_enabled_leaves_when_switched_off_and_a_second_stays_unregistered()
    {
        var flag = Make(host, "Flag", ServiceLifetime.WhileEnabled);
        var other = Make(host, "Other", ServiceLifetime.WhileEnabled);
        Assert.Same(flag, host.Services.Find<TestService>());

        flag.SceneObject.SetActive(false);
        // The other service is still enabled but does not move up into the free place, so the type
        // has no service at all.
        Assert.Null(host.Services.Find<TestService>());
        flag.SceneObject.SetActive(true);
        Assert.Same(flag, host.Services.Find<TestService>());
        flag.Enabled = false;
        Assert.Null(host.Services.Find<TestService>());

        other.Enabled = false;
        // Registration is tried at the moment of being enabled. Switching off and on gives the
        // other a new try, which succeeds because flag has left.
        other.Enabled = true;
        Assert.Same(other, host.Services.Find<TestService>());
        host.Destroy(other.SceneObject);
        host.Step();
        Assert.Null(host.Services.Find<TestService>());
        Assert.False(flag.SceneObject.IsDestroyed);
    }

    private static TestService Make(GameHost host, string name, ServiceLifetime lifetime) =>
        host.CreateObject(name).AddComponent<TestService>(s => s.Rule = lifetime);

    private sealed class TestService : ServiceBehaviour
    {
        public ServiceLifetime Rule { get; set; } = ServiceLifetime.SceneOnly;

        /// <summary>
        /// Keeps what OnDestroy saw, so a test can read it after the object has gone and the
        /// registration with it.
        /// </summary>
        public bool RegisteredInOnDestroy { get; private set; }

        public override ServiceLifetime Lifetime => Rule;

        protected override void OnDestroy() => RegisteredInOnDestroy = IsRegistered;
    }

    private sealed class Consumer : Behaviour
    {
        public TestService? Resolved { get; private set; }

        /// <summary>
        /// Passing itself lets Require name this component and its object in the error.
        /// </summary>
        protected override void Awake() => Resolved = Host.Services.Require<TestService>(this);
    }
}
