using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// Emits particles of one <see cref="ParticleKind"/> at its object (rain: around the camera). The renderer
/// moves and draws them on real time, so they keep going while the game is paused; nothing in the game waits
/// on them.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private float rate = 30f;
    private float size = 0.15f;
    private float lifetime = 2f;
    private int maxParticles = 2000;

    public ParticleKind Kind { get; set; } = ParticleKind.Marker;

    /// <summary>Particles started per second of real time while <see cref="Emitting"/>.</summary>
    public float Rate
    {
        get => rate;
        set => rate = Math.Max(0f, value);
    }

    /// <summary>Tint of the particles; confetti mixes it with bright colours of its own.</summary>
    public Rgba Color { get; set; } = new(255, 214, 64);

    /// <summary>Size in metres of the box (rain) or the ring and spread (marker, confetti, sparks) particles start in.</summary>
    public Vector3 Area { get; set; } = new(3f, 0.2f, 3f);

    /// <summary>Size of one particle in metres.</summary>
    public float Size
    {
        get => size;
        set => size = Math.Max(0.005f, value);
    }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime
    {
        get => lifetime;
        set => lifetime = Math.Max(0.05f, value);
    }

    /// <summary>The most particles alive at once; older ones make room.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Clamp(value, 1, 100_000);
    }

    /// <summary>Starts particles at <see cref="Rate"/> while true; live ones finish their life either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles asked for by <see cref="Burst"/> since the emitter was made; the renderer starts the ones it has not seen.</summary>
    public long BurstTotal { get; private set; }

    /// <summary>Starts <paramref name="count"/> particles at once at the next drawing (confetti on a win, sparks on a crash).</summary>
    public void Burst(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        BurstTotal += count;
    }

    protected override void OnEnable() => Host.Services.Get<RenderScene>().Add(this);

    protected override void OnDisable() => Host.Services.Get<RenderScene>().Remove(this);
}
