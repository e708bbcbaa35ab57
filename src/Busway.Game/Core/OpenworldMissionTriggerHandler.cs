using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>An open-world mission trigger that offers a mission in place.</summary>
public sealed class OpenworldMissionTriggerHandler : Behaviour
{
    public GamePlayController? gamePlayController;
}
