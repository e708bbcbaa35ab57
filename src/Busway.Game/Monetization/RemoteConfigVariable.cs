namespace Busway.Game.Monetization;

/// <summary>One remote-configuration entry as authored in the scene: its key, its kind and its current value.</summary>
public sealed class RemoteConfigVariable
{
    public AD_Placeholders placeholderName;
    public RemoteConfigVariableType variableType;
    public bool boolValue = true;
    public int integerValue;
    public float floatValue;
    public string stringValue = "";
}
