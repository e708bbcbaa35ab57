/*
 * Runs the game on a real SQLite file in a temp folder and checks the banners that SaveNotice
 * shows when saving or opening fails. Launch opens the store through a file system whose Fault a
 * test sets and lifts: set before Launch it hits the opening, set later it hits the saves.
 * StoredCoins reads the same file through a separate store without faults, so a test can compare
 * what the game holds in memory with what is on disk.
 */
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Busway.Platform.UI;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests.Frontend;

/// <summary>The game on a store kept in a temp prefs.db whose file steps fail on demand: what the player is told.</summary>
public sealed class SaveNoticeTests : GameTest
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Handed only to the store opened in Launch, so a fault set here does not disturb the other
    /// stores these tests open.
    /// </summary>
    private readonly FailingStoreFileSystem files = new();

    private string PrefsPath => temp.File("prefs.db");

    private SaveNotice Notice => Host.Services.Find<SaveNotice>() ?? throw new InvalidOperationException("No save notice.");

    /// <summary>
    /// The order matters: the host shuts down while its store is still there, then the pooled
    /// SQLite connections are closed, because they would keep prefs.db open, and only then does the
    /// folder go.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        SqliteConnection.ClearAllPools();
        temp.Dispose();
    }

    [Fact]
    public void While_saves_fail_every_scene_says_why_above_its_ui_and_the_notice_goes_once_a_save_goes_through()
    {
        Launch();
        Assert.False(Notice.FailureBanner!.ActiveSelf);

        // Set after Launch, so the store opened normally and it is the save of the coins that
        // fails.
        files.Fault = StoreFault.ReadOnly;
        SaveData.AddCoins(50);
        Host.Step();

        Assert.True(Notice.FailureBanner.ActiveInHierarchy);
        Assert.Equal("Progress can't be saved: the save file is read-only", Notice.FailureText!.Text);
        // The notice must sort strictly above every other canvas, or a scene's UI could cover it;
        // its own canvas is left out of the comparison.
        var order = Notice.GetComponent<Canvas>()!.SortOrder;
        Assert.All(Host.FindObjectsOfType<Canvas>().Where(c => c.SceneObject != Notice.SceneObject), c => Assert.True(c.SortOrder < order, c.SceneObject.Name));
        // The 50 coins exist only in memory so far.
        Assert.Equal(0, StoredCoins());

        // Still failing in the gameplay scene: the notice goes with the player.
        Host.Scenes.LoadNow(GamePlayScene.Name);
        Host.Step(2);
        Assert.True(Notice.FailureBanner.ActiveInHierarchy);

        files.Fault = StoreFault.None;
        // Nothing here asks for another save once the fault is lifted, so the game itself has to
        // try again before the limit runs out.
        Host.RunUntil(() => !Notice.FailureBanner.ActiveSelf, 10);

        Assert.Null(Host.Preferences.LastSaveError);
        Assert.Equal(50, StoredCoins());
    }

    [Fact]
    public void A_save_file_another_program_holds_at_start_says_the_progress_is_kept_until_it_opens_and_the_coins_earned_meanwhile_add_to_it()
    {
        // Closed before the game starts, leaving 700 coins on disk as the progress of an earlier
        // session.
        using (var earlier = PreferenceStore.Open(PrefsPath, new Log()))
        {
            earlier.SetInt(SaveKeys.Coins, 700);
            Assert.True(earlier.Save());
        }

        // Set before Launch, so the lock is met while opening and the game starts on a store that
        // is not persistent.
        files.Fault = StoreFault.Locked;
        Launch();
        Host.Step();

        Assert.False(Host.Preferences.IsPersistent);
        Assert.True(Notice.FailureBanner!.ActiveInHierarchy);
        Assert.Equal("Your saved progress is kept, but another program holds the save file", Notice.FailureText!.Text);
        SaveData.AddCoins(50);

        files.Fault = StoreFault.None;
        Host.RunUntil(() => !Notice.FailureBanner.ActiveSelf, 10);

        Assert.True(Host.Preferences.IsPersistent);
        // The coins earned meanwhile are added to the file's own: 700 + 50 = 750. A result of 50
        // would mean the old progress was overwritten, and 700 that the new coins were lost.
        Assert.Equal(750, SaveData.Coins);
        Assert.Equal(750, StoredCoins());
    }

    [Fact]
    public void A_save_file_locked_mid_level_says_saving_waits_and_the_notice_goes_once_the_coins_are_on_disk()
    {
        Launch();
        Host.Scenes.LoadNow(GamePlayScene.Name);
        Host.Step(2);

        // The store is already open here, so the text speaks of saving that waits, not of progress
        // that could not be read.
        files.Fault = StoreFault.Locked;
        SaveData.AddCoins(50);
        Host.Step();

        Assert.True(Notice.FailureBanner!.ActiveInHierarchy);
        Assert.Equal("Another program is using the save file: saving waits until it is free", Notice.FailureText!.Text);
        Assert.Equal(0, StoredCoins());

        files.Fault = StoreFault.None;
        Host.RunUntil(() => !Notice.FailureBanner.ActiveSelf, 10);
        Assert.Equal(50, StoredCoins());
    }

    [Fact]
    public void A_damaged_save_file_set_aside_is_mentioned_once_on_the_next_menu()
    {
        // A repeating pattern (0, 37, 74 and so on, cut to the low eight bits) that does not start
        // with SQLite's header, so the file cannot be opened as a database.
        File.WriteAllBytes(PrefsPath, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);

        Launch();
        Host.Step();

        var moved = Host.Preferences.DamagedFileMovedTo;
        Assert.NotNull(moved);
        Assert.True(Notice.DamageBanner!.ActiveInHierarchy);
        Assert.Equal("Your saved progress was damaged and has been set aside: " + Path.GetFileName(moved), Notice.DamageText!.Text);
        Assert.StartsWith("Your saved progress was damaged and has been set aside: prefs.db.damaged-", Notice.DamageText.Text, StringComparison.Ordinal);
        Assert.False(Notice.FailureBanner!.ActiveSelf);

        // Just past the time the note stays up; the scene changes that follow check that a second
        // visit to the menu does not bring it back.
        Host.RunFor(SaveNotice.DamageNoteSeconds + 0.1);
        Assert.False(Notice.DamageBanner.ActiveSelf);

        Host.Scenes.LoadNow(GamePlayScene.Name);
        Host.Step(2);
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.Step(2);
        Assert.False(Notice.DamageBanner.ActiveSelf);
    }

    // Start-up as the desktop does it: the store opened on the data folder's file, then the game, then the menu.
    private void Launch()
    {
        // The store goes in before Install, so the game starts on this file and on its faults.
        Host.UsePreferences(PreferenceStore.Open(PrefsPath, Host.Log, files: files));
        GameApp.Install(Host, null);
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.Step();
    }

    // Read through a second store on the same file, as the next launch would.
    private int StoredCoins()
    {
        // Opened without the failing file system and with a log of its own, so it can read during
        // a fault and leaves the host's log alone.
        using var reader = PreferenceStore.Open(PrefsPath, new Log());
        return reader.GetInt(SaveKeys.Coins);
    }
}
