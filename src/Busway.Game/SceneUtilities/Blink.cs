using Busway.Platform.Scene;

namespace Busway.Game.SceneUtilities;

/// <summary>Switches <see cref="Target"/> on and off on real time while this object is shown, so a warning flashes even while the game is paused.</summary>
public sealed class Blink : Behaviour
{
    public SceneObject? Target { get; set; }

    /// <summary>Seconds on, then the same off.</summary>
    public float HalfPeriod { get; set; } = 0.25f;

    /// <summary>Starts off rather than on, so two lamps can flash in turn.</summary>
    public bool Inverted { get; set; }

    protected override void OnEnable() => Target?.SetActive(!Inverted);

    protected override void Update()
    {
        if (Target is null || HalfPeriod <= 0) return;
        Target.SetActive(((long)(Time.RealTime / HalfPeriod) % 2 == 0) != Inverted);
    }
}
