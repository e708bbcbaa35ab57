using System.Globalization;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.Tweening;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// The level's fuel: the tank's bar and percentage on the HUD, the low-fuel warning with its video refill, the
/// empty-tank panel (coins or a video), the not-enough-coins message and the station's filling bar. The tank
/// itself is the vehicle kit's; this reads it every half second while consumption is shown.
/// </summary>
public sealed class FuelHandler : Behaviour
{
    /// <summary>What a refill for coins costs.</summary>
    public const int RefillPrice = 100;

    /// <summary>Below this percentage the low-fuel warning shows.</summary>
    public const float LowFuelLevel = 20;

    /// <summary>Seconds of real time the not-enough-coins message stays up after the last press.</summary>
    public const float NotEnoughCoinSeconds = 1.8f;

    private const float UpdateInterval = 0.5f;

    private static readonly Rgba FullBar = new(102, 187, 106);
    private static readonly Rgba LowBar = new(229, 57, 53);

    public UiImage? fuelBar;
    public UiText? fuelText;
    public SceneObject? fillStationFillerobj;
    public UiImage? fillstStationFillerImage;
    public UiText? fillstationFillerText;
    public SceneObject? lowFuelIndicator;
    public SceneObject? fuelFillingPanel;
    public UiButton? coinsBtn;
    public UiButton? videoBtn;
    public UiButton? lowFuelVideoAdBtn;
    public SceneObject? noEnoughCoinsTxt;
    public float fuelAmount;
    public VehicleController? currentBusController;

    /// <summary>Set when the level has a fuel station: the low-fuel video offer is not made.</summary>
    public bool onlyPumpFillAllowed;

    public Routine? NotEnoughCoin;

    // Read every half second for the whole level: the texts and listeners are made once.
    private static readonly string[] PercentTexts = [.. Enumerable.Range(0, 101).Select(p => p.ToString("00", CultureInfo.InvariantCulture) + "%")];

    private GamePlayController? controller;
    private Tween? fillTween;
    private Tween? fillCounter;
    private Action? refillByAd;
    private Action? refillByCoins;

    // A paid refill waits for its interstitial to close; the empty tank must not reopen the panel meanwhile.
    private bool paidRefillPending;

    /// <summary>The fuel display is running (every half second).</summary>
    public bool IsConsumeShown => IsScheduled(UpdateFuelBar);

    /// <summary>Starts showing <paramref name="currentBus"/>'s tank: at once, then every half second.</summary>
    public void StartFuelConsume(SceneObject? currentBus)
    {
        currentBusController = currentBus?.GetComponent<VehicleController>();
        if (currentBusController is not null) fuelAmount = currentBusController.FuelPercent;
        CancelScheduled(UpdateFuelBar);
        Repeat(0, UpdateInterval, UpdateFuelBar);
    }

    public void PauseFuelConsume() => CancelScheduled(UpdateFuelBar);

    public void ResumeFuelConsume()
    {
        if (!IsScheduled(UpdateFuelBar)) Repeat(0, UpdateInterval, UpdateFuelBar);
    }

    /// <summary>Reads the tank and sets the bar, the percentage, the warning and the empty-tank panel.</summary>
    public void UpdateFuelBar()
    {
        if (currentBusController is null || currentBusController.IsDestroyed) return;
        fuelAmount = currentBusController.FuelPercent;
        if (fuelText is not null) fuelText.Text = PercentText(fuelAmount);
        if (fuelBar is not null)
        {
            fuelBar.FillAmount = Math.Clamp(fuelAmount / 100f, 0, 1);
            fuelBar.Color = fuelAmount >= LowFuelLevel ? FullBar : LowBar;
        }

        if (fuelAmount >= LowFuelLevel)
        {
            fuelFillingPanel?.SetActive(false);
            lowFuelIndicator?.SetActive(false);
            lowFuelVideoAdBtn?.SceneObject.SetActive(false);
            return;
        }

        lowFuelIndicator?.SetActive(true);
        if (!onlyPumpFillAllowed && lowFuelVideoAdBtn is { } lowBtn)
        {
            lowBtn.SceneObject.SetActive(true);
            OnlyListener(lowBtn, refillByAd ??= RefillByAd);
        }

        if (fuelAmount > 0 || paidRefillPending) return;
        fuelFillingPanel?.SetActive(true);
        if (coinsBtn is not null) OnlyListener(coinsBtn, refillByCoins ??= RefillByCoins);
        if (videoBtn is not null) OnlyListener(videoBtn, refillByAd ??= RefillByAd);
    }

