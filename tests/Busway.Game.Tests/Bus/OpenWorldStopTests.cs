/*
 * Builds a stop with two waiting people, leaves them as a pick-up would, then switches the stop
 * off and on. The stop collects its passengers after it is added and, in open-world mode, has to
 * restore their visibility, place and animation on being shown again.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Bus;

/// <summary>An open-world stop in a small scene: its waiting people come back to their places each time the route shows it again.</summary>
public sealed class OpenWorldStopTests : GameTest
{
    [Fact]
    public void A_stop_shown_again_in_the_open_world_has_its_people_back_at_their_places_and_standing()
    {
        SaveData.CurrentGameMode = GameMode.OpenWorld;
        var obj = Host.CreateObject("Stop");
        var waiting = new SceneObject("Waiting", obj);
        var people = new List<Passenger>();
        for (var i = 0; i < 2; i++)
        {
            var place = new SceneObject($"Place {i}", waiting);
            place.Transform.LocalPosition = new Vector3(i, 0, 0);
            var p = PassengerFigures.Build(waiting, $"Waiting {i}", i, place.Transform.LocalPosition, Quaternion.Identity, PassengerAni.StandIdle, seated: false);
            // The place is a sibling of the figure, not its child, so it stays put when the person
            // walks off and still marks where to return.
            p.startPos = place.Transform;
            people.Add(p);
        }

        obj.AddComponent<BusStopHandler>(s => s.StopPassengerParent = waiting.Transform);
        Host.Step(2);
        var stop = obj.GetComponent<BusStopHandler>()!;
        // Confirms that the stop found the people under its parent object, in order, before the
        // reset is tried.
        Assert.Equal(people, stop.stopPointPassengers);

        // As a pick-up leaves them: walked off and hidden.
        foreach (var p in people)
        {
            p.Transform.Position += new Vector3(0, 0, 5);
            p.PlayAni(nameof(PassengerAni.Walking));
            p.SceneObject.SetActive(false);
        }

        // Only the stop is toggled. Each person was hidden individually, so becoming active again
        // has to be the stop's doing.
        obj.SetActive(false);
        obj.SetActive(true);
        Host.Step();

        Assert.All(people, p =>
        {
            Assert.True(p.SceneObject.ActiveSelf);
            Assert.Equal(p.startPos!.Position, p.Transform.Position);
            Assert.Equal(nameof(PassengerAni.StandIdle), p.animator!.CurrentState);
            Assert.False(p.agent!.Enabled);
        });
    }
}
