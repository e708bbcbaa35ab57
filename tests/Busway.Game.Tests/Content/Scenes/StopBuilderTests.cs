/*
 * Builds a level from JSON text held in the class and checks how its bus stops turn out. The text
 * goes through LevelLoader.Parse and then LevelBuilder.Build, and the stops are read back from the
 * level's tasks. The second stop gives its own drop points and camera, while the third leaves them
 * out, so one test covers both ways.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>A level's stops built from its file: given drop points and camera are used as they stand, the rest laid out from the place.</summary>
public sealed class StopBuilderTests : GameTest
{
    private static readonly RoadGraph Graph = Town.Build();

    private const string Level = """
        {
          "name": "Stops", "mode": "Career", "level": 9, "timeLimit": 150,
          "start": { "edge": 2, "percent": 20, "side": "right" },
          "tasks": [
            { "type": "busStop", "stopType": "pickUp", "passengers": 2, "description": "Pick up", "at": { "edge": 3, "percent": 20 } },
            { "type": "busStop", "stopType": "destination", "description": "Drop", "at": { "edge": 3, "percent": 50 },
              "dropPoints": [[62, 0, 111.5], [64, 0, 110.5]], "stopCamera": { "at": [66, 3, 111], "lookAt": [60, 1, 114] } },
            { "type": "busStop", "stopType": "destination", "description": "Drop again", "at": { "edge": 4, "percent": 50 } },
            { "type": "finish", "description": "Finish", "at": { "edge": 4, "percent": 80 } }
          ]
        }
        """;

    [Fact]
    public void A_stop_uses_the_drop_points_and_camera_its_file_gives_and_lays_out_the_rest_from_its_place()
    {
        var data = new LevelLoader(Graph).Parse("career-09.json", Level);
        var handler = LevelBuilder.Build(Host.CreateObject("Levels"), data);
        // The finish task has no BusStopHandler and is dropped by OfType. It comes last, so
        // stops[i] still belongs to data.Tasks[i].
        var stops = handler.LevelTasks.Select(t => t.taskObject!.GetComponent<BusStopHandler>()).OfType<BusStopHandler>().ToList();

        var given = stops[1];
        // The file gives these points at height 0, and they are expected at 0.15.
        Vector3[] points = [new(62, 0.15f, 111.5f), new(64, 0.15f, 110.5f)];
        // Zip stops at the shorter list, so the counts have to be compared first.
        Assert.Equal(points.Length, given.BusDropPoints.Length);
        Assert.All(points.Zip(given.BusDropPoints), p => Assert.True(Vector3.Distance(p.First, p.Second.Position) < 1e-3f));
        Assert.True(Vector3.Distance(new Vector3(66, 3, 111), given.StopCam!.Transform.Position) < 1e-3f);
        var toLook = Vector3.Normalize(new Vector3(60, 1, 114) - new Vector3(66, 3, 111));
        // The direction from the camera to its target is (-6, -2, 3), of length 7. A dot product
        // above 0.999 allows about 2.5 degrees between it and the camera's forward.
        Assert.True(Vector3.Dot(toLook, given.StopCam.Transform.Forward) > 0.999f);

        var laidOut = stops[2];
        Assert.Equal(StopBuilder.DropPoints, laidOut.BusDropPoints.Length);
        Assert.All(laidOut.BusDropPoints, d => Assert.True(StopLayout.OnPavement(data.Tasks[2].Place, d.Position)));
        // Along is measured from the stop's own place, so the camera that was laid out must stand
        // more than 5 ahead of it.
        Assert.True(StopLayout.Local(data.Tasks[2].Place, laidOut.StopCam!.Transform.Position).Along > 5);
        Assert.Empty(stops[1].StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>(includeInactive: true));
        // The file asks for two passengers at the first stop, which get the ids 0 and 1; the
        // destination stop checked above has none of its own.
        Assert.Equal([0, 1], stops[0].StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>(includeInactive: true).Select(p => p.passengerId));
    }
}
