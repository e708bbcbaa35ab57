using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.UI;

namespace Busway.Game.Frontend;

/// <summary>
/// A full-screen image whose opacity hides cuts: the scene opens behind an opaque screen that clears, and camera
/// changes happen between a fade to opaque and a fade back. One per app, surviving loads with its canvas.
/// </summary>
public sealed class ScreenFader : ServiceBehaviour
{
    /// <summary>The full-screen image on this object; only its alpha is animated.</summary>
    public UiImage? _image;

    /// <summary>
    /// The running host's registered fader, or null. Setting it makes <paramref name="value"/> its host's fader in
    /// place of the registered one; null leaves the running host without one.
    /// </summary>
    public static ScreenFader? Instance
    {
        get => RunningHost.Find<ScreenFader>();
        set
        {
            if ((value?.Host ?? RunningHost.Host)?.Services is not { } services) return;
            if (services.Find<ScreenFader>() is { } registered) services.Unregister(registered);
            if (value is not null) services.TryRegister(value);
        }
    }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    /// <summary>
    /// Enables the image, sets its alpha to <paramref name="from"/> and animates it to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds of game time; at the end disables the image when asked, then runs
    /// <paramref name="onEnd"/>.
    /// </summary>
    public void DoFade(float from, float to, float duration, Action? onEnd, bool disableFaderOnEnd)
    {
        if (_image is null) return;
        var image = _image;
        image.Enabled = true;
        image.Alpha = from;
        Host.Tweens.To(from, to, duration, a => image.Alpha = a)
            .SetLink(this)
            .OnComplete(() =>
            {
                if (disableFaderOnEnd) image.Enabled = false;
                onEnd?.Invoke();
            });
    }

    /// <summary>Clear to opaque.</summary>
    public void FadeIn(float duration, Action? onEnd, bool disableFaderOnEnd) => DoFade(0, 1, duration, onEnd, disableFaderOnEnd);

    /// <summary>Opaque to clear.</summary>
    public void FadeOut(float duration, Action? onEnd, bool disableFaderOnEnd) => DoFade(1, 0, duration, onEnd, disableFaderOnEnd);

    /// <summary>Opaque at once, held for <paramref name="stay"/> seconds of real time, then cleared over <paramref name="duration"/>.</summary>
    public void FadeOutWithStay(float duration, float stay, Action? onEnd, bool disableFaderOnEnd) =>
        StartRoutine(FadeOutWithStayRoutine(duration, stay, onEnd, disableFaderOnEnd));

    /// <summary>
    /// To opaque over half of <paramref name="duration"/>, held <paramref name="inBwDelay"/> seconds, then
    /// <paramref name="inBwAction"/> runs behind the opaque screen and it clears over the other half (game time).
    /// </summary>
    public void FadeInOut(float duration, float inBwDelay, Action? inBwAction, Action? onEnd) =>
        StartRoutine(FadeInOutRoutine(duration, inBwDelay, inBwAction, onEnd));

    // The canvas goes with the fader: kept for good by the first, removed with a later duplicate.
    protected override SceneObject ServiceRoot => Transform.Parent?.SceneObject ?? SceneObject;

    protected override void Awake()
    {
        _image = GetComponent<UiImage>();
        if (_image is not null) _image.Enabled = false;
    }

    private IEnumerator<object?> FadeOutWithStayRoutine(float duration, float stay, Action? onEnd, bool disableFaderOnEnd)
    {
        if (_image is not null)
        {
            _image.Enabled = true;
            _image.Alpha = 1;
        }

        yield return Wait.Real(stay);
        DoFade(1, 0, duration, onEnd, disableFaderOnEnd);
    }

    private IEnumerator<object?> FadeInOutRoutine(float duration, float inBwDelay, Action? inBwAction, Action? onEnd)
    {
        var half = duration * 0.5f;
        // The fade-in disables the image at its end and the callback enables it again, so the screen stays opaque.
        DoFade(0, 1, half, () =>
        {
            if (_image is not null) _image.Enabled = true;
        }, true);
        yield return Wait.Game(inBwDelay + half);
        inBwAction?.Invoke();
        DoFade(1, 0, half, onEnd, true);
    }
}
