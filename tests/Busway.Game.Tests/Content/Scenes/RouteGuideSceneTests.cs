/*
 * Checks the route guide and the street signs against the town's road graph on the gameplay scene.
 * Play starts a level and brings it to free driving, and MoveBus then puts the bus at chosen
 * places so that the guide has to keep its line, plan a new one or announce another turn. The
 * guide's Plans counter tells a kept line from a replanned one, and its Points give the line from
 * the bus to the goal. The last tests cover the saved switch for the line and the sign at each
 * junction.
 */
using System.Numerics;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>The route line, the turn read-out, the route-line switch and the street signs on the real gameplay scene.</summary>
public sealed class RouteGuideSceneTests : GamePlayRun
{
    /// <summary>
    /// Looked up on every use, because starting another level brings a new scene with its own
    /// guide, and a stored one would belong to the old scene.
    /// </summary>
    private RouteGuide Guide => Host.FindObjectOfType<RouteGuide>() ?? throw new InvalidOperationException("No route guide.");

    /// <summary>
    /// The skip button is pressed only if it is shown, so this serves levels with and without an
    /// opening to skip. The two frames at the end run before the tests read the guide.
    /// </summary>
    private void Play(GameMode mode, int index)
    {
        StartLevel(mode, index);
        if (Shown(UI.SkipLevelAni)) Press(UI.SkipLevelAni);
        Host.RunUntil(() => Shown(UI.startObjectiveScreen), 2);
        PressStartAndEngine();
        Host.Step(2);
    }

    /// <summary>
    /// Takes the heading in degrees and turns it into radians of yaw, so 180 becomes pi. PlaceBusAt
    /// needs a scene object as its target, so an empty one is made at the spot.
    /// </summary>
    private void MoveBus(Vector3 to, float heading)
    {
        var spot = Host.CreateObject("Spot");
        spot.Transform.SetPositionAndRotation(to, Quaternion.CreateFromYawPitchRoll(heading * MathF.PI / 180f, 0, 0));
        PlaceBusAt(spot);
    }

    /// <summary>
    /// Drops the height, so that the bus and the bay can be compared with line points that lie at
    /// height 0.
    /// </summary>
    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    [Fact]
    public void The_line_leads_from_the_bus_to_the_task_and_is_planned_again_only_when_the_bus_leaves_it()
    {
        Play(GameMode.Career, 0);
        var task = Content.Levels.ForMode(GameMode.Career)[0].Tasks[0];
        // The expected end comes from the task's place on the road graph, not from the guide, so
        // the guide is not checked against itself.
        var goal = Content.Graph.PointAt(task.RoutePlace.Road!.Value).Position;

        Assert.True(Vector3.Distance(Flat(Bus.Transform.Position), Guide.Points[0]) < 1);
        Assert.True(Vector3.Distance(goal, Guide.Points[^1]) < 0.5f);
        Assert.True(Shown(Guide.Line));
        var shown = Guide.Chevrons.Where(c => c.Visible).ToList();
        Assert.NotEmpty(shown);
        // The visible chevrons must lie just above the ground: high enough not to sink into the
        // road, low enough to look painted on it.
        Assert.All(shown, c => Assert.InRange(c.Transform.Position.Y, 0.02f, 0.2f));

        // Standing on the line plans nothing new.
        var plans = Guide.Plans;
        Host.RunFor(2);
        Assert.Equal(plans, Guide.Plans);

        // A street away, the line starts again from where the bus now is.
        MoveBus(Content.Graph.PointAt(new RoadRef(7, 50, RoadSide.Right)).Position, 90);
        Host.Step(2);
        // Exactly one new plan is allowed: a guide that planned again on both frames would end at
        // plans + 2.
        Assert.Equal(plans + 1, Guide.Plans);
        Assert.True(Vector3.Distance(Flat(Bus.Transform.Position), Guide.Points[0]) < 1);
        Assert.True(Vector3.Distance(goal, Guide.Points[^1]) < 0.5f);
    }

    [Fact]
    public void Driving_back_along_the_line_plans_the_way_round()
    {
        Play(GameMode.Career, 0);
        var plans = Guide.Plans;
        var body = Bus.GetComponent<RigidBody>()!;
        // Taken before the bus is moved, so it stays the same world direction through the turn and
        // the drive.
        var back = -Bus.Transform.Forward;
        // Further up Station Road, on the line, facing back down it.
        MoveBus(Content.Graph.PointAt(new RoadRef(15, 60, RoadSide.Right)).Position, RoadGeometry.HeadingOf(back));
        // Facing the wrong way on the line is not enough for a new plan; the bus has to travel
        // that way, as the next step makes it do.
        Assert.Equal(plans, Guide.Plans);

        // Turned round on the line and driving back down it at 8 m/s: on the line, but the wrong way.
        Host.RunUntil(() =>
        {
            // Set again at each check, so that friction and braking cannot slow the bus before the
            // guide reacts.
            body.Velocity = back * 8;
            return Guide.Plans > plans;
        }, 3);

        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.9 means within about 26 degrees of the bus's new direction. The second stretch of the
        // line is measured, not the first, which starts at the bus.
        Assert.True(Vector3.Dot(Vector3.Normalize(Guide.Points[2] - Guide.Points[1]), back) > 0.9f, "The new line does not set off the way the bus now faces.");
    }

