using Busway.Platform.Animation;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Weather;

/// <summary>
/// The flash clips of a directional light: for each animator state that has a curve, the light's intensity
/// follows that curve over the state's time (keys joined by straight lines, the last key's value after the end).
/// States without a curve leave the light as it is. Runs after the animators have advanced, each frame.
/// </summary>
public sealed class LightFlash : Behaviour
{
    private readonly Dictionary<string, (float Time, float Intensity)[]> curves = new(StringComparer.Ordinal);

    /// <summary>The light to drive; the one on this object when not set.</summary>
    public DirectionalLight? Light { get; set; }

    /// <summary>The animator whose state picks the curve; the one on this object when not set.</summary>
    public Animator? Animator { get; set; }

    /// <summary>
    /// Sets the curve of <paramref name="state"/>: keys of (seconds into the state, intensity), in time order.
    /// Replaces an earlier curve of the same state.
    /// </summary>
    public LightFlash AddCurve(string state, params (float Time, float Intensity)[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        if (keys.Length == 0) throw new ArgumentException($"The flash curve of \"{state}\" needs at least one key.", nameof(keys));
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException($"The flash curve of \"{state}\" goes back in time at key {i} ({keys[i].Time} s after {keys[i - 1].Time} s).", nameof(keys));
            }
        }

        curves[state] = keys.ToArray();
        return this;
    }

    /// <summary>The intensity the curve of <paramref name="state"/> gives at <paramref name="time"/> seconds, or null when the state has no curve.</summary>
    public float? Evaluate(string state, float time)
    {
        if (!curves.TryGetValue(state, out var keys)) return null;
        if (time <= keys[0].Time) return keys[0].Intensity;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return t1 <= t0 ? v1 : v0 + ((v1 - v0) * (time - t0) / (t1 - t0));
        }

        return keys[^1].Intensity;
    }

    protected override void Awake()
    {
        Light ??= GetComponent<DirectionalLight>();
        Animator ??= GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        if (Light is null || Animator is null || Animator.CurrentState is not { } state) return;
        if (Evaluate(state, Animator.TimeInState) is { } intensity) Light.Intensity = intensity;
    }
}
