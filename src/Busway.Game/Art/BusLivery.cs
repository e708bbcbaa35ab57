using Busway.Platform.Rendering;

namespace Busway.Game.Art;

/// <summary>A paint scheme for any <see cref="BusLook"/>: body, lower panels, waist stripe and roof; its name tells its meshes apart.</summary>
public sealed record BusLivery(string Name, Rgba Paint, Rgba Lower, Rgba Stripe, Rgba Roof);
