using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>
/// An open-world mission trigger, where a side mission is to be offered in place. It offers nothing until the
/// mission cycle is built, and no scene creates one yet.
/// </summary>
public sealed class OpenworldMissionTriggerHandler : Behaviour
{
    public GamePlayController? gamePlayController;
}
