/*
 * Checks that a PreemptANRs object survives a scene load and brings one running StallSupervisor
 * into the host's services, which a second hook reuses and host shutdown stops.
 */
using Busway.Game.SceneUtilities;
using Busway.Platform.Services;

namespace Busway.Game.Tests.SceneUtilities;

public sealed class PreemptANRsTests : GameTest
{
    [Fact]
    public void Starting_keeps_the_object_across_loads_and_creates_and_starts_one_supervisor()
    {
        Host.Scenes.Register("A", _ => { });
        Host.Scenes.Register("B", _ => { });
        Host.Scenes.LoadNow("A");
        var hook = Add<PreemptANRs>("ANR hook");
        // Adding the component creates no supervisor yet; it appears with the first step, so this
        // check has to come before it.
        Assert.Null(Host.Services.Find<StallSupervisor>());

        Host.Step();
        var supervisor = Host.Services.Find<StallSupervisor>();
        Assert.NotNull(supervisor);
        Assert.True(supervisor!.IsRunning);

        Host.Scenes.LoadNow("B");
        Assert.False(hook.SceneObject.IsDestroyed);
        Add<PreemptANRs>("Second hook");
        Host.Step();
        Assert.Same(supervisor, Host.Services.Find<StallSupervisor>());

        Host.Shutdown();
        Assert.False(supervisor.IsRunning);
    }
}
