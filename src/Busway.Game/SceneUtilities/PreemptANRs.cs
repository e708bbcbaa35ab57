using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.SceneUtilities;

/// <summary>
/// The start-up hook of the platform's stall supervisor: keeps its object across scene loads and asks the
/// supervisor to be created and started. Nothing waits on the supervisor; it watches the main loop by itself.
/// </summary>
public sealed class PreemptANRs : Behaviour
{
    protected override void Start()
    {
        SceneObject.DontDestroyOnLoad();
        var supervisor = StallSupervisor.Create(Host);
        supervisor.Start();
    }
}
