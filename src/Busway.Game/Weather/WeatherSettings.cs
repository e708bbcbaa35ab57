using Busway.Platform.Scene;

namespace Busway.Game.Weather;

/// <summary>
/// Sets a chosen weather on the scene's <see cref="WeatherController"/> a fixed time of game time after
/// it is created. No scene uses it yet: a level's weather is set on the controller when the level starts.
/// </summary>
public sealed class WeatherSettings : Behaviour
{
    private Action? activate;

    public WeatherController? WeatherController;

    public WeatherType weatherType;

    /// <summary>Seconds of game time before the weather is set.</summary>
    public float initialWaitBeforeRain;

    /// <summary>Sets the weather after <see cref="initialWaitBeforeRain"/>; a change already waiting is replaced, so the weather is set once.</summary>
    public void TriggerWeatherChange()
    {
        activate ??= ActivateWeatherChange;
        CancelScheduled(activate);
        Schedule(initialWaitBeforeRain, activate);
    }

    /// <summary>Sets <see cref="weatherType"/> now; sunny weather changes nothing.</summary>
    public void ActivateWeatherChange()
    {
        if (weatherType is not (WeatherType.Rain or WeatherType.ThunderStorm)) return;
        if (WeatherController is null || WeatherController.IsDestroyed)
        {
            Log.Warning($"WeatherSettings on '{SceneObject.Name}': no WeatherController set; the weather stays as it is.");
            return;
        }

        if (weatherType == WeatherType.ThunderStorm) WeatherController.SetWeatherTo_ThunderStorm();
        else WeatherController.SetWeatherTo_Rain();
    }

    /// <summary>The dark sky at once, the rain or storm after the wait.</summary>
    public void ChangeWeather()
    {
        WeatherController?.SetHorizonToRain();
        TriggerWeatherChange();
    }

    protected override void Awake() => TriggerWeatherChange();
}
