using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Racing;

/// <summary>
/// An opponent bus of a race: the route it is to follow, its position label and the switch that lets it drive.
/// No opponent drives until the AI bus driver is built: nothing here moves the bus, and no scene creates one yet.
/// </summary>
public sealed class AIBusController : Behaviour
{
    public Transform[] waypoints = [];
    public UiText? positionTxt;
    public GamePlayController? gameplayController;
    public bool CanDrive;
}
