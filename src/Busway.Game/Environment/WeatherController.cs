using Busway.Platform.Scene;

namespace Busway.Game.Environment;

/// <summary>Rain and thunderstorms: the rain effects, the rain cameras and the storm's light.</summary>
public sealed class WeatherController : Behaviour
{
    /// <summary>The weather the scene is in: "Clear", "Rain" or "ThunderStorm".</summary>
    public string CurrentWeather { get; private set; } = "Clear";

    public void SetWeatherTo_Rain() => CurrentWeather = "Rain";

    public void SetWeatherTo_ThunderStorm() => CurrentWeather = "ThunderStorm";

    public void StopAllRains() => CurrentWeather = "Clear";

    public void StopRainCams()
    {
    }
}
