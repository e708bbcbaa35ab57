/*
 * Creates the fuel-related widgets once and keeps references to them, so that game logic can drive
 * them without searching the scene. Build is the only way to get an instance: it stores the bar it
 * was given, then runs the private builders, each of which fills in its own properties. Wire then
 * copies those references into a FuelHandler, so it comes after Build. Nothing here tracks fuel or
 * coins or adds click listeners; the warning, both panels and the coin message are left inactive
 * for other code to switch on.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

using static Busway.Game.Content.Scenes.GameplayHud;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// The fuel parts of the gameplay UI: the percentage beside the HUD's fuel bar, the low-fuel warning and its
/// video refill, the refill panel (coins or a video) shared by the empty tank and the fuel station, the
/// not-enough-coins message and the station's filling bar.
/// </summary>
public sealed class FuelHud
{
    /// <summary>
    /// Shared by the low-fuel warning and the not-enough-coins message, so a change here recolours
    /// both.
    /// </summary>
    private static readonly Rgba LowFuelRed = new(211, 47, 47, 230);

    /// <summary>
    /// Private, so an instance with its properties still unset can't be made outside Build.
    /// </summary>
    private FuelHud()
    {
    }

    /// <summary>
    /// Made by the caller, not here, and may be null; the other parts are built either way.
    /// </summary>
    public UiImage? FuelBar { get; private set; }
    /// <summary>
    /// This and the properties below start as null behind the null-forgiving operator, and hold
    /// real objects once the builders called by Build have run.
    /// </summary>
    public UiText FuelText { get; private set; } = null!;
    public SceneObject LowFuelIndicator { get; private set; } = null!;
    public UiButton LowFuelVideoButton { get; private set; } = null!;
    public SceneObject FillingPanel { get; private set; } = null!;
    public UiButton CoinsButton { get; private set; } = null!;
    public UiButton VideoButton { get; private set; } = null!;
    public SceneObject NotEnoughCoins { get; private set; } = null!;
    public SceneObject StationFiller { get; private set; } = null!;
    public UiImage StationFillerImage { get; private set; } = null!;
    public UiText StationFillerText { get; private set; } = null!;

    /// <summary>Builds the parts on <paramref name="canvas"/>: the warning and its button go with <paramref name="hud"/>, the panels over it.</summary>
    public static FuelHud Build(SceneObject canvas, SceneObject hud, SceneObject fuelPanel, UiImage? fuelBar)
    {
        // The bar has to be set before the builders run, because BuildPercentage reads it to find
        // the track around it.
        var f = new FuelHud { FuelBar = fuelBar };
        f.BuildPercentage(fuelPanel);
        f.BuildLowFuel(hud);
        // These three hang from the canvas as siblings, so hiding the refill panel doesn't hide
        // the coin message or the filling bar.
        f.BuildFillingPanel(canvas);
        f.BuildStationFiller(canvas);
        f.BuildNotEnoughCoins(canvas);
        return f;
    }

    /// <summary>Hands the parts to <paramref name="handler"/>.</summary>
    public void Wire(FuelHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Passed on as it is, so the handler's field is null when Build got no bar.
        handler.fuelBar = FuelBar;
        handler.fuelText = FuelText;
        handler.lowFuelIndicator = LowFuelIndicator;
        handler.lowFuelVideoAdBtn = LowFuelVideoButton;
        handler.fuelFillingPanel = FillingPanel;
        handler.coinsBtn = CoinsButton;
        handler.videoBtn = VideoButton;
        handler.noEnoughCoinsTxt = NotEnoughCoins;
        handler.fillStationFillerobj = StationFiller;
        handler.fillstStationFillerImage = StationFillerImage;
        handler.fillstationFillerText = StationFillerText;
    }

    /// <summary>
    /// Resizes the object that holds the bar, not the bar itself. With no bar, no parent or no
    /// UiRect on that parent, the resize is skipped and the text is still added.
    /// </summary>
    private void BuildPercentage(SceneObject parent)
    {
        // The bar gives up room on its right for the percentage.
        if (FuelBar?.SceneObject.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } track) track.Place(UiAnchor.Left, new(80, 0), new(220, 28));
        FuelText = UiFactory.Text(parent, "Percent", UiAnchor.Right, new(-14, 0), new(100, 60), "100%", 34, Rgba.White, UiHorizontalAlignment.Right);
        FuelText.Bold = true;
    }

    private void BuildLowFuel(SceneObject hud)
    {
        var warning = UiFactory.Panel(hud, "LowFuel", UiAnchor.Top, new(0, 290), new(400, 76), LowFuelRed, 38);
        warning.OutlineWidth = 3;
        warning.OutlineColor = Rgba.White;
        UiFactory.Image(warning.SceneObject, "Icon", UiAnchor.Left, new(16, 0), new(56, 56), UiSprites.Fuel);
        UiFactory.Text(warning.SceneObject, "Text", UiAnchor.Left, new(86, 0), new(300, 70), "LOW FUEL", 44, Rgba.White, UiHorizontalAlignment.Left).Bold = true;
        warning.SceneObject.AddComponent<SceneUtilities.UiPulse>();
        LowFuelIndicator = warning.SceneObject;
        LowFuelIndicator.SetActive(false);

        // A sibling of the warning rather than its child, so each can be shown alone and the pulse
        // is not on the button. The warning spans 290 to 366 from the top, which leaves a gap of
        // 14 above the button at 380.
        LowFuelVideoButton = UiFactory.Button(hud, "LowFuelRefill", UiAnchor.Top, new(0, 380), new(400, 90), null, Green, 40, 45);
        UiFactory.Image(LowFuelVideoButton.SceneObject, "Video", UiAnchor.Left, new(16, 0), new(64, 64), UiSprites.Video);
        UiFactory.Text(LowFuelVideoButton.SceneObject, "Label", UiAnchor.Left, new(94, 0), new(290, 80), "FILL THE TANK", 36, Rgba.White, UiHorizontalAlignment.Left).Bold = true;
        LowFuelVideoButton.SceneObject.SetActive(false);
    }

    private void BuildFillingPanel(SceneObject canvas)
    {
        var panel = UiFactory.FullPanel(canvas, "FuelFillingPanel", ModalDim).SceneObject;
        var card = Card(panel, "Card", new(980, 560), "REFUEL");
        UiFactory.Image(card, "Icon", UiAnchor.Top, new(0, 80), new(120, 120), UiSprites.Fuel, Red);
        var ask = UiFactory.Text(card, "Ask", UiAnchor.Top, new(0, 205), new(880, 80), "Fill the tank to drive on", 46, Dark);
        ask.Bold = true;
        var balance = UiFactory.Text(card, "Balance", UiAnchor.Top, new(0, 280), new(880, 60), "", 34, Dark.WithAlpha(170));
        balance.SceneObject.AddComponent<Core.CoinBalanceText>(b => b.Prefix = "Your coins: ");

        // The two buttons mirror each other about the card's centre line: 380 wide at -220 and
        // 220, they cover -410 to -30 and 30 to 410, leaving 60 between them.
        CoinsButton = UiFactory.Button(card, "Coins", UiAnchor.Bottom, new(-220, -50), new(380, 130), null, Accent, 44, 40);
        UiFactory.Image(CoinsButton.SceneObject, "Coin", UiAnchor.Left, new(30, 0), new(80, 80), UiSprites.Coin);
        // Taken from the same RefillPrice as the not-enough-coins message, so the two amounts
        // agree.
        UiFactory.Text(CoinsButton.SceneObject, "Price", UiAnchor.Left, new(126, 0), new(230, 110), FuelHandler.RefillPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Dark, UiHorizontalAlignment.Left).Bold = true;

        VideoButton = UiFactory.Button(card, "Video", UiAnchor.Bottom, new(220, -50), new(380, 130), null, Green, 44, 40);
        UiFactory.Image(VideoButton.SceneObject, "Video", UiAnchor.Left, new(30, 0), new(80, 80), UiSprites.Video);
        UiFactory.Text(VideoButton.SceneObject, "Label", UiAnchor.Left, new(126, 0), new(230, 110), "FREE", 56, Rgba.White, UiHorizontalAlignment.Left).Bold = true;

        // The full-screen panel is kept, not the card, so switching it off removes the dimming as
        // well.
        FillingPanel = panel;
        panel.SetActive(false);
    }

    private void BuildStationFiller(SceneObject canvas)
    {
        var group = UiFactory.Panel(canvas, "StationFiller", UiAnchor.Bottom, new(0, -70), new(820, 150), HudBack, 40);
        UiFactory.Image(group.SceneObject, "Icon", UiAnchor.Left, new(24, 0), new(90, 90), UiSprites.Fuel, Accent);
        UiFactory.Text(group.SceneObject, "Caption", UiAnchor.TopLeft, new(136, 14), new(400, 50), "FILLING UP", 36, Rgba.White, UiHorizontalAlignment.Left).Bold = true;
        // Starts at 136, level with the caption, and ends at 656, just where the percentage
        // begins: 820 less its 24 inset and 140 width. Widening any of them makes them overlap.
        var track = UiFactory.Panel(group.SceneObject, "Track", UiAnchor.BottomLeft, new(136, -26), new(520, 44), new Rgba(255, 255, 255, 40), 22);
        StationFillerImage = UiFactory.Image(track.SceneObject, "Bar", UiAnchor.Centre, Vector2.Zero, new(520, 44), null, new Rgba(102, 187, 106));
        StationFillerImage.Rect.Stretch();
        // Progress is shown through FillAmount while the bar's rectangle keeps the track's size:
        // 0.5 would colour 260 of the 520 units. It starts at 0 to match the "0%" text.
        StationFillerImage.FillMethod = UiFillMethod.Horizontal;
        StationFillerImage.FillAmount = 0;
        StationFillerText = UiFactory.Text(group.SceneObject, "Percent", UiAnchor.Right, new(-24, 20), new(140, 90), "0%", 52, Rgba.White, UiHorizontalAlignment.Right);
        StationFillerText.Bold = true;
        StationFiller = group.SceneObject;
        StationFiller.SetActive(false);
    }

    private void BuildNotEnoughCoins(SceneObject canvas)
    {
        var note = UiFactory.Panel(canvas, "NotEnoughCoins", UiAnchor.Centre, new(0, 360), new(1000, 100), LowFuelRed, 50);
        note.OutlineWidth = 3;
        note.OutlineColor = Rgba.White;
        // The message's backing takes no pointer hits, so it doesn't block what lies under it.
        note.RaycastTarget = false;
        UiFactory.Label(note.SceneObject, "Text", $"Not enough coins: a refill costs {FuelHandler.RefillPrice}", 42);
        NotEnoughCoins = note.SceneObject;
        NotEnoughCoins.SetActive(false);
    }
}
