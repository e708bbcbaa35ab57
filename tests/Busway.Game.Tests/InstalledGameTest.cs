using Busway.Game.Content.Scenes;
using Busway.Platform.Hosting;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests;

/// <summary>A <see cref="GameTest"/> with the whole game installed on a data folder of its own, as the command line runs it.</summary>
public abstract class InstalledGameTest : GameTest
{
    private readonly TempFolder temp = new();

    protected InstalledGameTest() => Content = GameApp.Install(Host, DataFolder.Resolve(temp.Root));

    protected GameContent Content { get; }

    /// <summary>The data folder's path.</summary>
    protected string DataRoot => temp.Root;

    public override void Dispose()
    {
        base.Dispose();
        SqliteConnection.ClearAllPools();
        temp.Dispose();
    }
}
