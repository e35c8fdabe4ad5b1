/*
 * Exercises the profile form as a player would, from picking a flag to saving, and follows it into
 * the leaderboard that opens afterwards. The constructor loads the form's scene, so a test starts
 * with the screen ready. Fields are filled either directly through Text, when only the checks
 * matter, or by Type, which goes through a press and key input and so also covers focus, limits
 * and filtering. Saved values are read back from PlayerPrefs, whose store is shared, hence the
 * GameState collection.
 */
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Online;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Online;

/// <summary>The profile form headless: its drop-down of flags, its checks in their order, what it stores, and typing.</summary>
[Collection("GameState")]
public sealed class ProfileFormTests : IDisposable
{
    private readonly BoardHost _b = new();

    /// <summary>
    /// Runs after the field above is initialised, so the host exists before the scene is loaded
    /// into it.
    /// </summary>
    public ProfileFormTests() => _b.Screens.Load(SceneNames.UserDetailsScene);

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Looks the object up on every call instead of keeping it, so the result belongs to the scene
    /// loaded at that moment.
    /// </summary>
    private InputField Field(string name) => _b.Screens.Object(name).GetComponent<InputField>()!;
    private Dropdown Countries => _b.Screens.Object("countryDropDown").GetComponent<Dropdown>()!;
    private string Message => _b.Screens.TextOf("errorMessage");

    /// <summary>Focuses a field with a press, as a player would, and types into it.</summary>
    private void Type(string field, string text)
    {
        // The press gives the field the focus, and typed text goes to the focused field. The step
        // afterwards lets the input be handled before a test reads Text.
        _b.Screens.Host.Tap(Field(field).Center);
        _b.Screens.Host.Type(text);
        _b.Screens.Step();
    }

    /// <summary>
    /// "None" takes entry 0, so entry i shows the flag at i - 1. The picture is looked up by the
    /// country's name, so each name must exist in the art catalogue too.
    /// </summary>
    [Fact]
    public void The_drop_down_lists_None_then_every_flag_with_its_picture_named_after_its_country()
    {
        var options = Countries.Options;
        Assert.Equal(new DropdownOption("None"), options[0]);
        Assert.True(options.Count - 1 >= 30, $"{options.Count - 1} countries");
        Assert.Equal(FlagArt.Countries, options.Skip(1).Select(o => o.Text));
        Assert.All(options.Skip(1), o => Assert.Equal(o.Text, o.Sprite));
        Assert.All(options.Skip(1), o => Assert.True(ArtCatalog.Contains(o.Sprite), o.Sprite));
        Assert.Contains("India", options.Select(o => o.Text));
    }

    [Fact]
    public void Picking_the_third_entry_shows_the_second_flags_name_and_fills_nothing()
    {
        // Entry 2 is the flag at index 1. The pick only shows its name in the message line; the
        // country field stays empty, and going back to entry 0 clears the message.
        Countries.SetValue(2);
        _b.Screens.Step();

        Assert.Equal(FlagArt.Countries.ElementAt(1), Message);
        Assert.Equal("", Field("countryInputField").Text);

        Countries.SetValue(0);
        Assert.Equal("", Message);
    }

    [Fact]
    public void Picking_by_pointer_opens_the_list_and_chooses_the_entry_under_the_press()
    {
        _b.Screens.Host.Tap(Countries.Center);
        Assert.True(Countries.IsExpanded);

        // The entry's rectangle is read once the list is open, and the press goes to its middle.
        // Entry 1 is the first flag.
        var entry = Countries.ItemRect(1);
        _b.Screens.Host.Tap(new System.Numerics.Vector2(entry.X + entry.Width / 2, entry.Y + entry.Height / 2));

        Assert.False(Countries.IsExpanded);
        Assert.Equal(1, Countries.Value);
        Assert.Equal(FlagArt.Countries.First(), Message);
    }

    /// <summary>
    /// Text made only of spaces counts as missing. With both fields empty the country message wins,
    /// which fixes the order of the checks.
    /// </summary>
    [Theory]
    [InlineData("", "", "Please enter country...")]
    [InlineData("Ann", "", "Please enter country...")]
    [InlineData("Ann", "   ", "Please enter country...")]
    [InlineData("", "Peru", "Please enter name...")]
    [InlineData("    ", "Peru", "Please enter name...")]
    public void A_missing_country_is_told_before_a_missing_name_and_nothing_is_stored(string name, string country, string message)
    {
        Field("nameInputField").Text = name;
        Field("countryInputField").Text = country;

        _b.Screens.Click("SaveUserDetailsButton");

        Assert.Equal(message, Message);
        Assert.Equal(SceneNames.UserDetailsScene, _b.Screens.Scene);
        // The fallback "-" tells a value that was never stored from one stored as an empty text.
        Assert.Equal("-", PlayerPrefs.GetString("firebase_user_name", "-"));
        Assert.Equal("-", PlayerPrefs.GetString("firebase_country_name", "-"));
    }

