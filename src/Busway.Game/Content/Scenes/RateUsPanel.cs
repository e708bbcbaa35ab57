/*
 * Builds the rating prompt's two panels in code and wires their buttons to the components that run
 * them. Build creates the review dialog first, then the rating card, and returns a RateUsManager
 * holding references to both. Presses on the card go to that manager, with stars passing a number
 * from 1 to 5, while presses in the dialog go to its own ReviewDialog component. Both panels start
 * inactive, and nothing here shows them.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Frontend;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// The rate-us prompt of the gameplay scene: the rating card (five stars, "NO THANKS" and a close cross) on a popup
/// canvas above the HUD and the result panels, and the review dialog it hands a high rating to, on the dialog canvas
/// above everything else.
/// </summary>
public static class RateUsPanel
{
    /// <summary>
    /// Sizes the star rows, arrays and click loops of both panels, but the row widths are fixed
    /// separately. Five stars take 600 of the card's 760 units and 500 of the dialog's 640; seven
    /// would need 840 and 700 and no longer fit.
    /// </summary>
    public const int StarCount = 5;

    /// <summary>Builds both panels, hidden, and the manager that drives them.</summary>
    public static RateUsManager Build(GameHost host, TelemetryServices? telemetry)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Built before the card because the manager's set-up below stores the reference.
        var dialog = BuildReviewDialog(host, telemetry);
        var canvas = UiFactory.Canvas(host, "RateUsCanvas", UiSortOrder.Popup).SceneObject;
        var panel = UiFactory.FullPanel(canvas, "RateUsPanel", GameplayHud.ModalDim).SceneObject;
        var card = GameplayHud.Card(panel, "Card", new(980, 720), "RATE US");
        UiFactory.Image(card, "Bus", UiAnchor.Top, new(0, 95), new(150, 150), UiSprites.ModeCareer).RaycastTarget = false;
        UiFactory.Text(card, "Question", UiAnchor.Top, new(0, 265), new(900, 60), "Enjoying the ride?", 46, GameplayHud.Dark).Bold = true;
        UiFactory.Text(card, "Hint", UiAnchor.Top, new(0, 325), new(900, 50), "Tap a star to rate Busway", 34, new Rgba(96, 110, 120));
        var row = UiFactory.Node(card, "Stars", UiAnchor.Top, new(0, 392), new(760, 120)).SceneObject;
        var stars = new UiButton[StarCount];
        var images = new UiImage[StarCount];
        for (var i = 0; i < StarCount; i++)
        {
            stars[i] = UiFactory.SpriteButton(row, $"Star{i + 1}", UiAnchor.Centre, Vector2.Zero, new(120, 120), UiSprites.Star, GameplayHud.EmptyStar);
            images[i] = stars[i].GetComponent<UiImage>()!;
        }

        // The stars were all created at the row's centre with no offset, so they lie on top of
        // each other until this call spreads them.
        GameplayHud.SpaceEvenly(row, stars);
        var refuse = UiFactory.Button(card, "NoThanks", UiAnchor.Bottom, new(0, -40), new(360, 90), "NO THANKS", GameplayHud.Dark, 38);
        var close = UiFactory.Button(card, "Close", UiAnchor.TopRight, new(-24, 24), new(76, 76), null, GameplayHud.Red, 38, 38);
        // The cross lies over the close button, so it must not be a raycast target or it could
        // take the press meant for the button.
        UiFactory.Image(close.SceneObject, "Cross", UiAnchor.Centre, Vector2.Zero, new(44, 44), UiSprites.Cross).RaycastTarget = false;
        // Has the same anchor, offset and height as NO THANKS and is wider, 520 against 360, so it
        // spans that button's place when shown.
        var loading = UiFactory.Panel(card, "Opening", UiAnchor.Bottom, new(0, -40), new(520, 90), GameplayHud.HudBack, 45).SceneObject;
        UiFactory.Label(loading, "Text", "Opening the review…", 36);
        loading.SetActive(false);
        // Only the panel is switched off, not the canvas, since the manager sits on the canvas and
        // would be deactivated with it.
        panel.SetActive(false);

        var manager = canvas.AddComponent<RateUsManager>(m =>
        {
            m.localReviewPanel = panel;
            m.loadingImage = loading;
            m.closeBtn = close;
            m.ReviewDialog = dialog;
            m.StarImages = images;
            m.UnlitStarColor = GameplayHud.EmptyStar;
        });
        for (var i = 0; i < StarCount; i++)
        {
            // A fresh variable for each pass, because the lambda captures variables and not
            // values. The third star has i = 2 and keeps 3; a lambda using i + 1 directly would
            // give 6 for every star once the loop had ended.
            var number = i + 1;
            stars[i].OnClick.AddPersistentListener(() => manager.OnStarClick(number));
        }

        // The close cross shares this handler, so closing the card counts as refusing.
        refuse.OnClick.AddPersistentListener(manager.NoThanks);
        close.OnClick.AddPersistentListener(manager.NoThanks);
        ButtonClicks.InGame([.. stars, refuse, close]);
        return manager;
    }

    /// <summary>
    /// Builds the dialog hidden on its own canvas, with the component on the canvas and the visuals
    /// in the child panel, as for the card.
    /// </summary>
    private static ReviewDialog BuildReviewDialog(GameHost host, TelemetryServices? telemetry)
    {
        var canvas = UiFactory.Canvas(host, "ReviewCanvas", UiSortOrder.SystemDialog).SceneObject;
        var panel = UiFactory.FullPanel(canvas, "ReviewDialog", new Rgba(0, 0, 0, 120)).SceneObject;
        var card = UiFactory.Panel(panel, "Card", UiAnchor.Centre, Vector2.Zero, new(860, 560), GameplayHud.CardBack, 28);
        card.OutlineWidth = 3;
        card.OutlineColor = new Rgba(200, 206, 212);
        var body = card.SceneObject;
        UiFactory.Image(body, "Icon", UiAnchor.TopLeft, new(40, 36), new(110, 110), UiSprites.ModeCareer).RaycastTarget = false;
        UiFactory.Text(body, "Title", UiAnchor.TopLeft, new(170, 40), new(640, 56), "Rate Busway", 44, GameplayHud.Dark, UiHorizontalAlignment.Left).Bold = true;
        UiFactory.Text(body, "Subtitle", UiAnchor.TopLeft, new(170, 98), new(640, 44), "Your review helps other drivers find the game", 28,
            new Rgba(96, 110, 120), UiHorizontalAlignment.Left);
        var row = UiFactory.Node(body, "Stars", UiAnchor.Top, new(0, 190), new(640, 110)).SceneObject;
        var buttons = new UiButton[StarCount];
        var images = new UiImage[StarCount];
        for (var i = 0; i < StarCount; i++)
        {
            buttons[i] = UiFactory.SpriteButton(row, $"Star{i + 1}", UiAnchor.Centre, Vector2.Zero, new(100, 100), UiSprites.Star);
            // Index i holds the image of star i + 1, so this order has to match the numbers passed
            // to ChooseStars below.
            images[i] = buttons[i].GetComponent<UiImage>()!;
        }

        GameplayHud.SpaceEvenly(row, buttons);
        var caption = UiFactory.Text(body, "Caption", UiAnchor.Top, new(0, 315), new(700, 50), "", 34, GameplayHud.Dark);
        var later = UiFactory.Button(body, "NotNow", UiAnchor.BottomLeft, new(60, -40), new(320, 90), "NOT NOW", new Rgba(120, 130, 140), 36);
        var submit = UiFactory.Button(body, "Submit", UiAnchor.BottomRight, new(-60, -40), new(320, 90), "SUBMIT", GameplayHud.Green, 36);
        panel.SetActive(false);

        var dialog = canvas.AddComponent<ReviewDialog>(d =>
        {
            d.Panel = panel;
            d.Stars = images;
            d.Caption = caption;
            // Without telemetry the dialog is still built in full, but its Service is null.
            d.Service = telemetry?.Reviews;
            d.UnlitColor = GameplayHud.EmptyStar;
        });
        for (var i = 0; i < StarCount; i++)
        {
            var number = i + 1;
            buttons[i].OnClick.AddPersistentListener(() => dialog.ChooseStars(number));
        }

        submit.OnClick.AddPersistentListener(dialog.Submit);
        later.OnClick.AddPersistentListener(dialog.NotNow);
        ButtonClicks.InGame([.. buttons, later, submit]);
        return dialog;
    }
}
