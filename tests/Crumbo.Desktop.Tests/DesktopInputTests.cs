using System.Numerics;
using Crumbo.Desktop.Input;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.UI;
using Microsoft.Xna.Framework.Input;
using KeyNames = Crumbo.Platform.Input.KeyNames;

namespace Crumbo.Desktop.Tests;

public class DesktopInputTests
{
    private static (HeadlessHost Host, InputField Field) FieldScene()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Field", 0, engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            var go = canvas.CreateChild("Name", new Vector2(960, 540));
            go.AddComponent(new InputField { Size = new Vector2(400, 100), CharacterLimit = 20 });
        }));
        host.LoadScene("Field");
        host.Step();
        return (host, host.Engine.FindObjectOfType<InputField>()!);
    }

    [Theory]
    [InlineData(Keys.Space, KeyNames.Space)]
    [InlineData(Keys.Escape, KeyNames.Escape)]
    [InlineData(Keys.Enter, KeyNames.Enter)]
    [InlineData(Keys.Back, KeyNames.Backspace)]
    [InlineData(Keys.Left, KeyNames.Left)]
    [InlineData(Keys.Right, KeyNames.Right)]
    [InlineData(Keys.Up, KeyNames.Up)]
    [InlineData(Keys.Down, KeyNames.Down)]
    [InlineData(Keys.A, KeyNames.A)]
    [InlineData(Keys.D, KeyNames.D)]
    public void Keys_reach_the_game_by_their_names(Keys key, string name)
    {
        var (host, _) = FieldScene();
        var input = new DesktopInput(host.Engine, () => null);
        input.KeyDown(key);
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(name));
        input.KeyUp(key);
        host.Step();
        Assert.True(host.Engine.Input.GetKeyUp(name));
    }

    [Fact]
    public void Space_holds_the_jump_button_and_a_quick_tap_still_counts()
    {
        var (host, _) = FieldScene();
        var input = new DesktopInput(host.Engine, () => null);
        input.KeyDown(Keys.Space);
        input.KeyUp(Keys.Space);
        host.Step();
        Assert.True(host.Engine.Input.GetButtonDown("Jump"));
        host.Step();
        Assert.False(host.Engine.Input.GetButton("Jump"));

        input.KeyDown(Keys.Space);
        input.KeyDown(Keys.Space); // the keyboard repeats while held
        host.Step();
        host.Step();
        Assert.True(host.Engine.Input.GetButton("Jump"));
        input.ReleaseAll();
        host.Step();
        Assert.False(host.Engine.Input.GetButton("Jump"));
    }

    [Fact]
    public void Typing_backspace_and_enter_edit_the_focused_field()
    {
        var (host, field) = FieldScene();
        var input = new DesktopInput(host.Engine, () => null);
        field.Focus();
        foreach (var c in "Abx\bc\u001b") input.TextTyped(c);
        host.Step();
        Assert.Equal("Abc", field.Text);
        Assert.True(field.IsFocused);
        input.TextTyped('\r');
        host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("Abc", field.Text);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_as_one_line()
    {
        var (host, field) = FieldScene();
        var clipboard = "Ada\r\nLove\tlace\u0007\r\n";
        var input = new DesktopInput(host.Engine, () => clipboard);
        field.Focus();
        input.KeyDown(Keys.LeftControl);
        input.KeyDown(Keys.V);
        input.KeyUp(Keys.V);
        input.KeyUp(Keys.LeftControl);
        host.Step();
        Assert.Equal("Ada Love lace", field.Text);

        // Shift+Insert too; the field's limit still holds
        clipboard = "0123456789012345678901234";
        input.KeyDown(Keys.LeftShift);
        input.KeyDown(Keys.Insert);
        host.Step();
        Assert.Equal(20, field.Text.Length);
    }

    [Fact]
    public void Pasting_with_no_field_focused_or_no_clipboard_types_nothing()
    {
        var (host, field) = FieldScene();
        var input = new DesktopInput(host.Engine, () => "stray");
        input.KeyDown(Keys.LeftControl);
        input.KeyDown(Keys.V);
        host.Step();
        field.Focus();
        host.Step();
        Assert.Equal("", field.Text);

        var empty = new DesktopInput(host.Engine, () => null);
        empty.KeyDown(Keys.RightControl);
        empty.KeyDown(Keys.V);
        host.Step();
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void F11_toggles_full_screen_once_a_press_and_is_not_a_game_key()
    {
        var (host, _) = FieldScene();
        var input = new DesktopInput(host.Engine, () => null);
        var toggles = 0;
        input.FullScreenToggled += () => toggles++;
        input.KeyDown(Keys.F11);
        input.KeyDown(Keys.F11);
        host.Step();
        Assert.Equal(1, toggles);
        Assert.False(host.Engine.Input.GetKey("F11"));
        input.KeyUp(Keys.F11);
        input.KeyDown(Keys.F11);
        Assert.Equal(2, toggles);
    }

    [Theory]
    [InlineData(" & Co.\n", " & Co.")]
    [InlineData("\r\ntwo\nlines\r\n", "two lines")]
    [InlineData("tab\there", "tab here")]
    [InlineData("bell\u0007", "bell")]
    public void Clipboard_text_becomes_one_line(string clipboard, string typed) => Assert.Equal(typed, SdlNative.ForOneLine(clipboard));

    [Theory]
    [InlineData('\b', "\b")]
    [InlineData('\r', "\n")]
    [InlineData('\n', "\n")]
    [InlineData('\t', "")]
    [InlineData('\u007f', "")]
    [InlineData('é', "é")]
    public void Typed_characters_become_field_input(char c, string typed) => Assert.Equal(typed, DesktopInput.TypedTextFor(c));
}
