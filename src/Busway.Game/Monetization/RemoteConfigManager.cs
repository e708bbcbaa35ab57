using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Storage;

namespace Busway.Game.Monetization;

/// <summary>
/// The switches and numbers that steer ads and prompts, keyed by <see cref="AD_Placeholders"/> member names. Values
/// start as the scene defaults overlaid by what the preference store holds from the last applied fetch; everyone
/// reads them synchronously. No remote configuration client is connected yet, so a fetch never arrives; and no
/// scene creates the manager yet, so <see cref="Instance"/> is null and the ad facade treats every switch as off.
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    /// <summary>True once a fetched configuration has been applied in this run.</summary>
    public bool isInitialized;

    /// <summary>The entries, authored in the scene; list order is lookup order.</summary>
    public List<RemoteConfigVariable> remoteConfigVariables = [];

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
        LoadStoredValues();
    }

    /// <summary>Runs the start-up sequence again while no fetch has been applied.</summary>
    public void InitializeAfterInternet()
    {
        if (!isInitialized) StartUp();
    }

    protected override void Awake()
    {
        if (!Host.Services.TryRegister(this))
        {
            Destroy(SceneObject);
            return;
        }

        SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (Host.Services.Find<RemoteConfigManager>() == this) StartUp();
    }

    protected override void OnDestroy() => Host.Services.Unregister(this);

    private PreferenceStore Store => Host.Preferences;

    // A read of a member without an entry is a scene fault; answering "off" / 0 keeps it harmless.
    private RemoteConfigVariable? Entry(AD_Placeholders member) => remoteConfigVariables.Find(v => v.placeholderName == member);

    private void StartUp()
    {
        LoadStoredValues();
        // No remote configuration client is connected yet: the fetch fails quietly and the stored values stand.
    }

    private void LoadStoredValues()
    {
        foreach (var entry in remoteConfigVariables)
        {
            var key = entry.placeholderName.ToString();
            switch (entry.variableType)
            {
                case RemoteConfigVariableType.BoolType:
                    entry.boolValue = Store.GetInt(key, entry.boolValue ? 1 : 0) != 0;
                    break;
                case RemoteConfigVariableType.IntegerType:
                    entry.integerValue = Store.GetInt(key, entry.integerValue);
                    break;
                case RemoteConfigVariableType.FloatType:
                    entry.floatValue = Store.GetFloat(key, entry.floatValue);
                    break;
                case RemoteConfigVariableType.StringType:
                    entry.stringValue = Store.GetString(key, entry.stringValue);
                    break;
            }
        }
    }
}