    [Fact]
    public void Saving_stores_the_texts_as_typed_and_opens_the_leaderboard_which_creates_the_record_with_them()
    {
        Type("nameInputField", "  Ann Lee ");
        Type("countryInputField", "Peru");
        Type("ageInputField", "12");
        // The form opens the leaderboard itself, so the game key that Open would otherwise store
        // has to be set here.
        PlayerPrefs.SetString("game", "easy");
        PlayerPrefs.SetFloat("lr_score", 30);

        _b.Screens.Click("SaveUserDetailsButton", 3);

        Assert.Equal("  Ann Lee ", PlayerPrefs.GetString("firebase_user_name", ""));
        Assert.Equal("Peru", PlayerPrefs.GetString("firebase_country_name", ""));
        Assert.Equal("12", PlayerPrefs.GetString("firebase_age", ""));
        Assert.Equal(SceneNames.AllTimesTopScorersScene, _b.Screens.Scene);
        // The name is stored with its spaces, but the row shows it without the outer ones.
        Assert.Equal(("#1", "Ann Lee", "30", "ball2", true), Assert.Single(_b.Rows()));
    }

    /// <summary>
    /// The filled-in texts are dropped, so the record is made with the default name. The saved
    /// score still gives it a row.
    /// </summary>
    [Fact]
    public void Leaving_by_the_home_button_stores_nothing_and_the_leaderboard_uses_the_defaults()
    {
        Field("nameInputField").Text = "Ann";
        Field("countryInputField").Text = "Peru";
        PlayerPrefs.SetString("game", "easy");
        PlayerPrefs.SetFloat("lr_score", 30);
        var clicks = _b.Screens.Clicks;

        _b.Screens.Click("HomeButton", 3);

        Assert.Equal(clicks, _b.Screens.Clicks);
        Assert.Equal("-", PlayerPrefs.GetString("firebase_user_name", "-"));
        Assert.Equal(SceneNames.AllTimesTopScorersScene, _b.Screens.Scene);
        Assert.Equal("Naruto", Assert.Single(_b.Rows()).Name);
    }

    [Fact]
    public void Typing_goes_to_the_pressed_field_backspace_removes_a_letter_and_the_fields_keep_their_limits()
    {
        // The backspace removes the x and leaves "Ann". The 500 letters are cut at CountryLimit.
        // In the age field the letters are dropped and the digits 1234 stop after three, giving
        // "123".
        Type("nameInputField", "Annx\b");
        Type("countryInputField", new string('P', 500));
        Type("ageInputField", "1a2b3c4");

        Assert.Equal("Ann", Field("nameInputField").Text);
        Assert.Equal(UserDetailsScene.CountryLimit, Field("countryInputField").Text.Length);
        Assert.Equal("123", Field("ageInputField").Text);

        // Enter ends the edit: what is typed afterwards goes nowhere
        _b.Screens.Host.Type("\n");
        _b.Screens.Step();
        _b.Screens.Host.Type("zzz");
        _b.Screens.Step();
        Assert.Equal("123", Field("ageInputField").Text);
        Assert.Equal("Ann", Field("nameInputField").Text);
    }

    /// <summary>
    /// The focus goes from name to country, which receives "Peru", and back to name, where "!" is
    /// added behind the text already there.
    /// </summary>
    [Fact]
    public void Tab_moves_the_typing_to_the_next_field_and_Shift_Tab_back()
    {
        Type("nameInputField", "Ann");

        _b.Screens.Host.TapKey("Tab");
        _b.Screens.Step();
        _b.Screens.Host.Type("Peru");
        _b.Screens.Step();
        // Shift has to stay down through the frame that handles Tab, or the focus would move
        // forward; it is released before the next text is typed.
        _b.Screens.Host.KeyDown("LeftShift");
        _b.Screens.Host.TapKey("Tab");
        _b.Screens.Step();
        _b.Screens.Host.KeyUp("LeftShift");
        _b.Screens.Host.Type("!");
        _b.Screens.Step();

        Assert.Equal("Ann!", Field("nameInputField").Text);
        Assert.Equal("Peru", Field("countryInputField").Text);
        Assert.True(Field("nameInputField").IsFocused);
    }
}
