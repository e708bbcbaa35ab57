/*
 * Assembles the main menu: shared services first, then a view of the town as backdrop, then the
 * canvas with its title, coins, bus choice, settings button and level rows. The LevelListMenu
 * component on the canvas is the hub. It is created before the controls because the build methods
 * store their texts and cards in it, and their click handlers call its SelectBus and PlayLevel.
 * Rows come from the game mode rules and their cards from the content's levels, so a mode with
 * level files gets its row without a change here.
 */
using System.Globalization;
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>"MainMenu" for now: the shipped levels by mode with their stars, a choice of bus, and the coin balance.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    private static readonly Rgba Back = new(24, 36, 52);
    private static readonly Rgba Card = new(250, 250, 252, 245);
    private static readonly Rgba Dark = new(38, 50, 56);

    public static void Build(GameHost host, GameContent content)
    {
        // Kept because the settings panel built further down takes it.
        var sound = ServiceObjects.EnsureSoundManager(host);
        ServiceObjects.EnsureFader(host);
        ServiceObjects.EnsureAnalytics(host, content.Telemetry);
        ServiceObjects.EnsureRemoteConfig(host);
        ServiceObjects.EnsureStallWatch(host);
        ServiceObjects.EnsureSaveNotice(host);
        ServiceObjects.EnsureNoAdNotice(host);
        AdServiceObjects.EnsureAds(host);
        AdServiceObjects.ForMenu(host);

        var camera = host.CreateObject("MenuCamera");
        camera.Transform.Position = new Vector3(-20, 60, -40);
        // Looks across the town from 60 m up, about 11 degrees downwards: 60 m of drop over some
        // 297 m of ground.
        camera.Transform.LookAt(new Vector3(180, 0, 180));
        camera.AddComponent<Camera>();
        TownBuilder.AddSun(host);
        TownBuilder.Build(host, content.TownPieces);

        var canvas = UiFactory.Canvas(host, "MenuCanvas").SceneObject;
        var menu = canvas.AddComponent<LevelListMenu>(m => m.BusNames = BusTemplates.Names);
        var title = UiFactory.Panel(canvas, "Title", UiAnchor.Top, new(0, 30), new(640, 120), GameplayHud.Accent, 60);
        title.OutlineWidth = 6;
        title.OutlineColor = Rgba.White;
        UiFactory.Label(title.SceneObject, "Text", "BUSWAY", 84, Dark);

        var coins = UiFactory.Panel(canvas, "Coins", UiAnchor.TopLeft, new(30, 30), new(360, 90), GameplayHud.HudBack, 45);
        UiFactory.Image(coins.SceneObject, "Icon", UiAnchor.Left, new(10, 0), new(72, 72), UiSprites.Coin);
        menu.CoinsText = UiFactory.Text(coins.SceneObject, "Amount", UiAnchor.Left, new(100, 0), new(240, 80), "0", 48, Rgba.White, UiHorizontalAlignment.Left);
        menu.CoinsText.Bold = true;

        BuildBusChoice(canvas, menu);
        // Under the bus choice, clear of the level rows.
        ButtonClicks.OnMenu(SettingsPanel.GearButton(canvas, "Settings", UiAnchor.TopRight, new(-30, 236), SettingsPanel.Build(host, sound)));
        // One row per mode with level files, between the bus choice and the banner strip at the bottom of the
        // screen: up to four in one column, more in side-by-side columns of up to four each.
        var rows = GameModeRules.All.Where(r => r.HasLevelFiles).ToList();
        // Rounds up: 4 rows give (4 + 3) / 4 = 1 column, 5 rows give 2. The minimum of 1, here and
        // on the next line, keeps an empty list from causing a division by zero.
        var columns = Math.Max(1, (rows.Count + RowsPerColumn - 1) / RowsPerColumn);
        // Also rounded up, to share the rows out evenly: 5 rows in 2 columns go 3 and 2, not 4 and
        // 1.
        var perColumn = Math.Max(1, (rows.Count + columns - 1) / columns);
        var width = (RowsWidth - ((columns - 1) * ColumnGap)) / columns;
        for (var i = 0; i < rows.Count; i++)
        {
            var (column, line) = (i / perColumn, i % perColumn);
            // Rows are anchored at the top centre, so this is the row's middle measured from the
            // screen's. Two columns are (1760 - 20) / 2 = 870 wide and sit at -445 and 445; a
            // single column sits at 0.
            var left = (-RowsWidth / 2) + (width / 2) + (column * (width + ColumnGap));
            BuildModeRow(canvas, menu, content, rows[i], new(left, RowsTop + (line * RowPitch)), width);
        }
    }

    /// <summary>
    /// RowPitch is the row height plus a gap of 10. Four rows end at 330 + 3 * 160 + 150 = 960,
    /// which leaves 120 of the 1080 canvas for the banner, so a taller row or a fifth line would
    /// run into it.
    /// </summary>
    private const float RowHeight = 150, RowPitch = 160, RowsTop = 330, RowsWidth = 1760, ColumnGap = 20;
    private const int RowsPerColumn = 4;

    private static void BuildBusChoice(SceneObject canvas, LevelListMenu menu)
    {
        var panel = UiFactory.Panel(canvas, "Buses", UiAnchor.TopRight, new(-30, 30), new(620, 200), GameplayHud.HudBack, 30);
        menu.BusText = UiFactory.Text(panel.SceneObject, "Name", UiAnchor.Top, new(0, 8), new(600, 50), "", 36, Rgba.White);
        // Indexed by bus, so there must be a colour for each name. The width is tied to three as
        // well: cards start at 20, 220 and 420, and the last ends at 600 of the panel's 620.
        Rgba[] colours = [new(230, 60, 50), new(40, 90, 190), new(250, 200, 30)];
        for (var i = 0; i < BusTemplates.Names.Count; i++)
        {
            var card = UiFactory.Panel(panel.SceneObject, $"Bus{i}", UiAnchor.Left, new(20 + (i * 200), 24), new(180, 110), colours[i], 20);
            card.OutlineWidth = 6;
            UiFactory.Label(card.SceneObject, "Label", (i + 1).ToString(CultureInfo.InvariantCulture), 56);
            var button = card.SceneObject.AddComponent<UiButton>();
            // Each click handler needs its own copy. The loop variable is shared, so capturing i
            // would make every card select the value left after the loop.
            var index = i;
            button.OnClick.AddPersistentListener(() => menu.SelectBus(index));
            ButtonClicks.OnMenu(button);
            // Added in name order, so a card's place in the list equals the index its click passes
            // to SelectBus.
            menu.BusCards.Add(card);
        }
    }

    private static void BuildModeRow(SceneObject canvas, LevelListMenu menu, GameContent content, GameModeRules rules, Vector2 place, float width)
    {
        var (mode, title) = (rules.Mode, rules.Title);
        var levels = content.Levels.ForMode(mode);
        var row = UiFactory.Panel(canvas, title + " Row", UiAnchor.Top, place, new(width, RowHeight), new Rgba(0, 0, 0, 90), 32).SceneObject;
        UiFactory.Image(row, "Mode", UiAnchor.Left, new(16, 0), new(124, 124), rules.Icon);
        UiFactory.Text(row, "Title", UiAnchor.TopLeft, new(160, 2), new(600, 44), title, 34, Rgba.White, UiHorizontalAlignment.Left).Bold = true;
        var prefix = rules.StarPrefix;
        // More cards than the row shows scroll sideways; the cards sit in the scrolled content, named after the mode.
        const float pitch = 316;
        // The 180 taken off is 160 for the mode icon on the left and a margin of 20 on the right.
        var view = width - 180;
        // Each card is 300 wide plus a gap of 16, and the last gap is dropped. In a row 1760 wide
        // the view is 1580: six cards need 1880 and scroll, while three need 932 and the content
        // stays at 1580. The maximum also covers a mode with no levels, where the sum would be
        // -16.
        var scroll = UiFactory.HorizontalScroll(row, "Levels", UiAnchor.BottomLeft, new(160, -6), new(view, 100), MathF.Max(view, (levels.Count * pitch) - 16));
        var cards = scroll.Content!.SceneObject;
        cards.Name = title;
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var card = UiFactory.Button(cards, $"Level{level.Number}", UiAnchor.BottomLeft, new(i * pitch, 0), new(300, 98), null, Card, 28, 24);
            UiFactory.Text(card.SceneObject, "Number", UiAnchor.TopLeft, new(16, 2), new(100, 54), level.Number.ToString("00", CultureInfo.InvariantCulture), 44, Dark, UiHorizontalAlignment.Left).Bold = true;
            UiFactory.Text(card.SceneObject, "Name", UiAnchor.BottomLeft, new(16, -6), new(272, 36), level.Name, 24, Dark, UiHorizontalAlignment.Left);
            // A mode without star records (a race is won or lost) shows no stars at all.
            var stars = prefix is null ? 0 : SaveData.GetStars(prefix, level.Index);
            for (var s = 0; prefix is not null && s < 3; s++)
            {
                // Slots run left to right at -94, -54 and -14 from the card's right edge, and the
                // first ones light up: with 2 stars, slots 0 and 1 are white and slot 2 is faint.
                UiFactory.Image(card.SceneObject, $"Star{s}", UiAnchor.TopRight, new(-14 - ((2 - s) * 40), 10), new(38, 38), UiSprites.Star,
                    s < stars ? Rgba.White : new Rgba(0, 0, 0, 60));
            }

            // Stars and play go by Index, while the card prints Number; the two must not be
            // swapped.
            var index = level.Index;
            card.OnClick.AddPersistentListener(() => menu.PlayLevel(mode, index));
            ButtonClicks.OnMenu(card);
        }
    }
}
