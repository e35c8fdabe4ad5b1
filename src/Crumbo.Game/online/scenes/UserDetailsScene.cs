/*
 * Builds the form for the player's name, country, age and flag, and wires it to one
 * FirebaseUserDetailsController. The controller is made first, since the buttons and the flag list
 * bind to its methods and each input is stored in its fields. Nothing is checked or saved here.
 * The order of creation matters at the end, where the flag list is moved to the canvas.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Online;

/// <summary>"UserDetailsScene": the player's name, country and age before the first leaderboard visit.</summary>
public static class UserDetailsScene
{
    /// <summary>Longest texts the fields take: the leaderboard shows names of up to 32 characters and countries of 64.</summary>
    public const int NameLimit = 32, CountryLimit = 64, AgeLimit = 3;

    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        ScreenKit.AdManager(engine);
        var c = ScreenKit.Controller(engine, new FirebaseUserDetailsController
        {
            buttonClickClip = ScreenKit.Click,
            flags = FlagArt.Countries.ToArray(),
        });

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = nameof(c.HomeButton) });
        ScreenKit.Background(canvas, ArtNames.BackgroundNight);
        ScreenKit.Title(canvas, "Title", new Vector2(960, 110), "Your Details", 96);
        Ui.IconButton(canvas, nameof(c.HomeButton), new Vector2(110, 100), ArtNames.IconLeft, c.HomeButton, ArtNames.RoundOrange, 130);

        var size = new Vector2(1300, 660);
        var panel = canvas.CreateChild("FormPanel", new Vector2(960, 540));
        panel.AddComponent(new Image { Sprite = ArtNames.Panel, Size = size });
        Ui.Label(panel, "Intro", new Vector2(0, -size.Y / 2 + 60), "Your name and country show on the leaderboard.", 38, ScreenKit.SoftInk, 1100);

        // The name and country limits equal User.MaxNameLength and User.MaxCountryLength; raising
        // them only here would let a player type text that User.Of then cuts. The rows are 110
        // apart and 90 high, leaving gaps of 20.
        c.nameInputField = Field(panel, nameof(c.nameInputField), -170, "Name", "Type your name", NameLimit, InputContentType.Standard);
        c.countryInputField = Field(panel, nameof(c.countryInputField), -60, "Country", "Type your country", CountryLimit, InputContentType.Standard);
        c.ageInputField = Field(panel, nameof(c.ageInputField), 50, "Age", "Your age", AgeLimit, InputContentType.IntegerNumber);

        Ui.Label(panel, "FlagsLabel", new Vector2(-420, 160), "Flag", 44, ScreenKit.PanelInk, 260, TextAlignment.Left, bold: true);
        // Four items of 80 open a list 320 high. Its box ends at 540 + 160 + 45 = 745 on the
        // canvas, so the open list reaches about 1065, across the save button at 900 to 1020.
        var drop = panel.CreateChild(nameof(c.countryDropDown), new Vector2(150, 160))
            .AddComponent(new Dropdown { Size = new Vector2(700, 90), ItemHeight = 80, VisibleItems = 4, FontSize = 38 });
        drop.OnValueChanged.AddListener(c.CountryValueChangedListener);
        c.countryDropDown = drop;

        c.errorMessage = Ui.Label(panel, nameof(c.errorMessage), new Vector2(0, 260), "", 42, new Color32(210, 40, 40), 1100, bold: true);
        // This must be created before the flag list is moved to the canvas, or the button would be
        // drawn over the open list.
        Ui.TextButton(canvas, nameof(c.SaveUserDetailsButton), new Vector2(960, 960), "SAVE", c.SaveUserDetailsButton, ArtNames.ButtonGreen, new Vector2(440, 120), 58);
        // The list opens downwards over the save button: it is drawn last so it lies on top.
        drop.GameObject.Transform.SetParent(canvas.Transform, worldPositionStays: true);
    }

    /// <summary>
    /// Places a label and its input on one line of the panel, at height y from its centre, and
    /// returns the input for the caller to store in the controller.
    /// </summary>
    private static InputField Field(GameObject panel, string name, float y, string label, string placeholder, int limit, InputContentType type)
    {
        Ui.Label(panel, name + "Label", new Vector2(-420, y), label, 44, ScreenKit.PanelInk, 260, TextAlignment.Left, bold: true);
        return panel.CreateChild(name, new Vector2(150, y)).AddComponent(new InputField
        {
            Size = new Vector2(700, 90), Placeholder = placeholder, CharacterLimit = limit, ContentType = type, FontSize = 40,
        });
    }
}
