/*
 * Reads two optional ad network records out of a settings document and collects what is wrong as
 * messages in the caller's list. Parse checks the document and its section, then hands each known
 * entry to Network, which starts from a record of defaults and replaces one field at a time with
 * copies. Units does the same for the unit identifiers, while Text and Number check a single value
 * and return null once they have reported it. The problems list is the only state passed down; it
 * is only appended to, so one list can gather the messages of several calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Busway.Platform.Services.Ads;

/// <summary>
/// The "adNetworks" section of the settings file: the first network ("primary") and the mediation network
/// ("mediation"). <see cref="Parse"/> reports every bad field by file and name and keeps the rest, so the game
/// still starts; a network without a usable key shows no ads.
/// </summary>
public sealed partial record AdNetworksSettings
{
    public const string SectionName = "adNetworks";

    /// <summary>
    /// Null when the entry is absent or not an object. An entry that is an object gives a record
    /// even if its fields are bad, so test the key as well as null.
    /// </summary>
    public AdNetworkSettings? Primary { get; init; }

    public AdNetworkSettings? Mediation { get; init; }

    /// <summary>
    /// Reads the section from a whole settings document. A missing section is no networks and no problem; a bad
    /// field is named in <paramref name="problems"/> and left out (a bad key leaves the network without one).
    /// Problems never quote a key's value.
    /// </summary>
    public static AdNetworksSettings Parse(string json, string fileName, List<string> problems)
    {
        // Checked before any parsing, because nearly every failure below is reported by adding to
        // this list.
        ArgumentNullException.ThrowIfNull(problems);
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted; with the strict defaults, one stray comma
            // would cost both networks.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"{fileName}: not valid JSON ({e.Message}); no ad networks.");
            return new AdNetworksSettings();
        }

        // Elements read from the document are valid only until it is disposed. The records keep
        // strings and numbers, not elements, so they outlive this block.
        using (document)
        {
            // TryGetProperty throws on anything but an object, so a document such as [] has to be
            // turned away first.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{fileName}: the document must be an object; no ad networks.");
                return new AdNetworksSettings();
            }

            if (!document.RootElement.TryGetProperty(SectionName, out var section)) return new AdNetworksSettings();
            if (section.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{fileName}: {SectionName} must be an object; no ad networks.");
                return new AdNetworksSettings();
            }

            AdNetworkSettings? primary = null, mediation = null;
            // Enumeration also yields repeated names, so the last one wins: a second "primary"
            // that is not an object sets the first back to null. Names are matched with exact
            // case, and "Primary" is reported as unknown.
            foreach (var property in section.EnumerateObject())
            {
                var path = $"{SectionName}.{property.Name}";
                switch (property.Name)
                {
                    case "primary": primary = Network(property.Value, fileName, path, "Primary network", problems); break;
                    case "mediation": mediation = Network(property.Value, fileName, path, "Mediation network", problems); break;
                    default: problems.Add($"{fileName}: {path} is not a known network (primary, mediation); ignored."); break;
                }
            }

            return new AdNetworksSettings { Primary = primary, Mediation = mediation };
        }
    }

    /// <summary>
    /// Returns null only for a value that is not an object; other errors cost one field. The
    /// default name stays unless a valid "network" field replaces it.
    /// </summary>
    private static AdNetworkSettings? Network(JsonElement value, string file, string path, string defaultName, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{file}: {path} must be an object; that network shows no ads.");
            return null;
        }

        var settings = new AdNetworkSettings { Network = defaultName };
        foreach (var field in value.EnumerateObject())
        {
            var at = $"{path}.{field.Name}";
            switch (field.Name)
            {
                case "network":
                    // Text has already reported a value that is not a string, so the else branch
                    // speaks only for strings that break the name rule. That keeps it to one
                    // message per bad field.
                    if (Text(field.Value, file, at, problems) is { } name && NameRule().IsMatch(name)) settings = settings with { Network = name };
                    else if (field.Value.ValueKind == JsonValueKind.String) problems.Add($"{file}: {at} must be 1 to 40 letters, digits, spaces, '-' or '_'; kept \"{defaultName}\".");
                    break;
                // The kind is tested before GetString, which throws for a number or an object.
                case "sdkKey":
                    // The value is a secret: the message says what is wrong with it, never what it is.
                    if (field.Value.ValueKind == JsonValueKind.String && KeyRule().IsMatch(field.Value.GetString()!)) settings = settings with { SdkKey = field.Value.GetString()! };
                    else problems.Add($"{file}: {at} must be a string of 16 to 128 letters, digits, '-' or '_'; that network shows no ads.");
                    break;
                case "units":
                    // Records are replaced, not changed in place, so the returned copy must be
                    // assigned or the units are lost.
                    settings = Units(field.Value, file, at, settings, problems);
                    break;
                case "fillRate":
                    // Null means refused, while 0 is a valid rate, so the test is for null and not
                    // for zero.
                    if (Number(field.Value, file, at, 0, 1, problems) is { } fill) settings = settings with { FillRate = fill };
                    break;
                case "errorRate":
                    if (Number(field.Value, file, at, 0, 1, problems) is { } error) settings = settings with { ErrorRate = error };
                    break;
                case "loadSeconds":
                    if (Number(field.Value, file, at, 0, 30, problems) is { } load) settings = settings with { LoadSeconds = load };
                    break;
                case "rewardSeconds":
                    if (Number(field.Value, file, at, 1, 60, problems) is { } reward) settings = settings with { RewardSeconds = reward };
                    break;
                default:
                    problems.Add($"{file}: {at} is not a known field; ignored.");
                    break;
            }
        }

        // Reports only a key that is absent. One that is present but malformed was reported in the
        // loop, and the TryGetProperty test prevents a second message.
        if (settings.SdkKey.Length == 0 && !value.TryGetProperty("sdkKey", out _)) problems.Add($"{file}: {path}.sdkKey is missing; that network shows no ads.");
        return settings;
    }

    /// <summary>
    /// Returns the settings it was given, with each valid unit filled in; one bad unit does not
    /// affect the others.
    /// </summary>
    private static AdNetworkSettings Units(JsonElement value, string file, string path, AdNetworkSettings settings, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{file}: {path} must be an object of unit identifiers; that network shows no ads.");
            return settings;
        }

        foreach (var unit in value.EnumerateObject())
        {
            var at = $"{path}.{unit.Name}";
            // A value that is not a string becomes null, so the next test handles wrong type and
            // wrong characters with one message.
            var id = unit.Value.ValueKind == JsonValueKind.String ? unit.Value.GetString()! : null;
            // The identifier is checked before the format name, so an unknown format with a bad
            // identifier is reported once, for the identifier.
            if (id is null || !UnitRule().IsMatch(id))
            {
                problems.Add($"{file}: {at} must be a unit identifier of 1 to 100 letters, digits, '-', '_', '/' or '~'; that format shows no ads.");
                continue;
            }

            switch (unit.Name)
            {
                case "interstitial": settings = settings with { InterstitialUnit = id }; break;
                case "rewarded": settings = settings with { RewardedUnit = id }; break;
                case "banner": settings = settings with { BannerUnit = id }; break;
                case "rectangle": settings = settings with { RectangleUnit = id }; break;
                case "appOpen": settings = settings with { AppOpenUnit = id }; break;
                default: problems.Add($"{file}: {at} is not a known ad format (interstitial, rewarded, banner, rectangle, appOpen); ignored."); break;
            }
        }

        return settings;
    }

    private static string? Text(JsonElement value, string file, string path, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        problems.Add($"{file}: {path} must be a string; ignored.");
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive: for a rate, 0 and 1 pass and 1.01 gives null. A quoted number
    /// such as "0.5" is refused too, as its kind is String.
    /// </summary>
    private static double? Number(JsonElement value, string file, string path, double min, double max, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max) return number;
        problems.Add($"{file}: {path} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; the default is kept.");
        return null;
    }

    /// <summary>
    /// The lengths and characters are repeated in the message for "sdkKey"; change both together.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$")]
    private static partial Regex KeyRule();

    /// <summary>
    /// The hyphen stands last in the set so that it is a literal and not a range.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_/~-]{1,100}$")]
    private static partial Regex UnitRule();

    [GeneratedRegex("^[A-Za-z0-9 _-]{1,40}$")]
    private static partial Regex NameRule();
}
