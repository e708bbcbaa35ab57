/*
 * Fills in the rules in three separate steps, each returning a copy of the level it was given.
 * They are not one method because LevelFileReader reads the traffic lights between Weather and
 * SpeedAndBrakes, and that order decides which of two faults is reported.
 */
using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>A level's rules: the fuel it burns, its weather, the speed watch, the brake failure and the pause before the result.</summary>
internal static class LevelRulesReader
{
    public static LevelData Fuel(LevelFieldReader reader, Dictionary<string, JsonElement> fields, LevelData level)
    {
        // A written 0 is out of range, so a StartFuelAmount of 0 can only mean that the level has
        // no fuel field.
        var fuel = LevelFieldReader.Optional(fields, "fuel") is { } f ? reader.WholeNumber(f, "fuel", 1, 100, "must be a whole number from 1 to 100") : 0;
        return level with { StartFuelAmount = fuel };
    }

    public static LevelData Weather(LevelFieldReader reader, Dictionary<string, JsonElement> fields, LevelData level)
    {
        var weather = LevelFieldReader.Optional(fields, "weather") is { } w
            ? reader.Choice(w, "weather", [("clear", LevelWeather.Clear), ("rain", LevelWeather.Rain), ("thunderstorm", LevelWeather.Thunderstorm)])
            : LevelWeather.Clear;
        return level with { Weather = weather };
    }

    /// <summary>
    /// Needs the header to be read already, since the brake failure check looks at the level's
    /// StartAnimation.
    /// </summary>
    public static LevelData SpeedAndBrakes(LevelFieldReader reader, Dictionary<string, JsonElement> fields, LevelData level)
    {
        // The flags in this method are off when absent, unlike solidHurdles and objectiveScreen,
        // which are on.
        var speedTracking = LevelFieldReader.Optional(fields, "speedTracking") is { } st && reader.Flag(st, "speedTracking");
        var speedRestricted = LevelFieldReader.Optional(fields, "speedRestricted") is { } sr && reader.Flag(sr, "speedRestricted");
        // Tracking may be used without the restriction, but not the other way round.
        if (speedRestricted && !speedTracking) reader.Fail("speedRestricted", "has no effect unless 'speedTracking' is true");
        var brakeFailure = LevelFieldReader.Optional(fields, "brakeFailure") is { } bf && reader.Flag(bf, "brakeFailure");
        // The fault is reported at startAnimation, the field that has to give way, although
        // brakeFailure is the one just read.
        if (brakeFailure && level.StartAnimation is not null) reader.Fail("startAnimation", "cannot be used with 'brakeFailure', which opens the level with its own scene");
        // A written 0 is kept as no delay; only a missing field gives the 1 second default.
        var delay = LevelFieldReader.Optional(fields, "completeDelay") is { } cd
            ? reader.Number(cd, "completeDelay", 0, LevelLoader.MaxCompleteDelay, $"must be a number of seconds from 0 to {LevelLoader.MaxCompleteDelay}")
            : 1f;
        return level with
        {
            IsSpeedTrackingLevel = speedTracking,
            IsSpeedRestricted = speedRestricted,
            HasBrakeFailure = brakeFailure,
            CompleteDelay = delay,
        };
    }
}
