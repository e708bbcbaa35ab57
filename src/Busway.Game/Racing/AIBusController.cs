using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Racing;

/// <summary>An opponent bus driven along waypoints.</summary>
public sealed class AIBusController : Behaviour
{
    public Transform[] waypoints = [];
    public UiText? positionTxt;
    public GamePlayController? gameplayController;
    public bool canDrive;
}
