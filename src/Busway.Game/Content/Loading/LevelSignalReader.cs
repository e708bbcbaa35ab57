using System.Text.Json;
using Busway.Game.Bus;

namespace Busway.Game.Content.Loading;

/// <summary>A level's traffic lights: places with a phase, moved onto the stop line the town paints where one stands by a junction.</summary>
internal static class LevelSignalReader
{
    private const float SignalCycle = TrafficSignalController.CycleSeconds;

    // Metres short of a junction's stop line within which a traffic light is moved onto that line.
    private const float SignalSnapReach = 30f;

    private static readonly string[] SignalFields = [.. LevelFieldReader.PlaceFields, "phase"];

    public static LevelData Read(LevelFieldReader reader, Dictionary<string, JsonElement> fields, LevelData level)
    {
        var signals = LevelFieldReader.Optional(fields, "trafficSignals") is { } ts
            ? reader.List(ts, "trafficSignals", 0, LevelLoader.MaxTrafficSignals, $"must be a list of at most {LevelLoader.MaxTrafficSignals} places", (v, p) => Signal(reader, v, p))
            : [];
        return level with { TrafficSignals = signals };
    }

    // A traffic light is a place with an optional phase: the seconds into its cycle at which it starts.
    private static LevelSignal Signal(LevelFieldReader reader, JsonElement value, string path)
    {
        var place = reader.Place(value, path, SignalFields);
        var fields = reader.Fields(value, path, SignalFields, checkUnknown: false);
        var phase = 0f;
        if (LevelFieldReader.Optional(fields, "phase") is { } p)
        {
            var cycle = LevelFieldReader.Metres(SignalCycle);
            var message = $"must be a number of seconds into the light's {cycle}-second cycle, from 0 to below {cycle}";
            phase = reader.Number(p, $"{path}.phase", 0, SignalCycle, message);
            if (phase >= SignalCycle) reader.Fail($"{path}.phase", $"{message}, got {LevelFieldReader.Describe(p)}");
        }

        if (place.Road is not { } road) return new LevelSignal(place, phase);
        if (road.Side == RoadSide.Centre) reader.Fail($"{path}.side", "must be \"right\" or \"left\": a traffic light watches the lanes of one side, got \"centre\"");
        var graph = reader.Graph;
        // A light near a junction stands at the stop line the town paints there.
        if (TownGeometry.JunctionStopLine(graph, road, SignalSnapReach) is { } line)
        {
            var point = graph.PointAt(line);
            return new LevelSignal(new LevelPlace(point.Position, point.Heading, line), phase, graph.Roads[road.Edge].LanesPerDirection, PaintsLine: false);
        }

        return new LevelSignal(place, phase, graph.Roads[road.Edge].LanesPerDirection);
    }
}
