using System.Text.Json;
using Busway.Platform.Storage;

namespace Busway.Game.Monetization;

/// <summary>
/// One kind of remote value (<see cref="RemoteConfigVariableType"/>): which value field of an entry it fills, how it
/// is checked and read from the fetched document, what a key missing from the document reads as, and how it is kept
/// in the preference store and read back. The manager looks an entry's codec up by its type and asks it.
/// </summary>
internal sealed class RemoteConfigCodec
{
    // A bool is stored as an integer, 1 for true; any other non-zero integer reads back as true.
    public static readonly RemoteConfigCodec Bool = Of(
        e => e.boolValue, (e, v) => e.boolValue = v, "true or false",
        v => v.ValueKind is JsonValueKind.True or JsonValueKind.False, v => v.GetBoolean(), missing: false,
        (store, key, fallback) => store.GetInt(key, fallback ? 1 : 0) != 0, (store, key, v) => store.SetInt(key, v ? 1 : 0));

    public static readonly RemoteConfigCodec Integer = Of(
        e => e.integerValue, (e, v) => e.integerValue = v, "a whole number",
        v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _), v => v.GetInt32(), missing: 0,
        (store, key, fallback) => store.GetInt(key, fallback), (store, key, v) => store.SetInt(key, v));

    public static readonly RemoteConfigCodec Float = Of(
        e => e.floatValue, (e, v) => e.floatValue = v, "a number",
        v => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f), v => v.GetSingle(), missing: 0f,
        (store, key, fallback) => store.GetFloat(key, fallback), (store, key, v) => store.SetFloat(key, v));

    public static readonly RemoteConfigCodec Text = Of(
        e => e.stringValue, (e, v) => e.stringValue = v, "a string",
        v => v.ValueKind == JsonValueKind.String, v => v.GetString()!, missing: "",
        (store, key, fallback) => store.GetString(key, fallback), (store, key, v) => store.SetString(key, v));

    private static readonly Dictionary<RemoteConfigVariableType, RemoteConfigCodec> ByType = new()
    {
        [RemoteConfigVariableType.BoolType] = Bool,
        [RemoteConfigVariableType.IntegerType] = Integer,
        [RemoteConfigVariableType.FloatType] = Float,
        [RemoteConfigVariableType.StringType] = Text,
    };

    private readonly Func<JsonElement, bool> fits;
    private readonly Action<RemoteConfigVariable, JsonElement> take;
    private readonly Action<RemoteConfigVariable, PreferenceStore, string> load;
    private readonly Action<RemoteConfigVariable, PreferenceStore, string> save;

    private RemoteConfigCodec(string expected, Func<JsonElement, bool> fits, Action<RemoteConfigVariable, JsonElement> take,
        Action<RemoteConfigVariable, PreferenceStore, string> load, Action<RemoteConfigVariable, PreferenceStore, string> save)
    {
        Expected = expected;
        this.fits = fits;
        this.take = take;
        this.load = load;
        this.save = save;
    }

    /// <summary>What a document's value must be, as the refusal line says it.</summary>
    public string Expected { get; }

    /// <summary>The codec of an entry's type; null for a value outside the enumeration, which is never read or kept.</summary>
    public static RemoteConfigCodec? For(RemoteConfigVariableType type) => ByType.GetValueOrDefault(type);

    /// <summary>Whether a document's value is of this kind.</summary>
    public bool Fits(JsonElement value) => fits(value);

    /// <summary>Puts a document's value into the entry; an undefined element (the key is missing) reads as off, 0 or empty.</summary>
    public void Take(RemoteConfigVariable entry, JsonElement value) => take(entry, value);

    /// <summary>Reads the stored value under <paramref name="key"/> into the entry, keeping the entry's value when none is stored.</summary>
    public void Load(RemoteConfigVariable entry, PreferenceStore store, string key) => load(entry, store, key);

    /// <summary>Writes the entry's value under <paramref name="key"/> in its stored form.</summary>
    public void Save(RemoteConfigVariable entry, PreferenceStore store, string key) => save(entry, store, key);

    private static RemoteConfigCodec Of<T>(Func<RemoteConfigVariable, T> get, Action<RemoteConfigVariable, T> set, string expected,
        Func<JsonElement, bool> fits, Func<JsonElement, T> parse, T missing,
        Func<PreferenceStore, string, T, T> read, Action<PreferenceStore, string, T> write) =>
        new(expected, fits,
            (entry, value) => set(entry, value.ValueKind == JsonValueKind.Undefined ? missing : parse(value)),
            (entry, store, key) => set(entry, read(store, key, get(entry))),
            (entry, store, key) => write(store, key, get(entry)));
}
