namespace Busway.Game.Weather;

/// <summary>The weather a gameplay scene can show.</summary>
public enum WeatherType
{
    Sunny = 0,
    Rain = 1,
    ThunderStorm = 2,
}
