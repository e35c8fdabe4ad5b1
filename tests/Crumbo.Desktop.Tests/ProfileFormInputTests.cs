/*
 * Plays typing, a paste and a save on the profile form in a headless host, then compares the
 * fields' text with the stored preferences. The preference store is static and shared, so the
 * constructor puts an in-memory one in its place and Dispose puts the earlier one back.
 */
using Crumbo.Desktop.Input;
using Crumbo.Game;
using Crumbo.Game.Common;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;
using Microsoft.Xna.Framework.Input;

namespace Crumbo.Desktop.Tests;

/// <summary>The profile form's fields take the window's typing, paste and backspace.</summary>
[Collection("desktop program")]
public sealed class ProfileFormInputTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the store from before
    /// the swap.
    /// </summary>
    private readonly IPreferences _store = PlayerPrefs.Store;

    public ProfileFormInputTests() => PlayerPrefs.Store = new InMemoryPreferences();

    public void Dispose() => PlayerPrefs.Store = _store;

    [Fact]
    public void Typed_pasted_and_backspaced_text_reaches_the_fields_and_is_saved_as_shown()
    {
        var host = new HeadlessHost(GameSetup.Register);
        host.LoadScene(SceneNames.UserDetailsScene);
        host.Step();
        // The line break inside becomes one space and the one at the end leaves nothing.
        var clipboard = "Lima,\r\nPeru\r\n";
        var input = new DesktopInput(host.Engine, () => clipboard);
        InputField Field(string name) => host.Engine.FindIncludingInactive(name)!.GetComponent<InputField>()!;

        host.Tap(Field("nameInputField").Center);
        // The backspace takes away the third n, which leaves "Ann Lee".
        foreach (var c in "Annn\b Lee") input.TextTyped(c);
        host.Step();
        host.Tap(Field("countryInputField").Center);
        input.KeyDown(Keys.LeftControl);
        input.KeyDown(Keys.V);
        input.KeyUp(Keys.V);
        input.KeyUp(Keys.LeftControl);
        host.Step();

        Assert.Equal("Ann Lee", Field("nameInputField").Text);
        Assert.Equal("Lima, Peru", Field("countryInputField").Text);
        Assert.True(host.TryClick("SaveUserDetailsButton", out var refusal), refusal);
        Assert.Equal("Ann Lee", PlayerPrefs.GetString("firebase_user_name", ""));
        Assert.Equal("Lima, Peru", PlayerPrefs.GetString("firebase_country_name", ""));
    }
}
