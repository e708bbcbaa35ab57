using System.Globalization;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Core;

/// <summary>Shows the stored coin balance in the text on its object while it is on screen, rewritten only when it changes.</summary>
public sealed class CoinBalanceText : Behaviour
{
    private UiText? text;
    private int shown = -1;

    /// <summary>Put before the number, such as "You have ".</summary>
    public string Prefix { get; set; } = "";

    protected override void Awake() => text = GetComponent<UiText>();

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        if (text is null || !SaveData.IsInitialized) return;
        var coins = SaveData.Coins;
        if (coins == shown) return;
        shown = coins;
        text.Text = Prefix + coins.ToString(CultureInfo.InvariantCulture);
    }
}
