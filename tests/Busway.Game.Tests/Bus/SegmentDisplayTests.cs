/*
 * Checks which of the fourteen bars of a SegmentDisplay are visible for a given text, taking bars
 * 0 to 6 as the left digit and 7 to 13 as the right one.
 */
using Busway.Game.Bus;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Bus;

public sealed class SegmentDisplayTests : GameTest
{
    // Bars a-g: top, upper right, lower right, bottom, lower left, upper left, middle; as lit on a two-digit board.
    [Theory]
    [InlineData("", "", "")]
    [InlineData("0", "", "abcdef")]
    [InlineData("1", "", "bc")]
    [InlineData("2", "", "abdeg")]
    [InlineData("3", "", "abcdg")]
    [InlineData("4", "", "bcfg")]
    [InlineData("5", "", "acdfg")]
    [InlineData("6", "", "acdefg")]
    [InlineData("7", "", "abc")]
    [InlineData("8", "", "abcdefg")]
    [InlineData("9", "", "abcdfg")]
    [InlineData("15", "bc", "acdfg")]
    [InlineData("-", "", "g")]
    [InlineData("x7", "", "abc")]
    [InlineData("123", "abdeg", "abcdg")]
    public void A_text_lights_the_bars_of_its_digits_from_the_right(string text, string left, string right)
    {
        var bars = Enumerable.Range(0, 14).Select(i => Host.CreateObject($"Bar {i}").AddComponent<MeshRenderer>()).ToArray();
        var board = Host.CreateObject("Board").AddComponent<SegmentDisplay>(d => d.Bars = bars);

        board.Text = text;

        Assert.Equal((left, right), (Lit(bars, 0), Lit(bars, 7)));
    }

    /// <summary>
    /// Letter i stands for bars[first + i], so the text 15 reads as bc from bars 1 and 2 and as
    /// acdfg from bars 7, 9, 10, 12 and 13.
    /// </summary>
    private static string Lit(MeshRenderer[] bars, int first) =>
        new([.. "abcdefg".Where((_, i) => bars[first + i].Visible)]);
}
