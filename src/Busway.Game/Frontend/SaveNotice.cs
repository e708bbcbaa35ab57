using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Storage;
using Busway.Platform.UI;

namespace Busway.Game.Frontend;

/// <summary>
/// Tells the player when progress is not reaching the disk: a banner over every scene's UI while the progress
/// store's saves fail ("Progress can't be saved: the disk is full"; for a file another program holds, that the
/// progress is safe and saving waits, or that the saved progress cannot be read yet), gone once a save goes through; and, on the
/// first menu after a damaged save file was set aside, a note naming the moved file. One per app, surviving loads
/// with its canvas.
/// </summary>
public sealed class SaveNotice : ServiceBehaviour
{
    /// <summary>What the failure banner says before the store's reason.</summary>
    public const string FailurePrefix = "Progress can't be saved: ";

    /// <summary>The banner while another program holds the save file and the progress was read from it.</summary>
    public const string SavingWaits = "Another program is using the save file: saving waits until it is free";

    /// <summary>The banner while another program holds the save file so that not even the progress in it could be read.</summary>
    public const string ProgressUnread = "Your saved progress is kept, but another program holds the save file";

    /// <summary>What the damage note says before the moved file's name.</summary>
    public const string DamagePrefix = "Your saved progress was damaged and has been set aside: ";

    /// <summary>Seconds of real time the damage note stays up.</summary>
    public const double DamageNoteSeconds = 8;

    // Keeps a long reason from running off the banner.
    private const int LongestPart = 60;

    private string? shownText;
    private (string? Error, bool? Locked, bool? Persistent) shownState;
    private string? mentionedDamage;
    private double damageNoteUntil;

    /// <summary>The banner shown while saves fail.</summary>
    public SceneObject? FailureBanner { get; set; }

    public UiText? FailureText { get; set; }

    /// <summary>The note about a moved-aside save file.</summary>
    public SceneObject? DamageBanner { get; set; }

    public UiText? DamageText { get; set; }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    /// <summary>
    /// Called as a menu opens: the first time after the store set a damaged file aside, the note names it for a
    /// few seconds. Each moved file is mentioned once.
    /// </summary>
    public void MentionDamagedStore()
    {
        if (SaveData.BoundStore?.DamagedFileMovedTo is not { } moved || moved == mentionedDamage) return;
        mentionedDamage = moved;
        damageNoteUntil = Host.Time.RealTime + DamageNoteSeconds;
        if (DamageText is not null) DamageText.Text = DamagePrefix + Shorten(Path.GetFileName(moved));
        DamageBanner?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        // The message is worked out again only when the store's state changes, not every frame while it stands.
        var store = SaveData.BoundStore;
        var state = (store?.LastSaveError, store?.IsLockedByAnother, store?.IsPersistent);
        if (state != shownState)
        {
            shownState = state;
            var text = Message(store);
            if (text == shownText) return;
            shownText = text;
            if (text is not null && FailureText is not null) FailureText.Text = text;
            FailureBanner?.SetActive(text is not null);
        }

        if (DamageBanner is { ActiveSelf: true } && Host.Time.RealTime >= damageNoteUntil) DamageBanner.SetActive(false);
    }

    // A locked file is no fault of the player's and loses nothing: the banner says what waits, not what failed.
    private static string? Message(PreferenceStore? store) => store switch
    {
        null or { LastSaveError: null } => null,
        { IsLockedByAnother: true, IsPersistent: true } => SavingWaits,
        { IsLockedByAnother: true } => ProgressUnread,
        _ => FailurePrefix + Shorten(store.LastSaveError),
    };

    private static string Shorten(string text) => text.Length <= LongestPart ? text : string.Concat(text.AsSpan(0, LongestPart - 1), "…");
}
