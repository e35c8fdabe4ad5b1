/*
 * Builds the leaderboard screen in code: the template of one row, and a Build that lays out
 * heading, buttons, list panel, notes and pop-up. Build makes the controllers first, because
 * buttons bind to their methods and the finished objects go into their fields. No scores are read
 * here: UserListController later copies Row under the Content object and gives each copy to the
 * RowsView there. The row and the column heads repeat the same horizontal offsets, so they must be
 * changed together.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Services;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Online;

/// <summary>"AllTimesTopScorersScene": the leaderboard of one board, its rows, its pop-ups, the back and share buttons.</summary>
public static class LeaderboardScene
{
    public const string DefaultTitle = "All Time Top Scorers";
    /// <summary>
    /// The pitch is the row height plus a gap of 8; the list window, scroll track and panel height
    /// follow from it, so 7 rows of 88 make 616.
    /// </summary>
    public const float RowWidth = 1240, RowHeight = 80, RowPitch = 88;
    public const int VisibleRows = 7;
    public static readonly Color32 RowColor = new(255, 255, 255, 225);
    public static readonly Vector2 ListCentre = new(960, 628);

    /// <summary>One row: the background (whose colour marks the player's own row), rank, skin, name and score.</summary>
    public static readonly Template Row = new("UserRow", go =>
    {
        // UserListUser finds the background as the Image on the parent of its rank text, so this
        // Image has to stay on the row object for the own-row colour to work.
        go.AddComponent(new Image { Size = new Vector2(RowWidth, RowHeight), Color = RowColor });
        // Slots are shifted by one against the picture names: "ball5" is uploaded as skin 4, and
        // SetSprite(4) shows slot ball4, which holds Ball5. SkinNumber yields only 1 to 7, so it
        // never asks for slot 8.
        var user = go.AddComponent(new UserListUser
        {
            ball1 = ArtNames.Ball2, ball2 = ArtNames.Ball3, ball3 = ArtNames.Ball4, ball4 = ArtNames.Ball5,
            ball5 = ArtNames.Ball6, ball6 = ArtNames.Ball7, ball7 = ArtNames.Ball8, ball8 = ArtNames.Ball1,
        });
        // Skin numbers count from "ball2" (1) to "ball8" (7); the pictures above follow them.
        user.rank = Ui.Label(go, "rank", new Vector2(-RowWidth / 2 + 90, 0), "", 44, ScreenKit.PanelInk, 150, bold: true);
        user.mySprite = Ui.Picture(go, "mySprite", new Vector2(-RowWidth / 2 + 220, 0), new Vector2(70), ArtNames.Ball2);
        // Centred at -40 and 640 wide, the name runs from -360 to 280, between the skin ending at
        // -365 and the score starting at 300; widening it makes them overlap.
        user.userName = Ui.Label(go, "userName", new Vector2(-40, 0), "", 44, ScreenKit.PanelInk, 640, TextAlignment.Left);
        user.score = Ui.Label(go, "score", new Vector2(RowWidth / 2 - 170, 0), "", 46, ScreenKit.PanelInk, 300, TextAlignment.Right, bold: true);
    });

    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        ScreenKit.AdManager(engine);
        var settings = GameSettings.Current;
        // On a first visit this controller stays on and applies the address if it is set and
        // differs from the database's. On a later visit its Awake hands template and notes to the
        // surviving controller and removes this one.
        var list = ScreenKit.Controller(engine, new UserListController { databaseAddress = settings.DatabaseUrl, rowTemplate = Row });
        // The list controller's object outlives the scene; the frame and the share buttons belong to this screen only.
        var frame = ScreenKit.Controller(engine, new FirebaseButtonsController { buttonClickClip = ScreenKit.Click });
        var share = frame.GameObject.AddComponent(new ShareImage());

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = nameof(frame.HomeButton) });
        ScreenKit.Background(canvas, ArtNames.BackgroundNight);

        Ui.Label(canvas, "Heading", new Vector2(960, 62), DefaultTitle.ToUpperInvariant(), 40, Ui.Light, 900, bold: true, outline: new Color32(0, 0, 0, 160));
        frame.tileValue = ScreenKit.Title(canvas, nameof(frame.tileValue), new Vector2(960, 150), DefaultTitle, 92);

        Ui.IconButton(canvas, nameof(frame.HomeButton), new Vector2(110, 100), ArtNames.IconLeft, frame.HomeButton, ArtNames.RoundOrange, 130);
        ScreenKit.CaptionedIcon(canvas, nameof(share.shareImage), new Vector2(1620, 90), ArtNames.IconShare, "Share", share.shareImage, ArtNames.RoundGreen, 110);
        ScreenKit.CaptionedIcon(canvas, nameof(share.shareImage_old_till_7), new Vector2(1780, 90), ArtNames.IconCamera, "Keep picture", share.shareImage_old_till_7, ArtNames.RoundBlue, 110);
        var saved = Ui.Label(canvas, "SavedPictureNote", new Vector2(1480, 1050), "", 26, Ui.Light, 880, TextAlignment.Right, outline: new Color32(0, 0, 0, 160));
        // The guard covers a result that arrives after the label is destroyed; a null path means
        // nothing was kept.
        share.PictureSaved += path => { if (!saved.IsDestroyed) saved.Value = path is null ? "The picture could not be kept." : "Picture kept: " + path; };

        list.notLiveNote = Ui.Label(canvas, nameof(list.notLiveNote), new Vector2(960, 218), UserListController.NotLiveText, 30, new Color32(255, 190, 90), 1200, bold: true,
            outline: new Color32(0, 0, 0, 170)).GameObject;
        list.notLiveNote.SetActive(false);

        // Column heads, then the list panel with its rows.
        var panel = canvas.CreateChild("ListPanel", ListCentre);
        panel.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(RowWidth + 120, VisibleRows * RowPitch + 110) });
        var heads = new Color32(200, 210, 255);
        // Half the 616 high window plus 24 gives -332, inside the panel's top edge at -363 and
        // above the rows, whose window starts at -280 because Content is moved down by 28.
        var top = -(VisibleRows * RowPitch) / 2f - 24;
        Ui.Label(panel, "RankHead", new Vector2(-RowWidth / 2 + 90, top), "Rank", 32, heads, 150, bold: true);
        Ui.Label(panel, "BallHead", new Vector2(-RowWidth / 2 + 220, top), "Ball", 32, heads, 90, bold: true);
        Ui.Label(panel, "NameHead", new Vector2(-40, top), "Name", 32, heads, 640, TextAlignment.Left, bold: true);
        Ui.Label(panel, "ScoreHead", new Vector2(RowWidth / 2 - 170, top), "Score", 32, heads, 300, TextAlignment.Right, bold: true);

        var content = panel.CreateChild("Content", new Vector2(0, 28));
        var track = VisibleRows * RowPitch - 10;
        var thumb = content.CreateChild("ScrollThumb", new Vector2(RowWidth / 2 + 34, 0))
            .AddComponent(new Image { Sprite = "", Size = new Vector2(14, track), Color = new Color32(255, 255, 255, 150) });
        // UserListController.View looks for the RowsView on the template's parent, so both must
        // share Content. The first row's centre is -(6 × 88) / 2 = -264 and the seventh's 264,
        // which centres the window on Content.
        content.AddComponent(new RowsView
        {
            rowHeight = RowPitch, visibleRows = VisibleRows, firstRow = new Vector2(0, -(VisibleRows - 1) * RowPitch / 2f),
            areaSize = new Vector2(RowWidth + 120, VisibleRows * RowPitch), thumb = thumb, trackHeight = track,
        });
        thumb.GameObject.SetActive(false);
        var template = engine.Instantiate(Row, content.Transform);
        template.Name = "userTemplate";
        template.SetActive(false);
        // Rows are added under this object's parent; once it is destroyed, SetText adds none and
        // the next scene load closes the live query.
        list.userTemplate = template;

        // ShowRows turns this on only for a live answer that yields no rows, not for empty saved
        // ones.
        list.noRowsNote = Ui.Label(panel, nameof(list.noRowsNote), new Vector2(0, 20), UserListController.NoRowsText, 44, Ui.Light, 1100, bold: true).GameObject;
        list.noRowsNote.SetActive(false);

        // The loading note sits under the list: the saved rows and the back button stay usable while it shows.
        var loading = canvas.CreateChild(nameof(frame.loadingPopUp), new Vector2(960, 1040));
        loading.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(620, 70) });
        loading.CreateChild("Message").AddComponent(new Text { Value = "Loading live scores…", FontSize = 36, Bold = true, Color = Ui.Gold, Size = new Vector2(580, 60) });
        frame.loadingPopUp = loading;

        var (root, popUp) = Ui.PopUp(canvas, nameof(frame.UnableToConnectPopUp), "Unable to Connect", new Vector2(1240, 600));
        ScreenKit.Message(popUp, new Vector2(0, -90), "The leaderboard cannot be reached right now.", 46, 1080);
        frame.unableToConnectHelp = ScreenKit.Message(popUp, new Vector2(0, 40), "", 36, 1100, 110, name: nameof(frame.unableToConnectHelp));
        frame.unableToConnectHelp.Color = ScreenKit.SoftInk;
        Ui.TextButton(popUp, nameof(frame.CloseUnableToConnectPopUp), new Vector2(0, 190), "OK", frame.CloseUnableToConnectPopUp, ArtNames.ButtonBlue, new Vector2(300, 120));
        frame.UnableToConnectPopUp = root;
    }
}
