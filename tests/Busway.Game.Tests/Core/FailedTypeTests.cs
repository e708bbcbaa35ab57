using Busway.Game.Core;

namespace Busway.Game.Tests.Core;

public sealed class FailedTypeTests
{
    // The values are stored and logged, so the old ones keep their numbers and a new reason goes on the end.
    [Theory]
    [InlineData(FailedType.ByTime, 0)]
    [InlineData(FailedType.ByHurdle, 1)]
    [InlineData(FailedType.ByRace, 2)]
    [InlineData(FailedType.BySpeedUp, 3)]
    [InlineData(FailedType.ByRedLight, 4)]
    public void Every_failure_reason_keeps_its_number(FailedType reason, int value)
    {
        Assert.Equal(value, (int)reason);
        Assert.Equal(5, Enum.GetValues<FailedType>().Length);
    }
}
