namespace Busway.Game.Monetization;

/// <summary>Which value field of a <see cref="RemoteConfigVariable"/> is loaded, fetched and stored.</summary>
public enum RemoteConfigVariableType
{
    BoolType = 0,
    IntegerType = 1,
    FloatType = 2,
    StringType = 3,
}