    /// <summary>
    /// The empty-tank panel's coins button: 100 coins, taken as the refill goes ahead. The payment closes the panel
    /// and takes its listeners away at once, so a second press (in the same frame or before the refill lands) pays
    /// for nothing.
    /// </summary>
    public void RefillByCoins()
    {
        if (!TryPay())
        {
            ShowNotEnoughCoin();
            return;
        }

        CloseFillingPanel();
        paidRefillPending = true;
        Tamlo_AdsManager.ShowInterstitial(AdPlacements.FuelBoughtWithCoins, () =>
        {
            paidRefillPending = false;
            Refillfuel();
        });
    }

    /// <summary>Offers a rewarded video; only its reward refills the tank, and it closes the empty-tank panel.</summary>
    public void RefillByAd() => Tamlo_AdsManager.ShowRewardedVideo(AdPlacements.FuelRefillVideo, () =>
    {
        CloseFillingPanel();
        Refillfuel();
        lowFuelVideoAdBtn?.SceneObject.SetActive(false);
    });

    /// <summary>
    /// Hides the refill choice panel and takes every listener off its two buttons: a way to pay has been taken.
    /// Whoever opens the panel next (the empty tank, a station) sets its own listeners.
    /// </summary>
    public void CloseFillingPanel()
    {
        fuelFillingPanel?.SetActive(false);
        coinsBtn?.OnClick.RemoveAllListeners();
        videoBtn?.OnClick.RemoveAllListeners();
    }

    /// <summary>Adds a tankful to what is left and starts the engine; the next update hides the panels.</summary>
    public void Refillfuel()
    {
        if (currentBusController is not { IsDestroyed: false } rcc) return;
        rcc.Fuel += 100;
        rcc.StartEngine();
    }

    /// <summary>Shows the not-enough-coins message for 1.8 s of real time, from the last call.</summary>
    public void ShowNotEnoughCoin()
    {
        if (NotEnoughCoin is not null) StopRoutine(NotEnoughCoin);
        NotEnoughCoin = StartRoutine(NotEnoughCoinDisplay());
    }

    /// <summary>Fills the station's bar from 0 to 1 and counts its percentage to 100, linearly over <paramref name="fillTime"/> seconds.</summary>
    public void FillAtStation(float fillTime)
    {
        fillStationFillerobj?.SetActive(true);
        fillTween?.Kill();
        fillCounter?.Kill();
        if (fillstStationFillerImage is { } image)
        {
            image.FillAmount = 0;
            fillTween = Host.Tweens.To(0, 1, fillTime, v => image.FillAmount = v).SetEase(Ease.Linear).SetLink(this);
        }

        fillCounter = Host.Tweens.ToInt(0, 100, fillTime, v =>
        {
            if (fillstationFillerText is not null) fillstationFillerText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", v);
        }).SetEase(Ease.Linear).SetLink(this);
    }

    /// <summary>
    /// Takes the refill price from the balance, stored at once, when the player has it; false (nothing taken)
    /// otherwise. A refill for coins that cost nothing would make the price a mere threshold.
    /// </summary>
    public bool TryPay()
    {
        if (SaveData.Coins < RefillPrice) return false;
        SaveData.AddCoins(-RefillPrice);
        controller?.UpdateTotalCoins();
        return true;
    }

    protected override void Awake() => controller = Host.Services.Require<GamePlayController>(this);

    protected override void OnDestroy()
    {
        fillTween?.Kill();
        fillCounter?.Kill();
    }

    private IEnumerator<object?> NotEnoughCoinDisplay()
    {
        noEnoughCoinsTxt?.SetActive(true);
        yield return Wait.Real(NotEnoughCoinSeconds);
        noEnoughCoinsTxt?.SetActive(false);
        NotEnoughCoin = null;
    }

    /// <summary>The tank as the HUD shows it: a whole percentage of at least two digits, 7.6 as "08%".</summary>
    public static string PercentText(float fuel)
    {
        var whole = (int)MathF.Round(Math.Clamp(fuel, 0, 100), MidpointRounding.AwayFromZero);
        return PercentTexts[whole];
    }

    private static void OnlyListener(UiButton button, Action listener)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(listener);
    }
}
