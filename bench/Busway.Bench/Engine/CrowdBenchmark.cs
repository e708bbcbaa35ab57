/*
 * Builds a scene of walkable surfaces, walkers, animators and a camera, then measures it one host
 * step at a time. Setup has to run before Frame, because it creates the shared host. After that
 * the scene keeps itself busy: each Shuttle swaps its destination on arrival, and the animator
 * states lead back to Idle.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Platform.Animation;
using Busway.Platform.Hosting;
using Busway.Platform.Navigation;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Bench.Engine;

/// <summary>
/// One frame of a busy stop: walking passengers on an L of pavements and a bus floor, each turning back when it
/// arrives (so paths are planned all the time), animators with an IK pass, a follow camera and the controls.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmark
{
    public const int Agents = 20;
    public const int AnimatorCount = 60;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        AddSurface("Pavement", Vector3.Zero, new Vector3(20, 0, 3));
        // Spans z 1 to 15, overlapping the pavement (up to z 1.5) and the bus floor (from z 14.5)
        // in plan, which makes it the link between the two.
        AddSurface("Crossing", new Vector3(9, 0, 8), new Vector3(2, 0, 14));
        AddSurface("BusFloor", new Vector3(4, 0.8f, 16), new Vector3(12, 0.2f, 3));
        for (var i = 0; i < Agents; i++)
        {
            var obj = host.CreateObject($"Passenger{i}");
            obj.Transform.Position = new Vector3(-9 + (i * 0.5f), 0, 0);
            // Speeds cycle through 1.5, 2.0 and 2.5, so the walkers spread out instead of arriving
            // together.
            obj.AddComponent<NavAgent>(a => a.Speed = 1.5f + (i % 3 * 0.5f));
            obj.AddComponent<Shuttle>(s => s.Ends = [new Vector3(-9 + (i * 0.5f), 0, 0), new Vector3(2 + (i * 0.3f), 0, 16)]);
        }

        for (var i = 0; i < AnimatorCount; i++)
        {
            var obj = host.CreateObject($"Animated{i}");
            obj.AddComponent<Animator>(a =>
            {
                a.AddState("Idle", 1f, loop: true).AddState("Walking", 0.8f, loop: true).AddState("Cheering", 2f, loop: true);
                a.AddTransition("Idle", "Walking").OnTrigger("walk");
                a.AddTransition("Walking", "Cheering").AfterExitTime(3f);
                a.AddTransition("Cheering", "Idle").AfterExitTime(2f);
                // One animator in four, 15 of the 60, has the IK pass on.
                a.IKPass = i % 4 == 0;
            });
        }

        var bus = host.CreateObject("Bus");
        host.CreateObject("RccCamera").AddComponent<FollowCamera>(c => c.Target = bus.Transform);
        host.Step(3);
    }

    [Benchmark]
    public void Frame()
    {
        // The value is discarded; reading it puts the service lookup and the steering getter into
        // the measured frame.
        _ = host.Services.Get<ControlScheme>().Steer;
        host.Step();
    }

    private void AddSurface(string name, Vector3 centre, Vector3 size)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = centre;
        obj.AddComponent<NavSurface>(s => s.Size = size);
    }

    private sealed class Shuttle : Behaviour
    {
        private NavAgent agent = null!;
        private int next;

        /// <summary>
        /// Update flips between indexes 0 and 1, so two points are needed. Setup assigns them in
        /// the AddComponent callback.
        /// </summary>
        public Vector3[] Ends { get; set; } = [];

        protected override void Start() => agent = GetComponent<NavAgent>()!;

        protected override void Update()
        {
            // The destination is set again on each update. Index 0 is where the walker was placed,
            // so its first arrival comes at once and sends it to the far end. RemainingDistance is
            // only trusted once no path is pending, and 1 - next turns 0 into 1 and 1 into 0.
            agent.SetDestination(Ends[next]);
            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance) next = 1 - next;
        }
    }
}
