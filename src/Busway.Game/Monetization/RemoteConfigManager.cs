using System.Text.Json;
using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Storage;

namespace Busway.Game.Monetization;

/// <summary>
/// The switches and numbers that steer ads and prompts, keyed by <see cref="AD_Placeholders"/> member names. Values
/// start as the scene defaults overlaid by what the preference store holds from the last applied fetch; everyone
/// reads them synchronously. At start, with a network, the <see cref="Client"/> fetches the remote document off the
/// main thread; a frame later than it arrives it is checked and applied here, on the main thread, and stored, so the
/// next run starts from it even offline. A document that fails (no answer in time, not JSON, an unknown key, a value
/// of the wrong type) changes nothing and says why in one log line.
/// </summary>
public sealed class RemoteConfigManager : ServiceBehaviour
{
    /// <summary>Logged when a fetched configuration has been applied.</summary>
    public const string AppliedLine = "RemoteConfigInIt";

    private static readonly HashSet<string> Keys = [.. Enum.GetNames<AD_Placeholders>()];

    private Task<RemoteConfigFetch>? fetch;
    private string? lastProblem;

    /// <summary>True once a fetched configuration has been applied in this run.</summary>
    public bool isInitialized;

    /// <summary>The entries, authored in the scene; list order is lookup order.</summary>
    public List<RemoteConfigVariable> remoteConfigVariables = [];

    /// <summary>Fetches the remote document; null runs on the stored values alone. Scene data, set by the builder.</summary>
    public RemoteConfigClient? Client { get; set; }

    /// <summary>The fetch under way, if any; tests wait for it before stepping a frame.</summary>
    public Task<RemoteConfigFetch>? PendingFetch => fetch;

    /// <summary>The running host's live manager, or null.</summary>
    public static RemoteConfigManager? Instance => RunningHost.Find<RemoteConfigManager>();

    public bool GetRemoteConfigBoolValue(AD_Placeholders member) => Entry(member)?.boolValue ?? false;

    public int GetRemoteConfigIntegerValue(AD_Placeholders member) => Entry(member)?.integerValue ?? 0;

    public float GetRemoteConfigFloatValue(AD_Placeholders member) => Entry(member)?.floatValue ?? 0f;

    public string GetRemoteConfigStringValue(AD_Placeholders member) => Entry(member)?.stringValue ?? "";

    /// <summary>Stores <paramref name="value"/> under the member's key and reloads every entry from the store.</summary>
    public void SetCustomBoolPlaceholder(AD_Placeholders member, bool value)
    {
        Store.SetInt(member.ToString(), value ? 1 : 0);
        Store.Save();
        LoadStoredValues();
    }

    /// <summary>Runs the start-up sequence again while no fetch has been applied.</summary>
    public void InitializeAfterInternet()
    {
        if (!isInitialized) StartUp();
    }

    /// <summary>
    /// Applies a fetched document: every entry takes the document's value under its key (a key the document lacks
    /// reads as off, 0 or empty), every entry is stored, and <see cref="isInitialized"/> turns true. A document with
    /// an unknown key or a value of the wrong type is refused whole; the return value then says why and nothing changed.
    /// </summary>
    public string? ApplyRemoteConfig(IReadOnlyList<KeyValuePair<string, JsonElement>> document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in document)
        {
            if (!Keys.Contains(key)) return $"unknown key '{key}'";
            if (!values.TryAdd(key, value)) return $"the key '{key}' appears twice";
        }

        var coded = Coded();
        foreach (var (entry, key, codec) in coded)
        {
            if (values.TryGetValue(key, out var value) && !codec.Fits(value))
            {
                return $"'{entry.placeholderName}' must be {codec.Expected}, got {Describe(value)}";
            }
        }

        isInitialized = true;
        foreach (var (entry, key, codec) in coded)
        {
            // A key the document lacks leaves the element undefined, which the codec reads as off, 0 or empty.
            values.TryGetValue(key, out var value);
            codec.Take(entry, value);
        }

        StoreValues();
        Log.Debug(AppliedLine);
        return null;
    }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    protected override void Start()
    {
        if (Host.Services.Find<RemoteConfigManager>() == this) StartUp();
    }

    // The fetch's answer is taken in here, on the main thread, so readers never see a half-applied configuration.
    protected override void Update()
    {
        if (fetch is not { IsCompleted: true } done) return;
        fetch = null;
        var result = done.Result;
        if (result.Redirected is { } redirected) Log.Info(redirected);
        var problem = result.Problem ?? ApplyRemoteConfig(result.Values!);
        // A retry that fails the same way (the network check retries) says nothing new, so it is not said again.
        if (problem is not null && problem != lastProblem)
        {
            Log.Warning($"Remote configuration from {Client?.Settings.Address.Shown} not applied: {problem}; keeping the last good values.");
        }

        lastProblem = problem;
    }

    private PreferenceStore Store => Host.Preferences;

    // A read of a member without an entry is a scene fault; answering "off" / 0 keeps it harmless.
    private RemoteConfigVariable? Entry(AD_Placeholders member) => remoteConfigVariables.Find(v => v.placeholderName == member);

    private void StartUp()
    {
        LoadStoredValues();
        // Offline, or with nothing to fetch from, the stored values stand; a later InitializeAfterInternet tries again.
        if (fetch is not null || Client is null || !Host.Device.IsNetworkReachable) return;
        fetch = Client.FetchAsync();
    }

    private void LoadStoredValues()
    {
        foreach (var (entry, key, codec) in Coded()) codec.Load(entry, Store, key);
    }

    private void StoreValues()
    {
        foreach (var (entry, key, codec) in Coded()) codec.Save(entry, Store, key);
        Store.Save();
    }

    // Each entry with its key and its type's codec, looked up once per pass; an entry of no known type is left out.
    private List<(RemoteConfigVariable Entry, string Key, RemoteConfigCodec Codec)> Coded()
    {
        var coded = new List<(RemoteConfigVariable, string, RemoteConfigCodec)>(remoteConfigVariables.Count);
        foreach (var entry in remoteConfigVariables)
        {
            if (RemoteConfigCodec.For(entry.variableType) is { } codec) coded.Add((entry, entry.placeholderName.ToString(), codec));
        }

        return coded;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
