using System.Globalization;
using Busway.Game.Frontend;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Core;

/// <summary>The level's countdown: shows minutes and seconds, turns red and ticks in the last 15 s, calls the end action at zero.</summary>
public sealed class TimerHandler : Behaviour
{
    public UiText? TimeTxt;
    public AudioClip? tiktikTimer;
    public bool TimerPaused;
    public float LevelTime;
    public int minutes;
    public int seconds;
    public string time = "";
    public Action? OnEndTime;
    public bool timerAudioStarts;

    /// <summary>Starts counting down from <paramref name="time"/> seconds; the first tick comes at once, then one per second of game time.</summary>
    public void StartTimer(float time, Action? action = null)
    {
        OnEndTime = action;
        LevelTime = time;
        TimerPaused = false;
        TimeTxt?.Transform.Parent?.SceneObject.SetActive(true);
        CancelScheduled(Tick);
        Tick();
        Repeat(1, 1, Tick);
    }

    public void StartDebugTime(float seconds) => StartTimer(seconds);

    public void PauseTimer(bool status) => TimerPaused = status;

    public float GetLevelTime() => LevelTime;

    private void Tick()
    {
        if (TimerPaused) return;
        // Time stands at zero once it has run out, so the display and the results never go negative.
        if (LevelTime <= 0) return;
        LevelTime -= 1;
        var s = (int)LevelTime;
        minutes = s / 60;
        seconds = s % 60;
        time = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
        if (TimeTxt is not null) TimeTxt.Text = time;

        if (LevelTime > 0 && LevelTime <= 15)
        {
            if (TimeTxt is not null) TimeTxt.Color = new Rgba(255, 0, 0);
            if (!timerAudioStarts)
            {
                SoundManager.Instance?.PlayLoopClip(true, tiktikTimer);
                timerAudioStarts = true;
            }
        }
        else if (LevelTime == 0)
        {
            SoundManager.Instance?.PlayLoopClip(false, null);
            OnEndTime?.Invoke();
        }
    }
}
