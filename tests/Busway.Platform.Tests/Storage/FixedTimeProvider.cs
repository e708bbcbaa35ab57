namespace Busway.Platform.Tests.Storage;

/// <summary>A time provider stopped at one instant, so file names built from the time are known in advance.</summary>
internal sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
