using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Tweening;

/// <summary>
/// The host's tweens (<c>host.Tweens</c>): makes them and advances every active one once per frame, after
/// LateUpdate, by the frame's game time (scaled) or real time. Main thread only. An exception thrown by a
/// tween's callback kills that tween and is logged (rethrown when the host rethrows, as in tests).
/// </summary>
public sealed class TweenRunner
{
    private readonly GameHost host;
    private readonly List<Tween> tweens = [];

    /// <summary>Made with its host, which advances it in its <see cref="FramePhase.Tweens"/> phase.</summary>
    internal TweenRunner(GameHost host) => this.host = host;

    /// <summary>The tweens that have not completed or been killed.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in tweens)
            {
                if (t.IsActive) count++;
            }

            return count;
        }
    }

    /// <summary>Animates a float from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, handing each value to <paramref name="setter"/>.</summary>
    public Tween To(float from, float to, float duration, Action<float> setter) =>
        Add(new Tween(from, to, duration, setter, null, host.Time.FrameCount));

    /// <summary>Animates a float from the value <paramref name="getter"/> gives when the tween starts (after its delay) to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return Add(new Tween(0, to, duration, setter, getter, host.Time.FrameCount));
    }

    /// <summary>
    /// Animates a whole number from <paramref name="from"/> to <paramref name="to"/> (a counter): the eased value is
    /// rounded to the nearest integer, halves to even, and <paramref name="setter"/> hears each change.
    /// </summary>
    public Tween ToInt(int from, int to, float duration, Action<int> setter) =>
        Add(new Tween(from, to, duration, setter, null, host.Time.FrameCount));

    /// <summary>As <see cref="ToInt(int, int, float, Action{int})"/>, counting from the value <paramref name="getter"/> gives when the tween starts.</summary>
    public Tween ToInt(Func<int> getter, Action<int> setter, int to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return Add(new Tween(0, to, duration, setter, getter, host.Time.FrameCount));
    }

    /// <summary>Kills every active tween linked to <paramref name="link"/> or a component on it; returns how many.</summary>
    public int Kill(SceneObject link, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(link);
        var count = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !t.IsLinkedTo(link)) continue;
            t.Kill(complete);
            count++;
        }

        return count;
    }

    /// <summary>Kills every active tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var count = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            t.Kill(complete);
            count++;
        }

        return count;
    }

    private Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }

    internal void Update()
    {
        var clock = host.Time;
        // Tweens made by callbacks during this walk are appended and take their time-0 step in it.
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive) continue;
            try
            {
                tween.Advance(clock.FrameDelta, clock.UnscaledDeltaTime, clock.FrameCount);
            }
            catch (Exception e)
            {
                // A failing callback would fail again every frame: the tween goes either way.
                tween.Kill();
                if (host.RethrowExceptions) throw;
                host.Log.Error($"Tween callback failed: {e}");
            }
        }

        tweens.RemoveAll(static t => !t.IsActive);
    }
}
