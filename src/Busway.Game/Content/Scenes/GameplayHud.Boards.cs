/*
 * Builds the two panels that close a level, one for success and one for failure, and stores their
 * parts on UI so gameplay code can fill and show them. Each panel holds a short banner and a
 * larger board, with the panel, banner and board all switched off at the end of building.
 * BuildResultPanel starts the HomeButtons and ReplayButtons lists and BuildFailedPanel extends
 * them, so the result panel must be built first. Row lays out the figures on the result board.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

// The boards a level ends on: the result panel with its stars and rows, and the failure panel with its reason icons.
public sealed partial class GameplayHud
{
    private void BuildResultPanel()
    {
        var panel = UiFactory.FullPanel(Canvas, "LevelComplete", new Rgba(0, 0, 0, 140)).SceneObject;
        // Turning on this panel alone shows just the dark backdrop, because the banner and the
        // board inside carry their own inactive flags and have to be switched on separately.
        UI.lvlCompletePanel = panel;

        // Child 0: the banner shown first.
        var banner = UiFactory.Panel(panel, "Banner", UiAnchor.Centre, new(0, -60), new(1000, 220), Accent, 40);
        banner.OutlineWidth = 6;
        banner.OutlineColor = new Rgba(255, 255, 255);
        UI.completeaBarTxt = UiFactory.Label(banner.SceneObject, "Title", "LEVEL COMPLETED", 84, Dark);
        banner.SceneObject.SetActive(false);

        // Child 1: the score board; its child 0 is the level layout and child 1 the route layout.
        var boardPanel = UiFactory.Panel(panel, "Board", UiAnchor.Centre, new(0, 0), new(1100, 800), CardBack, 40);
        // Creation order gives the children their indexes, so anything new on the panel or the
        // board belongs after the existing children, or the positions noted above shift.
        var board = boardPanel.SceneObject;
        board.AddComponent<UiImage>(i => i.Color = Rgba.Transparent);
        var layout = UiFactory.Fill(board, "LevelLayout").SceneObject;
        UI.completePnlBarTxt = UiFactory.Text(layout, "Title", UiAnchor.Top, new(0, 30), new(1000, 80), "LEVEL COMPLETED", 60, Dark);
        UI.completePnlBarTxt.Bold = true;
        // Three empty slots always show; the earned stars are switched on over them, first to last.
        var slots = UiFactory.Node(layout, "StarSlots", UiAnchor.Top, new(0, 120), new(480, 150)).SceneObject;
        // The earned stars lie in a separate node with the same place and size as the slots.
        // Keeping them apart means that the children of starsObj are exactly the three stars, in
        // order from left to right.
        var stars = UiFactory.Node(layout, "Stars", UiAnchor.Top, new(0, 120), new(480, 150)).SceneObject;
        for (var s = 0; s < 3; s++)
        {
            // The stars stand 160 apart with the middle one 20 higher: (10, 20), (170, 0) and
            // (330, 20). The last ends at 470, which leaves the same margin of 10 on the right of
            // the 480-wide node as on the left.
            var at = new Vector2(10 + (s * 160), s == 1 ? 0 : 20);
            UiFactory.Image(slots, $"Slot{s + 1}", UiAnchor.TopLeft, at, new(140, 140), UiSprites.Star, EmptyStar).RaycastTarget = false;
            UiFactory.Image(stars, $"Star{s + 1}", UiAnchor.TopLeft, at, new(140, 140), UiSprites.Star).SceneObject.SetActive(false);
        }

        UI.starsObj = stars;
        // The header of this row is kept as well as its value, so its caption can be changed at
        // run time; the other rows discard theirs.
        UI.lvlTimeHderTxt = Row(layout, 0, "LEVEL TIME", out var levelTime);
        UI.lvlTimeTxt = levelTime;
        Row(layout, 1, "TIME LEFT", out var remaining);
        UI.remainingtimeTxt = remaining;
        Row(layout, 2, "BEST TIME", out var best);
        UI.bestTimeTxt = best;
        Row(layout, 3, "REWARD", out var reward, UiSprites.Coin);
        UI.lvlRewardTxt = reward;
        Row(layout, 4, "TOTAL COINS", out var total, UiSprites.Coin);
        UI.totalCoinsTxt = total;

        var route = UiFactory.Fill(board, "RouteLayout").SceneObject;
        UiFactory.Text(route, "RouteNumber", UiAnchor.Top, new(0, 140), new(600, 120), "1", 100, Blue).Bold = true;
        var routeReward = UiFactory.Node(route, "Reward", UiAnchor.Top, new(0, 300), new(600, 80)).SceneObject;
        UiFactory.Text(routeReward, "Value", UiAnchor.Centre, Vector2.Zero, new(600, 80), "0", 54, Dark);
        UiFactory.Text(route, "BalanceCaption", UiAnchor.Top, new(0, 400), new(600, 60), "TOTAL COINS", 34, Dark);
        var balance = UiFactory.Node(route, "Balance", UiAnchor.Top, new(0, 460), new(600, 80)).SceneObject;
        UiFactory.Text(balance, "Value", UiAnchor.Centre, Vector2.Zero, new(600, 80), "0", 54, Dark);
        // The route layout covers the same board as the level layout, so it starts hidden and the
        // level layout is the default. Whoever shows one has to hide the other.
        route.SetActive(false);

        UI.lvlCompleteSprite = Holder(board, "MissionBoard", UiSprites.Button);
        UI.routeCompleteSprite = Holder(board, "RouteBoard", UiSprites.Button);

        // The level and mission button strips have the same anchor, offset and size, so just one
        // of them may be active at a time; the level strip is the starting choice.
        var buttons = UiFactory.Node(board, "LevelButtons", UiAnchor.Bottom, new(0, -40), new(1000, 110)).SceneObject;
        var home = IconButton(buttons, "Home", UiAnchor.Left, new(40, 0), UiSprites.Home, Blue);
        var replay = IconButton(buttons, "Replay", UiAnchor.Centre, Vector2.Zero, UiSprites.Replay, Accent);
        NextButton = UiFactory.Button(buttons, "Next", UiAnchor.Right, new(-40, 0), new(300, 110), "NEXT", Green, 48);
        SpaceEvenly(buttons, home, replay, NextButton);
        UI.normalLvlComBtns = buttons;
        var mission = UiFactory.Node(board, "MissionButtons", UiAnchor.Bottom, new(0, -40), new(1000, 110)).SceneObject;
        UiFactory.Button(mission, "Continue", UiAnchor.Centre, Vector2.Zero, new(400, 110), "CONTINUE", Green, 48);
        mission.SetActive(false);
        UI.missionCombtns = mission;
        board.SetActive(false);
        panel.SetActive(false);

        // These assignments replace the lists instead of adding to them. Run after the failure
        // panel or the pause menu, they would drop those buttons, and GamePlayScene.WireButtons
        // would leave them without a listener.
        HomeButtons = [home];
        ReplayButtons = [replay];
    }

    private void BuildFailedPanel()
    {
        var panel = UiFactory.FullPanel(Canvas, "LevelFailed", new Rgba(0, 0, 0, 150)).SceneObject;
        UI.LevelFailed = panel;
        var banner = UiFactory.Panel(panel, "Banner", UiAnchor.Centre, new(0, -60), new(1000, 220), Red, 40);
        banner.OutlineWidth = 6;
        banner.OutlineColor = Rgba.White;
        UiFactory.Label(banner.SceneObject, "Title", "LEVEL FAILED", 84);
        banner.SceneObject.SetActive(false);

        var board = Card(panel, "Board", new(1000, 680), "LEVEL FAILED");
        // The timer icon is a starting picture. The five holders below keep one sprite for each
        // failure reason, ready to be put in its place.
        UI.failedIconImage = UiFactory.Image(board, "Reason", UiAnchor.Top, new(0, 140), new(240, 240), UiSprites.Timer);
        UiFactory.Text(board, "Hint", UiAnchor.Top, new(0, 400), new(900, 60), "Try again, or skip this level", 36, Dark);
        UI.timerSprite = Holder(board, "TimerIcon", UiSprites.Timer);
        UI.hurdleSprite = Holder(board, "HurdleIcon", UiSprites.Hurdle);
        UI.raceFailedSprite = Holder(board, "RaceIcon", UiSprites.RaceFlag);
        UI.speedUpFailedSprite = Holder(board, "SpeedIcon", UiSprites.Speedometer);
        UI.RedLightFailedSprite = Holder(board, "RedLightIcon", UiSprites.RedLight);

        var buttons = UiFactory.Node(board, "LevelButtons", UiAnchor.Bottom, new(0, -40), new(900, 110)).SceneObject;
        var home = IconButton(buttons, "Home", UiAnchor.Left, new(40, 0), UiSprites.Home, Blue);
        var replay = IconButton(buttons, "Replay", UiAnchor.Centre, Vector2.Zero, UiSprites.Replay, Accent);
        // Created without a caption because the button carries a video icon and its own label,
        // which are added as children.
        SkipLevelButton = UiFactory.Button(buttons, "SkipLevel", UiAnchor.Right, new(-40, 0), new(300, 110), null, Green, 40);
        UiFactory.Image(SkipLevelButton.SceneObject, "Video", UiAnchor.Left, new(16, 0), new(70, 70), UiSprites.Video);
        UiFactory.Text(SkipLevelButton.SceneObject, "Label", UiAnchor.Right, new(-20, 0), new(200, 100), "SKIP", 44, Rgba.White).Bold = true;
        SpaceEvenly(buttons, home, replay, SkipLevelButton);
        UI.normalFailedbtns = buttons;
        // Takes the same place as the level buttons above, so it stays hidden unless that strip is
        // switched off.
        var openWorld = UiFactory.Node(board, "OpenWorldButtons", UiAnchor.Bottom, new(0, -40), new(900, 110)).SceneObject;
        UiFactory.Button(openWorld, "Retry", UiAnchor.Centre, Vector2.Zero, new(400, 110), "CONTINUE", Green, 48);
        openWorld.SetActive(false);
        UI.openWorldFailedBtns = openWorld;
        board.SetActive(false);
        panel.SetActive(false);

        // Appends to what the result panel stored, keeping its buttons in the lists.
        HomeButtons = [.. HomeButtons, home];
        ReplayButtons = [.. ReplayButtons, replay];
    }

    /// <summary>
    /// Adds one line of the result board: the caption, which also names the object, comes back as
    /// the return value and the empty value text through the out parameter. An icon is drawn only
    /// when a sprite is given.
    /// </summary>
    private static UiText Row(SceneObject layout, int index, string caption, out UiText value, string? icon = null)
    {
        // Rows are 56 high at a step of 64, so indexes 0 to 4 start at 300, 364, 428, 492 and 556
        // and the last ends at 612. The button strip begins at 650 on the 800-high board, so a
        // sixth row, from 620 to 676, would run into it.
        var row = UiFactory.Panel(layout, caption, UiAnchor.Top, new(0, 300 + (index * 64)), new(800, 56), new Rgba(0, 0, 0, 14), 28).SceneObject;
        var header = UiFactory.Text(row, "Caption", UiAnchor.Left, new(30, 0), new(420, 56), caption, 34, Dark, UiHorizontalAlignment.Left);
        value = UiFactory.Text(row, "Value", UiAnchor.Right, new(-30, 0), new(300, 56), "", 38, Dark, UiHorizontalAlignment.Right);
        value.Bold = true;
        // The value text reaches 330 in from the right edge, so an offset of 340 puts the icon 10
        // to its left.
        if (icon is not null) UiFactory.Image(row, "Icon", UiAnchor.Right, new(-340, 0), new(44, 44), icon);
        return header;
    }
}
