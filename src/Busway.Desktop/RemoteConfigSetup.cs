using System.Globalization;
using System.Text.Json;
using Busway.Platform.Services;

namespace Busway.Desktop;

/// <summary>
/// Works out where the remote configuration comes from: the <c>"remoteConfig"</c> section of the settings file next
/// to the executable (<c>{ "address": …, "timeoutSeconds": … }</c>, an address relative to that folder), then
/// <c>--remote-config</c> over its address (relative to the working folder). Other sections of the file belong to
/// others and are not read here. A missing file or a bad value is logged, naming the file and the field, and its
/// default stands, so the game always starts.
/// </summary>
public static class RemoteConfigSetup
{
    public const string SettingsFileName = "busway.settings.json";

    /// <summary>The bundled document, next to the executable.</summary>
    public const string DefaultAddress = "remote-config.json";

    public const string Section = "remoteConfig";

    /// <summary>The longest timeout the settings may ask for.</summary>
    public const double MaxTimeoutSeconds = 60;

    /// <summary>
    /// The settings for this launch. <paramref name="settingsFile"/> is the settings file (its folder is where
    /// relative addresses start); <paramref name="commandLineAddress"/> is the --remote-config value, if any.
    /// Every problem goes to <paramref name="warn"/> as one line.
    /// </summary>
    public static RemoteConfigSettings Load(string settingsFile, string? commandLineAddress, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(settingsFile);
        ArgumentNullException.ThrowIfNull(warn);
        var folder = Path.GetDirectoryName(Path.GetFullPath(settingsFile))!;
        var address = RemoteConfigAddress.Parse(DefaultAddress, folder, out _)!;
        var timeout = RemoteConfigSettings.DefaultTimeoutSeconds;
        var name = Path.GetFileName(settingsFile);
        void Bad(string field, string problem) => warn($"{name}: {Section}.{field} {problem}; using the default.");

        if (ReadSection(settingsFile, name, warn) is { } section)
        {
            foreach (var field in section.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "address":
                        if (field.Value.ValueKind != JsonValueKind.String) Bad(field.Name, "must be a string");
                        else if (RemoteConfigAddress.Parse(field.Value.GetString(), folder, out var problem) is { } parsed) address = parsed;
                        else Bad(field.Name, $"is not usable: {problem}");
                        break;
                    case "timeoutSeconds":
                        if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetDouble(out var seconds) && seconds > 0 && seconds <= MaxTimeoutSeconds)
                        {
                            timeout = seconds;
                        }
                        else
                        {
                            Bad(field.Name, $"must be a number of seconds above 0, up to {MaxTimeoutSeconds.ToString(CultureInfo.InvariantCulture)}");
                        }

                        break;
                    default:
                        warn($"{name}: {Section}.{field.Name} is not a setting; it is ignored.");
                        break;
                }
            }
        }

        // The command line was checked when it was parsed; a relative path there is the user's, from the working folder.
        if (commandLineAddress is not null
            && RemoteConfigAddress.Parse(commandLineAddress, Environment.CurrentDirectory, out _) is { } chosen)
        {
            address = chosen;
        }

        return new RemoteConfigSettings { Address = address, Timeout = TimeSpan.FromSeconds(timeout) };
    }

    private static JsonElement? ReadSection(string path, string name, Action<string> warn)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var document = JsonDocument.Parse(stream, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn($"{name}: the file must hold a JSON object; using the default remote configuration settings.");
                return null;
            }

            if (!document.RootElement.TryGetProperty(Section, out var section)) return null;
            if (section.ValueKind == JsonValueKind.Object) return section.Clone();
            warn($"{name}: {Section} must be an object; using the default remote configuration settings.");
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            warn($"{name}: not found next to the executable; using the default remote configuration settings.");
        }
        catch (JsonException e)
        {
            warn($"{name}: not valid JSON (line {(e.LineNumber ?? 0) + 1}); using the default remote configuration settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{name}: cannot be read ({e.Message}); using the default remote configuration settings.");
        }

        return null;
    }
}
