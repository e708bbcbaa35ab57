/*
 * Checks that selecting an index in an AllOutLines group leaves one outline active, and that an
 * index outside the list changes nothing but a log line. The constructor gives the group four
 * objects, and each test compares their active flags in list order.
 */
using Busway.Game.SceneUtilities;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.SceneUtilities;

public sealed class AllOutLinesTests : GameTest
{
    private readonly List<SceneObject> outlines;
    private readonly AllOutLines group;

    public AllOutLinesTests()
    {
        outlines = [.. Enumerable.Range(0, 4).Select(i => Host.CreateObject($"Outline {i}"))];
        group = Add<AllOutLines>("Outlines", g => g.allSpriteOutlines = [.. outlines]);
    }

    private bool[] Shown() => [.. outlines.Select(o => o.ActiveSelf)];

    [Fact]
    public void Selecting_shows_one_outline_and_hides_the_rest()
    {
        group.SelectOne(2);
        Assert.Equal([false, false, true, false], Shown());

        group.SelectOne(0);
        Assert.Equal([true, false, false, false], Shown());
    }

    /// <summary>
    /// Four outlines make 0 to 3 valid, so -1 and 4 are the nearest misses on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_outside_the_list_keeps_the_selection(int index)
    {
        group.SelectOne(1);

        group.SelectOne(index);

        Assert.Equal([false, true, false, false], Shown());
        Assert.True(Logged.Contains($"no outline at {index}"));
    }
}
