/*
 * Checks the registry that holds a host's services by type: registering, looking up, removing and
 * creating on demand. Plain and Special stand in for services, and because Special derives from
 * Plain they show that the type given at registration is the key, not the instance's runtime type.
 * The last test compares two hosts' registries.
 */
using Busway.Platform.Animation;
using Busway.Platform.Hosting;
using Busway.Platform.Navigation;
using Busway.Platform.Rendering;
using Busway.Platform.Vehicle;

namespace Busway.Platform.Tests.Hosting;

public class ServiceRegistryTests
{
    /// <summary>
    /// A new host for each test, so no registration carries over from one to the next.
    /// </summary>
    private readonly ServiceRegistry services = new HeadlessHost().Services;

    [Fact]
    public void The_first_registration_of_a_type_stays_and_is_found_by_the_type_it_was_registered_as()
    {
        var first = new Special();
        Assert.True(services.TryRegister<Plain>(first));
        Assert.False(services.TryRegister<Plain>(new Special()));
        // The type argument is inferred as Plain here, so this meets the same taken slot as the
        // call above.
        Assert.False(services.TryRegister(new Plain()));

        Assert.Same(first, services.Get<Plain>());
        Assert.Same(first, services.Find<Plain>());
        Assert.True(services.TryGet<Plain>(out var found));
        Assert.Same(first, found);
        // Registered as the base type, so the derived type is still free.
        Assert.Null(services.Find<Special>());
        Assert.True(services.TryRegister(new Special()));
        Assert.NotSame(first, services.Get<Special>());
    }

    [Fact]
    public void An_absent_service_is_null_to_find_and_Get_names_the_missing_type()
    {
        Assert.Null(services.Find<Plain>());
        Assert.False(services.TryGet<Plain>(out var found));
        Assert.Null(found);

        var error = Assert.Throws<InvalidOperationException>(() => services.Get<Plain>());
        // For a nested type the full name includes the enclosing class, joined by a plus sign.
        Assert.Contains(typeof(Plain).FullName!, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unregister_removes_only_the_instance_that_is_registered()
    {
        var registered = new Plain();
        var other = new Plain();
        services.TryRegister(registered);

        services.Unregister(other);
        Assert.Same(registered, services.Find<Plain>());

        services.Unregister(registered);
        Assert.Null(services.Find<Plain>());
        Assert.True(services.TryRegister(other));
        // The old instance no longer holds the slot, so removing it again must leave its successor
        // alone. A late teardown thus cannot take away a replacement.
        services.Unregister(registered);
        Assert.Same(other, services.Find<Plain>());
    }

    [Fact]
    public void GetOrAdd_makes_the_service_once_and_keeps_one_registered_before()
    {
        var made = 0;
        // The factory counts its runs. Had the second GetOrAdd replaced the service, the Same
        // check would fail, because its factory makes a different object.
        var service = services.GetOrAdd(() =>
        {
            made++;
            return new Plain();
        });

        Assert.Same(service, services.GetOrAdd(() => new Plain()));
        Assert.Same(service, services.Get<Plain>());
        Assert.Equal(1, made);

        var own = new Special();
        services.TryRegister(own);
        // Plain is already registered at this point, but Special has its own slot. The instance
        // put there by TryRegister wins over the factory.
        Assert.Same(own, services.GetOrAdd(() => new Special()));
    }

    [Fact]
    public void Each_host_has_its_own_engine_services_and_sees_none_of_another_hosts()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();

        // Get throws for an absent service, so these lines also prove that a new host comes with
        // the engine services already registered.
        Assert.NotSame(a.Services.Get<NavigationWorld>(), b.Services.Get<NavigationWorld>());
        Assert.NotSame(a.Services.Get<Animators>(), b.Services.Get<Animators>());
        Assert.NotSame(a.Services.Get<VehicleCameras>(), b.Services.Get<VehicleCameras>());
        Assert.NotSame(a.Services.Get<RenderScene>(), b.Services.Get<RenderScene>());
        Assert.NotSame(a.Services.Get<RenderQuality>(), b.Services.Get<RenderQuality>());
        Assert.NotSame(a.Services.Get<ControlScheme>(), b.Services.Get<ControlScheme>());

        a.Services.TryRegister(new Plain());
        // A service added by hand stays with its host too, not only the ones the host sets up.
        Assert.Null(b.Services.Find<Plain>());
    }

    /// <summary>
    /// An empty class is enough, because the registry's tests look only at type and identity.
    /// </summary>
    private class Plain;

    private sealed class Special : Plain;
}
