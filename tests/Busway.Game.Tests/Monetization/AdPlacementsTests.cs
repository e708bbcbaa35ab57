/*
 * Checks the AdPlacements table against the game's source text, the default remote configuration
 * and the menu buttons. The source scan reads each C# file line by line with two patterns, one for
 * a placeholder with a text and one for a text in a show call, and gathers all misses before
 * failing. The other tests compare the table with itself, with RemoteConfigDefaults and with the
 * button enum.
 */
using System.Text.RegularExpressions;
using Busway.Game.Content.Scenes;
using Busway.Game.Monetization;

namespace Busway.Game.Tests.Monetization;

/// <summary>
/// The placement table against its callers and the remote configuration. Callers name rows
/// (<c>AdPlacements.PauseGameplay</c>), so a removed row no longer compiles; what the compiler cannot see is a caller
/// that spells a placement out, and that is what the source scan finds.
/// </summary>
public sealed partial class AdPlacementsTests
{
    // A placeholder followed by a text: how a placement is spelled out, in a call or in a row of another table.
    [GeneratedRegex("""AD_Placeholders\.(\w+)\s*,\s*"([^"]*)"(?!\s*\+)""")]
    private static partial Regex SpelledPlacement();

    // A text handed to the facade or a manager's show call, whatever its placeholder.
    [GeneratedRegex("""\b(?:ShowInterstitial|ShowRewardedVideo|ShowInterstitialAd|ShowAdmobRewardedVideo|InterstitialRequest)\s*\([^;"]*"([^"]*)"(?!\s*\+)""")]
    private static partial Regex NamedInCall();

    /// <summary>
    /// Names, not rows, go to the theory, so each placement is a test case that can be read in the
    /// results.
    /// </summary>
    public static TheoryData<string> Rows => [.. AdPlacements.All.Select(r => r.Name)];

    [Fact]
    public void Every_placement_a_caller_spells_out_is_a_row_of_the_table()
    {
        var source = Path.Combine(RepositoryRoot(), "src", "Busway.Game");
        // Build output under obj is skipped, and so is the table's own file, whose rows would
        // otherwise be checked against themselves.
        var files = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && Path.GetFileName(f) != "AdPlacements.cs")
            .ToList();
        // Without this a wrong path would find nothing to scan and the test would pass.
        Assert.NotEmpty(files);

        var missing = new List<string>();
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var where = $"{Path.GetRelativePath(source, file)}:{i + 1}";
                // Names the first pattern has judged on this line, so the second does not report
                // the same one twice.
                var spelled = new HashSet<string>();
                // The pattern passes over a text followed by a plus sign, since that is only the
                // start of a name put together at run time.
                foreach (Match m in SpelledPlacement().Matches(lines[i]))
                {
                    var placeholder = Enum.Parse<AD_Placeholders>(m.Groups[1].Value);
                    spelled.Add(m.Groups[2].Value);
                    // Both halves must match: a known name under another placeholder is also a
                    // miss. The lookup uses a new instance, so it relies on AdPlacement comparing
                    // by value.
                    if (!AdPlacements.All.Contains(new AdPlacement(placeholder, m.Groups[2].Value)))
                    {
                        missing.Add($"{where}: placement \"{m.Groups[2].Value}\" under {placeholder} is not a row of AdPlacements");
                    }
                }

                // Here the placeholder may be a variable or absent, so only the name can be
                // checked.
                foreach (Match m in NamedInCall().Matches(lines[i]))
                {
                    if (!spelled.Contains(m.Groups[1].Value) && !AdPlacements.All.Any(r => r.Name == m.Groups[1].Value))
                    {
                        missing.Add($"{where}: placement \"{m.Groups[1].Value}\" is not a row of AdPlacements");
                    }
                }
            }
        }

        Assert.True(missing.Count == 0, string.Join(Environment.NewLine, missing));
    }

    [Fact]
    public void Every_row_has_a_name_of_its_own()
    {
        // The pattern also rules out an empty name.
        Assert.All(AdPlacements.All, r => Assert.Matches("^[A-Za-z0-9_]+$", r.Name));
        var repeated = AdPlacements.All.GroupBy(r => r.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, "Placement names used by more than one row: " + string.Join(", ", repeated));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_rows_switch_is_a_bool_entry_of_the_shipped_configuration_or_none_for_a_video(string name)
    {
        var row = AdPlacements.All.First(r => r.Name == name);
        // Default stands for no switch at all, so there is no entry to look for.
        if (row.Placeholder == AD_Placeholders.Default) return;
        var entry = RemoteConfigDefaults.Create().Find(e => e.placeholderName == row.Placeholder);
        // The pattern fails for a null entry as well as for one of another type.
        Assert.True(entry is { variableType: RemoteConfigVariableType.BoolType },
            $"Placement \"{name}\" is switched by {row.Placeholder}, which has no bool entry in RemoteConfigDefaults");
    }

    [Fact]
    public void Every_menu_button_has_the_row_named_after_it()
    {
        // A button without a row yields null, which differs from its name and so is listed too.
        var unmatched = Enum.GetValues<InterstitialAdPlacement>().Where(b => AdPlacements.ForButton(b)?.Name != b.ToString()).ToList();
        Assert.True(unmatched.Count == 0, "Menu buttons without a row in AdPlacements: " + string.Join(", ", unmatched));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one that holds Busway.sln, so the scan
    /// does not depend on the working directory; it throws once there is no parent left.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Busway.sln"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException($"No Busway.sln above {AppContext.BaseDirectory}");
    }
}