    [Fact]
    public void In_parking_the_line_ends_in_the_bay_and_the_turn_into_the_yard_is_named()
    {
        Play(GameMode.Parking, 0);
        var bay = Level.LevelTasks[^1].taskObject!;

        Assert.True(Shown(UI.navigationSystem));
        Assert.True(Shown(bay));
        Assert.True(Vector3.Distance(Flat(bay.Transform.Position), Guide.Points[^1]) < 0.5f);
        // The turn into the yard carries node -1 and no street name, and the read-out says "to the
        // task" in its place.
        Assert.Equal((TurnDirection.Right, -1), (Guide.NextTurn.Direction, Guide.NextTurn.Node));
        Assert.Equal("Right to the task", UI.navigationSystem!.Transform.Find("Street")!.SceneObject.GetComponent<UiText>()!.Text);

        // Round the corner into the yard, the bay is all that is left.
        MoveBus(new Vector3(200, 0, -20), 180);
        Host.Step(2);
        Assert.Equal(TurnDirection.Arrive, Guide.NextTurn.Direction);
        // The turn is behind the bus now, so the guide announces arrival and gives only the
        // distance left to the bay.
        Assert.InRange(Guide.NextTurn.Distance, 30, 36);
    }

    [Fact]
    public void The_switch_hides_the_line_keeps_the_turn_arrow_and_is_remembered()
    {
        Play(GameMode.Career, 0);
        Host.FindObjectOfType<SettingsWindow>()!.Open();
        var handler = Host.FindObjectOfType<SettingHandler>()!;
        // Inactive buttons are searched too, so the lookup doesn't depend on which part of the
        // settings is showing. Single fails if the name is missing or used twice.
        var button = handler.SceneObject.GetComponentsInChildren<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == "RouteLine");

        Assert.True(button.Click());
        Host.Step();

        Host.FindObjectOfType<SettingsWindow>()!.Close();
        Host.Step();
        // Only the line goes; the turn panel has to stay, so the switch must not turn off the
        // whole guide.
        Assert.False(Shown(Guide.Line));
        Assert.True(Shown(UI.navigationSystem));
        Assert.Equal("OFF", handler.RouteLineText!.Text);
        Assert.Equal(0, SaveData.GetInt(SaveKeys.RouteLine));

        // The next scene starts with the line off.
        Play(GameMode.Career, 0);
        Assert.False(Shown(Guide.Line));
        Assert.Equal("OFF", Host.FindObjectOfType<SettingHandler>()!.RouteLineText!.Text);
    }

    [Fact]
    public void Every_junction_has_a_sign_with_the_names_of_its_streets()
    {
        StartLevel(GameMode.Career, 0);
        var graph = Content.Graph;
        var signs = Host.Find("StreetSigns")!.GetComponentsInChildren<WorldLabel>();

        // Equal counts, together with the Single lookup by junction name below, leave no junction
        // without a sign and no sign left over.
        Assert.Equal(graph.Intersections.Count, signs.Count());
        foreach (var node in graph.Intersections)
        {
            var sign = signs.Single(l => l.SceneObject.Transform.Parent!.SceneObject.Name == $"StreetSign {node.Name}");
            // RoadsAt gives indices into Roads, and the name of each street meeting here must
            // appear somewhere in the sign's text.
            Assert.All(graph.RoadsAt(node.Id), e => Assert.Contains(graph.Roads[e].Name, sign.Text));
            // On the corner pavement, clear of the junction's surface and of every carriageway.
            var at = sign.SceneObject.Transform.Parent!.Position;
            Assert.True(Vector2.Distance(RoadGeometry.Flat(at), RoadGeometry.Flat(node.Position)) > graph.IntersectionRadius(node.Id));
            var hit = graph.NearestEdge(at);
            // The distance must exceed half the width of the nearest road: with a half-width of 4,
            // a sign 5 away passes and one 3 away stands on the carriageway.
            Assert.True(hit.Distance > graph.HalfWidth(hit.Edge), $"The sign at {node.Name} stands on {graph.Roads[hit.Edge].Name}.");
        }
    }
}
