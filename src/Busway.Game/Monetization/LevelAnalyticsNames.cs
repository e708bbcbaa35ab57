namespace Busway.Game.Monetization;

/// <summary>
/// The names one mode's levels log when they start, complete and fail: prefixes that
/// <see cref="AnalyticsNames.Numbered"/> joins to the level number from 1.
/// </summary>
/// <param name="StartedPrefix">Event when a level starts.</param>
/// <param name="ProgressionPrefix">Progression sent with status Start and with status Complete.</param>
/// <param name="CompletePrefix">Event when a level completes.</param>
/// <param name="FailPrefix">Event when a level fails.</param>
/// <param name="FailProgressionPrefix">Progression sent with status Fail.</param>
public sealed record LevelAnalyticsNames(
    string StartedPrefix, string ProgressionPrefix, string CompletePrefix, string FailPrefix, string FailProgressionPrefix)
{
    public string Started(int levelIndex) => AnalyticsNames.Numbered(StartedPrefix, levelIndex);

    public string Progression(int levelIndex) => AnalyticsNames.Numbered(ProgressionPrefix, levelIndex);

    public string Complete(int levelIndex) => AnalyticsNames.Numbered(CompletePrefix, levelIndex);

    public string Fail(int levelIndex) => AnalyticsNames.Numbered(FailPrefix, levelIndex);

    public string FailProgression(int levelIndex) => AnalyticsNames.Numbered(FailProgressionPrefix, levelIndex);
}
