using System.Numerics;
using Busway.Platform.Input;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Demo;

/// <summary>The demo's camera: a fixed overview, a chase view behind the moving bus, and a street view; C switches.</summary>
internal sealed class DemoCamera : Behaviour
{
    private const float Block = 50f;

    // Screenshot runs pick a view without a key press.
    private int view = int.TryParse(System.Environment.GetEnvironmentVariable("BUSWAY_DEMO_VIEW"), out var v) ? v : 0;

    public Transform? Target { get; set; }

    /// <summary>When set, the camera flies slowly along this path of points instead (benchmarks).</summary>
    public Func<double, (Vector3 Position, Vector3 LookAt)>? Path { get; set; }

    protected override void LateUpdate()
    {
        if (Host.Input.WasPressed(Key.C)) view = (view + 1) % 4;
        if (Path is not null)
        {
            var (p, at) = Path(Time.RealTime);
            Place(p, at);
            return;
        }

        switch (view)
        {
            case 1 when Target is not null:
                var back = Target.Position - (Target.Forward * 16f) + new Vector3(0, 6.5f, 0);
                Place(back, Target.Position + new Vector3(0, 1.5f, 0) + (Target.Forward * 4f));
                break;
            case 2:
                Place(new Vector3(9f, 2.2f, 3f), new Vector3(24f, 1.3f, 15f));
                break;
            case 3:
                Place(new Vector3(Block + 2f, 3.5f, (Block * 1.7f) - 14f), new Vector3(Block, 1.5f, Block * 1.7f));
                break;
            default:
                Place(new Vector3(-4f, 8.5f, -6f), new Vector3(24f, 1.5f, 22f));
                break;
        }
    }

    private void Place(Vector3 position, Vector3 lookAt)
    {
        Transform.Position = position;
        Transform.LookAt(lookAt);
    }
}
