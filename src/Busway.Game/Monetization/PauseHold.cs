using Busway.Platform.Scene;

namespace Busway.Game.Monetization;

/// <summary>
/// Sits on the pause menu: while it is up, an ad that closes hands control back to a paused game, so time stays
/// stopped rather than set running as after every other ad; the bus must not drive on behind the menu.
/// </summary>
public sealed class PauseHold : ServiceBehaviour
{
    /// <summary>The time scale control goes back to after an ad on <paramref name="host"/>: 0 under the pause menu, else 1.</summary>
    public static float ScaleAfterAd(Platform.Hosting.GameHost host) => host.Services.Find<PauseHold>() is null ? 1 : 0;

    public override ServiceLifetime Lifetime => ServiceLifetime.WhileEnabled;
}
