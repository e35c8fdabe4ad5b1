/*
 * Builds the world-choosing screen on one canvas and ties it to its DifficultLevelsScene
 * controller. Build makes the controller first, because the buttons take its methods as their
 * actions, and hands labels, masks and pop-ups back through its fields. Card makes a world's panel
 * and Mask the cover that lies over it, so masks have to come after cards, and pop-ups after both.
 * Positions on the canvas count downwards from the top, and those of children from the parent's
 * centre.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// "DifficultLevelsScene": three world cards side by side, each with its colour, its best score, its play
/// button and, under the card, its leaderboard button. The medium and hard cards carry a mask over their
/// play button until the world is open: a lock, how to earn it, and the button that buys it.
/// </summary>
public static class DifficultLevelsScreen
{
    private static readonly float[] CardX = [480, 960, 1440];
    private const float CardY = 560;
    /// <summary>
    /// Around y = 560 the cards reach from 280 to 840, and with centres 480 apart a width of 420
    /// leaves gaps of 60. Header, mask and leaderboard button are placed from this size.
    /// </summary>
    private static readonly Vector2 CardSize = new(420, 560);

    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        ScreenKit.AdManager(engine);
        var c = ScreenKit.Controller(engine, new DifficultLevelsScene { buttonClickClip = ScreenKit.Click });

        var canvas = Ui.Canvas(engine);
        // Escape is linked to the home button by name, so the button made below has to carry this
        // same name.
        canvas.AddComponent(new EscapeKey { backButton = nameof(c.HomeButton) });
        ScreenKit.Background(canvas, ArtNames.BackgroundNight);

        Ui.IconButton(canvas, nameof(c.HomeButton), new Vector2(110, 90), ArtNames.IconHome, c.HomeButton, ArtNames.RoundBlue, 120);
        c.totalCoinsValue = ScreenKit.CoinBadge(canvas, nameof(c.totalCoinsValue), new Vector2(1660, 90), 420);
        ScreenKit.Title(canvas, "Title", new Vector2(960, 110), "LINE RUN", 120);
        Ui.Label(canvas, "Subtitle", new Vector2(960, 205), "Choose your world", 48, Ui.Light, 900, bold: true, outline: ScreenKit.TitleOutline);

        c.highscore1 = Card(canvas, 0, LineRunWorlds.EasyWorld, nameof(c.highscore1), nameof(c.EasyLevelsButton), c.EasyLevelsButton, () => c.ScoreBoardButton(LineRunWorlds.Easy));
        c.highscore2 = Card(canvas, 1, LineRunWorlds.MediumWorld, nameof(c.highscore2), nameof(c.MediumLevelsButton), c.MediumLevelsButton, () => c.ScoreBoardButton(LineRunWorlds.Medium));
        c.highscore3 = Card(canvas, 2, LineRunWorlds.HardWorld, nameof(c.highscore3), nameof(c.HardLevelsButton), c.HardLevelsButton, () => c.ScoreBoardButton(LineRunWorlds.Hard));
        // The scores in these texts are plain words: Build checks neither score nor coins, so the
        // rule that opens a world has to be kept in step with them by hand. The prices do come
        // from LineRunWorlds.
        c.mediumLevelMask = Mask(canvas, 1, nameof(c.mediumLevelMask), "Score over 10000\nin Easy", nameof(c.WantToBuyMediumWorld), c.WantToBuyMediumWorld, LineRunWorlds.MediumPrice);
        c.hardLevelMask = Mask(canvas, 2, nameof(c.hardLevelMask), "Score over 20000\nin Medium", nameof(c.WantToBuyHardWorld), c.WantToBuyHardWorld, LineRunWorlds.HardPrice);

        // The field takes the added component, not the label; the label itself starts empty.
        c.comingSoonNote = Ui.Label(canvas, nameof(c.comingSoonNote), new Vector2(960, 1030), "", 44, Ui.Gold, 700, bold: true, outline: ScreenKit.TitleOutline)
            .GameObject.AddComponent(new ComingSoonNote());

        // pop-ups, made last so they lie above everything
        var buySize = new Vector2(960, 560);
        // The controller's field gets the outer object; the contents go on the inner panel, so
        // they come and go with it.
        var (buy, buyPanel) = Ui.PopUp(canvas, nameof(c.buyPlayerPopUp), "Unlock World", buySize);
        c.buyPlayerPopUp = buy;
        Ui.Picture(buyPanel, "LockIcon", new Vector2(0, -90), new Vector2(110), ArtNames.IconLock);
        c.buyPlayerPopUpText = Ui.Label(buyPanel, nameof(c.buyPlayerPopUpText), new Vector2(0, 30), "", 46, ScreenKit.PanelInk, 820, bold: true);
        Ui.TextButton(buyPanel, nameof(c.BuyWorld), new Vector2(-190, 170), "Unlock", c.BuyWorld, ArtNames.ButtonGreen, new Vector2(340, 120), 50);
        Ui.TextButton(buyPanel, nameof(c.CloseBuyPlayerPopUp), new Vector2(190, 170), "Not now", c.CloseBuyPlayerPopUp, ArtNames.ButtonRed, new Vector2(340, 120), 50);

        var shortSize = new Vector2(960, 520);
        var (shortfall, shortPanel) = Ui.PopUp(canvas, nameof(c.notEnoughPointsPopup), "Not Enough Coins", shortSize);
        c.notEnoughPointsPopup = shortfall;
        ScreenKit.CloseButton(shortPanel, shortSize, nameof(c.CloseNotEnoughPointsPopup), c.CloseNotEnoughPointsPopup);
        Ui.Picture(shortPanel, "CoinIcon", new Vector2(0, -80), new Vector2(100), ArtNames.Coin);
        c.notEnoughPointsPopupText = Ui.Label(shortPanel, nameof(c.notEnoughPointsPopupText), new Vector2(0, 40), "", 44, ScreenKit.PanelInk, 840, bold: true);
        Ui.Label(shortPanel, "Hint", new Vector2(0, 140), "Collect coins in any of the four games.", 36, ScreenKit.SoftInk, 840);

        c.networkNotavailablePopup = Ui.MessagePopUp(canvas, nameof(c.networkNotavailablePopup), "No Network",
            "Please check your internet connection and try again.", nameof(c.CloseNetworkNotavailablePopup), c.CloseNetworkNotavailablePopup);
    }

    /// <summary>One world's card; its best-score label is returned.</summary>
    private static Text Card(GameObject canvas, int i, LineRunWorld world, string scoreName, string playName, Action play, Action scores)
    {
        var card = canvas.CreateChild(world.Title + "Card", new Vector2(CardX[i], CardY));
        card.AddComponent(new Image { Sprite = ArtNames.Panel, Size = CardSize });
        // Half of 560 up and 10 down gives −270; at 110 high, the header stands 45 above the
        // card's top edge.
        var header = card.CreateChild("Header", new Vector2(0, -CardSize.Y / 2 + 10));
        header.AddComponent(new Image { Sprite = ArtNames.PanelHeader, Size = new Vector2(360, 110), Color = world.Colour });
        Ui.Label(header, "WorldName", new Vector2(0, -4), world.Title, 58, Ui.Light, 320, bold: true, outline: new Color32(0, 0, 0, 120));
        var art = card.CreateChild("Picture", new Vector2(0, -70));
        art.AddComponent(new Image { Sprite = LineRunArt.WorldCard, Size = new Vector2(200, 250), Color = world.Colour, PreserveAspect = true });
        Ui.Label(card, "score" + (i + 1), new Vector2(0, 90), "Best Score", 36, ScreenKit.SoftInk, 380, bold: true);
        // Returned to Build, which stores it in the controller; that is how this first "0" can be
        // replaced.
        var best = Ui.Label(card, scoreName, new Vector2(0, 140), "0", 54, ScreenKit.PanelInk, 380, bold: true);
        Ui.TextButton(card, playName, new Vector2(0, 225), "PLAY", play, ArtNames.ButtonGreen, new Vector2(300, 110), 56);
        // A child of the canvas, not of the card: its centre is at 560 + 280 + 70 = 910, below the
        // mask's foot at 845, so the scores of a locked world can still be opened.
        ScreenKit.CaptionedIcon(canvas, "ScoreBoardButton:" + world.Mode, new Vector2(CardX[i], CardY + CardSize.Y / 2 + 70), ArtNames.IconTrophy, "Top scores", scores, ArtNames.RoundBlue, 100);
        return best;
    }

    /// <summary>The lock over a card's picture, score and play button: how to earn the world, and the button that buys it.</summary>
    private static GameObject Mask(GameObject canvas, int i, string name, string earn, string buyName, Action buy, int price)
    {
        // from under the header to the card's foot, so nothing of the world shows through
        var mask = canvas.CreateChild(name, new Vector2(CardX[i], CardY + 45));
        // Spans 365 to 845, which covers the play button at 730 to 840. As a raycast target it
        // takes the clicks meant for that button, and full alpha hides the card's picture and
        // score.
        mask.AddComponent(new Image { Sprite = ArtNames.Panel, Color = new Color32(64, 68, 104, 255), Size = new Vector2(CardSize.X - 16, CardSize.Y - 80), RaycastTarget = true });
        Ui.Picture(mask, "LockIcon", new Vector2(0, -160), new Vector2(110), ArtNames.IconLock);
        Ui.Label(mask, "Locked", new Vector2(0, -78), "Locked", 50, Ui.Light, 360, bold: true, outline: ScreenKit.TitleOutline);
        // The text has two lines at size 32, hence a box 90 high.
        mask.CreateChild("Earn", new Vector2(0, 0)).AddComponent(new Text
        {
            Value = earn, FontSize = 32, Bold = true, Color = Ui.Light, Size = new Vector2(360, 90),
        });
        Ui.Label(mask, "Or", new Vector2(0, 68), "or unlock now", 30, new Color32(200, 205, 230), 360);
        // The caption is left empty because the coin and the price are laid on the button as
        // children, so they follow it.
        var button = Ui.TextButton(mask, buyName, new Vector2(0, 160), "", buy, ArtNames.ButtonOrange, new Vector2(320, 120), 48);
        Ui.Picture(button.GameObject, "Coin", new Vector2(-100, -4), new Vector2(64), ArtNames.Coin);
        Ui.Label(button.GameObject, "Price", new Vector2(30, -4), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 50, Ui.Light, 200, bold: true, outline: new Color32(0, 0, 0, 90));
        return mask;
    }
}
