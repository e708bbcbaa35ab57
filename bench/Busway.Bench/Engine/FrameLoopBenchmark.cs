using System.Collections;
using BenchmarkDotNet.Attributes;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Bench.Engine;

/// <summary>One frame of the loop with 1,000 updating behaviours and 1,000 routines parked on waits.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost host = null!;

    public const int Behaviours = 1000;
    public const int Routines = 1000;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < Behaviours; i++)
        {
            var obj = host.CreateObject($"Ticker{i}");
            var ticker = obj.AddComponent<Ticker>();
            // Half wait on game time, half on a condition, so both kinds of check are in the loop.
            ticker.StartRoutine(i % 2 == 0 ? Parked(Wait.Game(1e9)) : Parked(Wait.Until(() => ticker.Count < 0)));
        }

        host.Step(3);
    }

    [Benchmark]
    public void Frame() => host.Step();

    private static IEnumerator Parked(Wait wait)
    {
        yield return wait;
    }

    private sealed class Ticker : Behaviour
    {
        public long Count { get; private set; }

        protected override void Update() => Count++;
    }
}
