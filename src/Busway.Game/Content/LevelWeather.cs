namespace Busway.Game.Content;

/// <summary>A level's weather; anything but clear is bad weather.</summary>
public enum LevelWeather
{
    Clear,
    Rain,
    Thunderstorm,
}
