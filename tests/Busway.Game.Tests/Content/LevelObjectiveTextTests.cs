using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

/// <summary>What a shipped level tells the player it is about must be how it ends.</summary>
public sealed class LevelObjectiveTextTests
{
    private static readonly RoadGraph Graph = Town.Build();
    private static readonly LevelSet Shipped = new LevelLoader(Graph).LoadFolder(LevelLoader.DefaultFolder);
    private static readonly string[] NumberWords = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];

    public static TheoryData<string> LevelFiles => [.. Shipped.Levels.Select(l => l.FileName)];

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_objective_texts_name_what_ends_the_level(string file)
    {
        var level = Shipped.Levels.Single(l => l.FileName == file);
        // What the player reads before play: the bullets and the first task, which heads the objective screen.
        var texts = level.ObjectivePoints.Append(level.Tasks[0].Description).ToList();

        if (level.IsCoinsCollection)
        {
            // The target is reached before anything else can end the run, so no text may promise a finish.
            var count = level.TargetCoins < NumberWords.Length ? NumberWords[level.TargetCoins] : "";
            Assert.Contains(texts, t => t.Contains("coin", StringComparison.OrdinalIgnoreCase)
                && (t.Contains(count, StringComparison.OrdinalIgnoreCase) || t.Contains(level.TargetCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));
            Assert.DoesNotContain(texts.Concat(level.Tasks.Select(t => t.Description)), t => t.Contains("finish", StringComparison.OrdinalIgnoreCase));
            return;
        }

        var last = level.Tasks[^1];
        if (last.Kind == LevelTaskKind.ParkingBay)
        {
            // A parking level ends in its bay, and says so before play.
            Assert.Contains(level.HasObjective ? level.ObjectivePoints : [last.Description], t => t.Contains("bay", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(texts, t => t.Contains("finish", StringComparison.OrdinalIgnoreCase));
            return;
        }

        // A race ends at its last checkpoint, the finish line.
        Assert.Equal(level.Mode == Busway.Game.Core.GameMode.Racing ? LevelTaskKind.Checkpoint : LevelTaskKind.Finish, last.Kind);
        var road = Graph.Roads[last.Place.Road!.Value.Edge];
        string[] names = [road.Name, Graph.Intersections[road.From].Name, Graph.Intersections[road.To].Name];
        // Without an objective screen the last task's own text is the only word on where the run ends.
        var told = level.HasObjective ? level.ObjectivePoints : [last.Description];
        Assert.Contains(told, t => names.Any(n => t.Contains(n, StringComparison.OrdinalIgnoreCase)));
        Assert.DoesNotContain(told, t => t.Contains("coins", StringComparison.OrdinalIgnoreCase) && NumberWords.Any(w => t.Contains(w + " coins", StringComparison.OrdinalIgnoreCase)));
    }
}
