/*
 * Checks that a column stacks its visible rows from the top and closes the gaps left by hidden
 * ones. Both tests build fixed-height rows on a canvas, switch their objects on or off and run a
 * frame, because the column places its rows as frames run. Positions are then read in canvas
 * units.
 */
using Busway.Platform.Hosting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiColumnTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Heights are 90, 110 and 70, with top 30 and spacing 10. All shown, the tops are 30, 30 + 90
    /// + 10 = 130 and 130 + 110 + 10 = 250. The 0 given for a hidden row is a filler that is not
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true }, new[] { 30f, 130f, 250f })]
    [InlineData(new[] { false, false, true }, new[] { 0f, 0f, 30f })]
    [InlineData(new[] { true, false, true }, new[] { 30f, 0f, 130f })]
    [InlineData(new[] { false, true, false }, new[] { 0f, 30f, 0f })]
    public void Shown_rows_stack_from_the_top_and_hidden_ones_leave_no_gap(bool[] shown, float[] tops)
    {
        var canvas = UiFactory.Canvas(host, "Hud").SceneObject;
        var rows = new[] { 90f, 110f, 70f }.Select((h, i) => UiFactory.Node(canvas, $"Row{i}", UiAnchor.TopLeft, new(25, 0), new(300, h))).ToArray();
        canvas.AddComponent<UiColumn>(c =>
        {
            c.Rows = rows;
            c.Top = 30;
            c.Spacing = 10;
        });
        host.Step();

        for (var i = 0; i < rows.Length; i++) rows[i].SceneObject.SetActive(shown[i]);
        host.Step();

        for (var i = 0; i < rows.Length; i++)
        {
            if (!shown[i]) continue;
            Assert.Equal(tops[i], rows[i].GetCanvasRect().YMin, 3);
            // The column sets only the vertical place; the rows keep their own x.
            Assert.Equal(25f, rows[i].GetCanvasRect().XMin, 3);
        }
    }

    [Fact]
    public void A_row_shown_again_pushes_the_rows_below_it_back_down()
    {
        var canvas = UiFactory.Canvas(host, "Hud").SceneObject;
        var rows = new[] { 90f, 90f }.Select((h, i) => UiFactory.Node(canvas, $"Row{i}", UiAnchor.TopLeft, new(0, 0), new(300, h))).ToArray();
        // Top and Spacing keep their defaults, which add nothing here: the second row lands at 0,
        // then at 90.
        canvas.AddComponent<UiColumn>(c => c.Rows = rows);
        rows[0].SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(0f, rows[1].GetCanvasRect().YMin, 3);

        rows[0].SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(90f, rows[1].GetCanvasRect().YMin, 3);
    }
}
