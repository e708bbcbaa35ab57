/*
 * Checks which of five routes the open-world controller plays for a stored route number and a
 * scene seed. The constructor registers a scene builder and selects the open-world mode.
 * PlayedRoute then seeds, loads and steps that scene and returns the index the controller settled
 * on. A test has to write SaveData.OpenWorldRoute before its first PlayedRoute call, since the
 * choice is read back straight after the load.
 */
using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Core;

/// <summary>The open world's route choice on a small scene of five routes and a bare bus.</summary>
public sealed class OpenWorldRouteTests : GameTest
{
    private const string SceneName = "Routes";

    public OpenWorldRouteTests()
    {
        Host.Scenes.Register(SceneName, h =>
        {
            var levelBar = h.CreateObject("LevelBar");
            new SceneObject("Number", levelBar).AddComponent<UiText>();
            var routes = Enumerable.Range(1, 5).Select(i =>
            {
                var route = h.CreateObject($"Route{i}");
                // Routes start inactive, so the ActiveSelf check in PlayedRoute shows that the
                // chosen one was switched on.
                route.SetActive(false);
                return route.AddComponent<LevelHandler>();
            }).ToArray();
            h.CreateObject("GamePlayController").AddComponent<GamePlayController>(c =>
            {
                c.openWorldRoutes = routes;
                c.players = [new Prefab("Bus", _ => { })];
                c.missionTriggerParent = h.CreateObject("MissionTriggers");
                c.gameplayUI = new GameplayUI { levelNbrBar = levelBar };
            });
        });
        SaveData.CurrentGameMode = GameMode.OpenWorld;
    }

    private GamePlayController Controller => Host.FindObjectOfType<GamePlayController>()!;

    private int PlayedRoute(int seed)
    {
        Host.Scenes.Seed = seed;
        Host.Scenes.LoadNow(SceneName);
        Host.Step();
        Assert.Same(Controller.openWorldRoutes[Controller.currentLevel], Controller.currentLevelHandler);
        Assert.True(Controller.currentLevelHandler!.SceneObject.ActiveSelf);
        return Controller.currentLevel;
    }

    [Fact]
    public void The_stored_route_is_played_while_routes_are_left_whatever_the_seed()
    {
        SaveData.OpenWorldRoute = 2;

        // Select is lazy, and the comparison runs the three loads, so the next assert looks at the
        // scene built for seed 3.
        Assert.Equal([2, 2, 2], new[] { 1, 2, 3 }.Select(PlayedRoute));
        Assert.False(Controller.gameplayUI.levelNbrBar!.ActiveSelf);
    }

    [Fact]
    public void Past_the_last_route_the_route_comes_from_the_scene_seed_so_the_same_seed_plays_it_again()
    {
        SaveData.OpenWorldRoute = 7;
        var seeds = Enumerable.Range(1, 8).ToArray();

        // ToList finishes all eight loads before the second pass starts and keeps the results from
        // being played again on each later enumeration.
        var first = seeds.Select(PlayedRoute).ToList();
        var again = seeds.Select(PlayedRoute).ToList();

        Assert.Equal(first, again);
        Assert.All(first, route => Assert.InRange(route, 0, 4));
        Assert.True(first.Distinct().Count() > 1, "Every seed gave the same route.");
    }
}
