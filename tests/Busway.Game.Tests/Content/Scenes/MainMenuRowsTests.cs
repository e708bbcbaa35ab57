/*
 * Loads the real main menu scene with the shipped content and checks how its mode rows are built
 * and laid out. The constructor installs the content, loads the scene and steps it, and xUnit
 * builds a new instance for each test case, so no test sees a menu that another has scrolled. The
 * tests then find rows, cards and scroll views by scene object name and parent, and compare them
 * with the level list, the mode table or one another's screen rectangles. Renaming those objects
 * breaks the lookups even when the menu looks the same.
 */
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>Every shipped level has a card on the menu, and a row with more cards than fit scrolls to its last one.</summary>
public sealed class MainMenuRowsTests : GameTest
{
    private readonly GameContent content;

    public MainMenuRowsTests()
    {
        // The content must be installed before the scene loads, and two frames run before any test
        // looks up objects or reads rectangles.
        content = GameApp.Install(Host, null);
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.Step(2);
    }

    [Theory]
    [InlineData(GameMode.Career, "CAREER")]
    [InlineData(GameMode.Obstacle, "OBSTACLE")]
    [InlineData(GameMode.Parking, "PARKING")]
    [InlineData(GameMode.Racing, "RACING")]
    public void Every_level_of_a_mode_has_a_card_the_row_can_scroll_into_view(GameMode mode, string row)
    {
        // The scroll view is matched by the name of its content object, and the cards are the
        // buttons directly under an object of that same name, so a button nested deeper would not
        // count as a card.
        var scroll = Host.FindObjectsOfType<UiScrollView>().Single(s => s.Content?.SceneObject.Name == row);
        var cards = Host.FindObjectsOfType<UiButton>().Where(b => b.SceneObject.Transform.Parent?.SceneObject.Name == row).ToList();
        // Compares whole sequences, so a missing, extra or misplaced card fails, not only a wrong
        // name.
        Assert.Equal(content.Levels.ForMode(mode).Select(l => $"Level{l.Number}"), cards.Select(c => c.SceneObject.Name));

        scroll.HorizontalNormalizedPosition = 1;

        var view = scroll.SceneObject.GetComponent<UiRect>()!.GetScreenRect();
        var last = cards[^1].SceneObject.GetComponent<UiRect>()!.GetScreenRect();
        // Both edges of the last card must lie inside the view, so a card cut off at the side
        // fails. The half pixel on either side absorbs rounding in the layout.
        Assert.InRange(last.XMin, view.XMin - 0.5f, view.XMax + 0.5f);
        Assert.InRange(last.XMax, view.XMin - 0.5f, view.XMax + 0.5f);
    }

    [Fact]
    public void The_menu_has_a_row_for_each_mode_with_level_files_titled_and_pictured_by_its_row()
    {
        var rows = Host.FindObjectsOfType<UiPanel>().Where(p => p.SceneObject.Name.EndsWith(" Row", StringComparison.Ordinal)).ToList();

        var listed = GameModeRules.All.Where(r => r.HasLevelFiles).ToList();
        // Rows must come in the order of the mode table, named by title: the title CAREER gives
        // "CAREER Row".
        Assert.Equal(listed.Select(r => r.Title + " Row"), rows.Select(r => r.SceneObject.Name));
        Assert.Equal(listed.Select(r => r.Icon), rows.Select(r => r.SceneObject.Transform.Find("Mode")!.SceneObject.GetComponent<UiImage>()!.Sprite));
    }

    [Fact]
    public void Every_mode_row_the_table_lists_stands_on_screen_clear_of_the_others_and_of_the_bus_choice()
    {
        var rows = Host.FindObjectsOfType<UiPanel>().Where(p => p.SceneObject.Name.EndsWith(" Row", StringComparison.Ordinal))
            .Select(p => (p.SceneObject.Name, Rect: p.SceneObject.GetComponent<UiRect>()!.GetScreenRect())).ToList();
        var buses = Host.Find("Buses")!.GetComponent<UiRect>()!.GetScreenRect();

        Assert.NotEmpty(rows);
        foreach (var (name, r) in rows)
        {
            // Y grows down the screen here, so a top edge at or past the bottom of the bus choice
            // means the row stands below it.
            Assert.True(r.XMin >= 0 && r.XMax <= Host.Screen.Width && r.YMin >= buses.YMax && r.YMax <= Host.Screen.Height,
                $"{name} at {r.XMin}..{r.XMax} × {r.YMin}..{r.YMax} is off the {Host.Screen.Width}×{Host.Screen.Height} screen or under the bus choice");
            foreach (var (other, o) in rows.Where(o => o.Name != name))
            {
                // Two rectangles overlap only when their spans cross on both axes. The comparisons
                // are strict, so rows at 100..200 and 200..300 may touch: 200 < 200 is false.
                Assert.False(r.XMin < o.XMax && o.XMin < r.XMax && r.YMin < o.YMax && o.YMin < r.YMax, $"{name} overlaps {other}");
            }
        }
    }

    [Fact]
    public void The_mode_rows_stand_on_screen_one_under_another_without_overlapping()
    {
        var rows = new[] { "CAREER", "OBSTACLE", "PARKING", "RACING" }
            .Select(name => Host.Find(name + " Row")!.GetComponent<UiRect>()!.GetScreenRect())
            .ToList();

        Assert.All(rows, r => Assert.True(r.YMin >= 0 && r.YMax <= Host.Screen.Height, $"row at {r.YMin}..{r.YMax} is off a {Host.Screen.Height} px screen"));
        for (var i = 1; i < rows.Count; i++) Assert.True(rows[i].YMin >= rows[i - 1].YMax, $"row {i} starts at {rows[i].YMin}, above the end of row {i - 1} at {rows[i - 1].YMax}");
    }
}
