namespace Busway.Game.Monetization;

/// <summary>An ad request's remote switch and the placement name it is reported under.</summary>
public sealed record AdPlacement(AD_Placeholders Placeholder, string Name);
