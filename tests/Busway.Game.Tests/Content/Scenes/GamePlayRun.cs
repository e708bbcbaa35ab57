using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Busway.Platform.UI;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>
/// The real game on a headless host with a telemetry database in a temp folder: start a level, press its buttons,
/// put the bus where its tasks are, and read what reached the screen, the store and the analytics.
/// </summary>
public abstract class GamePlayRun : GameTest
{
    private readonly TempFolder temp = new();
    private readonly GameContent content;

    protected GamePlayRun()
        : this(preferencesOnFile: false)
    {
    }

    /// <param name="preferencesOnFile">Keeps the progress store in the temp folder's prefs.db rather than in memory.</param>
    /// <param name="files">The store's file steps, to make them fail on demand; the real ones when null.</param>
    /// <param name="beforeInstall">What the run hands the game before it is installed (ad networks, say).</param>
    protected GamePlayRun(bool preferencesOnFile, StoreFileSystem? files = null, Action<HeadlessHost>? beforeInstall = null)
    {
        if (preferencesOnFile) Host.UsePreferences(PreferenceStore.Open(PreferencesFile, Host.Log, files: files));
        beforeInstall?.Invoke(Host);
        content = GameApp.Install(Host, DataFolder.Resolve(temp.Root));
        // Analytics comes up in the menu, as it does after start-up, so the gameplay scene's events are kept.
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.RunUntil(() => FirebaseAnalytics.isInitialized, 5);
    }

    protected GamePlayController Controller => Host.Services.Find<GamePlayController>() ?? throw new InvalidOperationException("No gameplay scene.");

    protected GameplayUI UI => Controller.gameplayUI;

    /// <summary>The game's content as installed on the host.</summary>
    protected GameContent Content => content;

    protected LevelHandler Level => Controller.currentLevelHandler!;

    protected SceneObject Bus => Controller.Player!;

    /// <summary>Where the store lives when the run keeps it on file.</summary>
    protected string PreferencesFile => Path.Combine(temp.Root, "prefs.db");

    public override void Dispose()
    {
        base.Dispose();
        SqliteConnection.ClearAllPools();
        temp.Dispose();
    }

    protected void StartLevel(GameMode mode, int index, int bus = 0)
    {
        SaveData.CurrentGameMode = mode;
        SaveData.CurrentLevelToPlay = index;
        SaveData.CurrentPlayerToPlay = bus;
        Host.Scenes.Load(GamePlayScene.Name);
        Host.Step(2);
    }

    protected static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    protected static bool Shown(Behaviour? ui) => ui is not null && ui.SceneObject.ActiveInHierarchy;

    protected static SceneObject Child(SceneObject parent, int index) => parent.Transform.GetChild(index).SceneObject;

    protected void Press(UiButton? button)
    {
        Assert.NotNull(button);
        Assert.True(Shown(button), $"{button.SceneObject.Name} is not on screen.");
        Assert.True(button.Click(), $"{button.SceneObject.Name} did not take the click.");
        Host.Step();
    }

    /// <summary>Objective screen's start, then the engine button: the level is in play.</summary>
    protected void PressStartAndEngine()
    {
        Press(UI.objScreenStartBtn);
        Press(UI.engineStartBtn);
    }

    /// <summary>Puts the bus at rest on <paramref name="target"/> and lets physics notice.</summary>
    protected void PlaceBusAt(SceneObject target)
    {
        var body = Bus.GetComponent<RigidBody>()!;
        var at = target.Transform.Position + new Vector3(0, BusRig.RideHeight() + 0.05f, 0);
        body.Position = at;
        body.Rotation = target.Transform.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Host.Step(6);
    }

    /// <summary>Drives through every task by putting the bus on each in turn.</summary>
    protected void CompleteEveryTask()
    {
        foreach (var task in Level.LevelTasks)
        {
            var before = Level.currentTaskIndex;
            PlaceBusAt(task.taskObject!);
            // A stop's staged sequence takes several seconds before the level moves on.
            Host.RunUntil(() => Level.currentTaskIndex > before || Level.completed, 30);
            if (Shown(UI.startObjectiveScreen)) Press(UI.objScreenStartBtn);
        }
    }

    /// <summary>The int at <paramref name="key"/> as the file holds it now, read past the game's store; null when absent.</summary>
    protected long? StoredInt(string key)
    {
        using var connection = new SqliteConnection($"Data Source={PreferencesFile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key AND kind = 'int'";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? value : null;
    }

    protected List<string> Events() => TelemetryRows.Events(content, temp.Root);

    protected List<string> Progressions() => TelemetryRows.Progressions(content, temp.Root);

    protected List<string> Reviews() => TelemetryRows.Reviews(content, temp.Root);
}
