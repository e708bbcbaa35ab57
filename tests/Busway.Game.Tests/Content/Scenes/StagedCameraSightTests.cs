using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>Every shipped level's staged cameras (stops, station, brake failure, parking, race cut-scenes) see their subject when live.</summary>
public sealed class StagedCameraSightTests : GamePlayRun
{
    public static TheoryData<GameMode, int> Levels()
    {
        // Every shipped level, so a new one is checked without a change here.
        var levels = new TheoryData<GameMode, int>();
        foreach (var level in new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder).Levels) levels.Add(level.Mode, level.Index);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_staged_camera_has_a_clear_line_to_its_subject_while_it_is_live(GameMode mode, int index)
    {
        StartLevel(mode, index);
        var level = $"{mode} {index + 1}";
        var staged = Host.FindObjectsOfType<Camera>(includeInactive: true)
            .Where(c => c.GetComponent<FollowCamera>() is null && c.Depth > 1)
            .ToList();
        Assert.NotEmpty(staged);

        foreach (var camera in staged)
        {
            var name = $"{level}, camera '{camera.SceneObject.Name}' under '{camera.Transform.Parent?.SceneObject.Name}'";
            var clearer = camera.GetComponent<SightClearer>();
            Assert.True(clearer is not null, $"{name} does not keep its view clear.");

            var wasOn = camera.Enabled;
            // Another staged camera live at this moment (the level's opening, say) steps aside for the check.
            var above = staged.Where(c => c != camera && c.IsActiveAndEnabled && c.Depth >= camera.Depth).ToList();
            above.ForEach(c => c.Enabled = false);
            var hiddenParents = MakeLive(camera);
            Assert.True(clearer.CameraIsLive, $"{name} is not in the picture when switched on.");
            clearer.Clear();

            var from = camera.Transform.Position;
            var to = clearer.SightEnd;
            var blockers = CameraSight.Blockers(Host, from, to, clearer.Width);
            Assert.True(blockers.Count == 0,
                $"{name} at {from} is blocked on the way to {clearer.SubjectPoint} by {string.Join(", ", blockers.Select(b => $"'{b.SceneObject.Name}' at {b.Transform.Position}"))}.");

            foreach (var obj in hiddenParents) obj.SetActive(false);
            camera.Enabled = wasOn;
            above.ForEach(c => c.Enabled = true);
            clearer.Clear();
            // Switched off again, it shows what it hid (a camera live from the start, such as the race's grid sweep, keeps them hidden).
            if (hiddenParents.Count > 0 || !wasOn) Assert.Empty(clearer.Hidden);
        }
    }

    [Fact]
    public void The_Mill_Road_stop_camera_hides_the_street_tree_while_boarding_and_shows_it_again_after()
    {
        StartLevel(GameMode.Career, 3);
        var camera = Level.LevelTasks[1].taskObject!.GetComponentInChildren<BusStopHandler>(includeInactive: true)!.StopCam!;
        var clearer = camera.GetComponent<SightClearer>()!;
        var from = camera.Transform.Position;
        var crown = Assert.Single(CameraSight.Blockers(Host, from, clearer.SightEnd, clearer.Width), b => b.SceneObject.Name == "Crown");

        MakeLive(camera);
        Host.Step();
        Assert.False(crown.Visible);
        Assert.Empty(CameraSight.Blockers(Host, from, clearer.SightEnd, clearer.Width));

        camera.Enabled = false;
        Host.Step();
        Assert.True(crown.Visible);
    }

    // Live as the level makes it: its object and its parents shown, the camera on.
    private static List<SceneObject> MakeLive(Camera camera)
    {
        var hiddenParents = new List<SceneObject>();
        for (var t = camera.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf) hiddenParents.Add(t.SceneObject);
        }

        camera.Enabled = true;
        foreach (var obj in hiddenParents) obj.SetActive(true);
        return hiddenParents;
    }
}
