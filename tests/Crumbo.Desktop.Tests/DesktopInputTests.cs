/*
 * Feeds key, text, clipboard and mouse events into DesktopInput and checks what a headless engine
 * makes of them. A test sends its events, runs a frame with host.Step(), then reads the engine's
 * input or the field. For the mouse, LeftButton records presses and releases as they happen, and
 * PollMouse, called before each step, passes on at most one change of the button a frame.
 * FieldScene and ButtonScene build the two small scenes used.
 */
using System.Numerics;
using Crumbo.Desktop.Hosting;
using Crumbo.Desktop.Input;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.UI;
using Microsoft.Xna.Framework.Input;
using KeyNames = Crumbo.Platform.Input.KeyNames;

namespace Crumbo.Desktop.Tests;

public class DesktopInputTests
{
    /// <summary>
    /// Builds a scene with one input field, limited to 20 characters, which the paste test relies
    /// on. One step is run before the field is looked up, so the events of a test fall in a later
    /// frame.
    /// </summary>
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
        // Both events arrive before a step, so reading the key's state at the frame would miss the
        // tap. The press has to last for one frame and be gone in the next.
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
        // No KeyUp is sent: ReleaseAll alone must let go of the button.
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
        // The text grows to Abx, the backspace takes the x away, and c makes it Abc. The escape
        // character at the end adds nothing and leaves the field focused.
        foreach (var c in "Abx\bc\u001b") input.TextTyped(c);
        host.Step();
        Assert.Equal("Abc", field.Text);
        Assert.True(field.IsFocused);
        // A carriage return ends the editing and adds no character to the text.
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
        // The delegate reads the variable when it is called, so setting clipboard again further
        // down changes what the next paste gets.
        var input = new DesktopInput(host.Engine, () => clipboard);
        field.Focus();
        input.KeyDown(Keys.LeftControl);
        input.KeyDown(Keys.V);
        input.KeyUp(Keys.V);
        input.KeyUp(Keys.LeftControl);
        host.Step();
        // The inner line break, two characters long, and the tab each become one space; the bell
        // character and the closing line break disappear.
        Assert.Equal("Ada Love lace", field.Text);

        // Shift+Insert too; the field's limit still holds
        clipboard = "0123456789012345678901234";
        input.KeyDown(Keys.LeftShift);
        input.KeyDown(Keys.Insert);
        host.Step();
        // The field already holds 13 characters and 25 more are pasted, so the limit cuts the
        // paste short.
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
        // Focus comes only after the paste and a step. Text kept waiting for a field would show up
        // here.
        field.Focus();
        host.Step();
        Assert.Equal("", field.Text);

        // The field is focused by now, so only the missing clipboard text keeps it empty.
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
        // A second KeyDown with no KeyUp between is a keyboard repeat and must not toggle again.
        input.KeyDown(Keys.F11);
        host.Step();
        Assert.Equal(1, toggles);
        Assert.False(host.Engine.Input.GetKey("F11"));
        input.KeyUp(Keys.F11);
        input.KeyDown(Keys.F11);
        // There is no step before this check: the event is raised from within KeyDown.
        Assert.Equal(2, toggles);
    }

    /// <summary>
    /// Line breaks at the ends are cut and those inside become a space, but the leading space of
    /// the first case stays, as this is no general trim.
    /// </summary>
    [Theory]
    [InlineData(" & Co.\n", " & Co.")]
    [InlineData("\r\ntwo\nlines\r\n", "two lines")]
    [InlineData("tab\there", "tab here")]
    [InlineData("bell\u0007", "bell")]
    public void Clipboard_text_becomes_one_line(string clipboard, string typed) => Assert.Equal(typed, SdlNative.ForOneLine(clipboard));

    /// <summary>
    /// Both line-end characters become the newline that the field takes as Enter. Tab and delete
    /// give an empty string, so they type nothing.
    /// </summary>
    [Theory]
    [InlineData('\b', "\b")]
    [InlineData('\r', "\n")]
    [InlineData('\n', "\n")]
    [InlineData('\t', "")]
    [InlineData('\u007f', "")]
    [InlineData('é', "é")]
    public void Typed_characters_become_field_input(char c, string typed) => Assert.Equal(typed, DesktopInput.TypedTextFor(c));

    // ---- the mouse button: edges kept in order

    private static readonly Letterbox FullWindow = new(1920, 1080, 1920, 1080);

    /// <summary>
    /// With watched true, the button's changes come from LeftButton; with false, they come from the
    /// held state given to PollMouse. The list gains one entry for each click.
    /// </summary>
    private static (HeadlessHost Host, DesktopInput Input, List<string> Clicks) ButtonScene(bool watched = true)
    {
        var clicks = new List<string>();
        var host = new HeadlessHost(e => e.Scenes.Register("Buttons", 0, engine =>
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            var go = canvas.CreateChild("Play", new Vector2(960, 540));
            var button = go.AddComponent(new Button { Size = new Vector2(400, 200) });
            button.OnClick.AddListener(() => clicks.Add("Play"));
        }));
        host.LoadScene("Buttons");
        host.Step();
        var input = new DesktopInput(host.Engine, () => null) { ButtonEdgesWatched = watched };
        return (host, input, clicks);
    }

    /// <summary>One window frame: the mouse is read (at rest at <paramref name="mouse"/>, button as <paramref name="held"/>), then the engine runs.</summary>
    private static (bool Down, bool Held, bool Up) Frame(HeadlessHost host, DesktopInput input, Vector2 mouse, bool held = false, Letterbox? box = null)
    {
        // The poll must come before the step, since the flags returned describe the frame that the
        // step has just run. Without a box, window and picture are the same size and positions
        // pass through unchanged.
        input.PollMouse(mouse, held, 0, box ?? FullWindow, windowActive: true);
        host.Step();
        var i = host.Engine.Input;
        return (i.PointerDown, i.PointerHeld, i.PointerUp);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_press_then_a_release_and_clicks_the_button()
    {
        var (host, input, clicks) = ButtonScene();
        var at = new Vector2(960, 540);
        // Both edges are in before the first poll, yet they come out one a frame: press, release,
        // then nothing, though each poll reads the button as up.
        input.LeftButton(true, at);
        input.LeftButton(false, at);
        // the button's state read at the frame is already up again
        Assert.Equal((true, true, false), Frame(host, input, at));
        // The click comes with the release, so the press frame must not have produced one.
        Assert.Empty(clicks);
        Assert.Equal((false, false, true), Frame(host, input, at));
        Assert.Equal(["Play"], clicks);
        Assert.Equal((false, false, false), Frame(host, input, at));
        Assert.Equal(["Play"], clicks);
    }

    /// <summary>
    /// Edges are down or up, with an optional @ and the name of a point. Each frame is written as
    /// two marks: D for a press, U for a release or a dash, then H while held. A double click thus
    /// reads DH U- DH U-.
    /// </summary>
    [Theory]
    // a double click quicker than a frame: two clicks, one change of the button a frame
    [InlineData("down up down up", "DH U- DH U- --", 2)]
    // a press that stays held, then its release a few frames later
    [InlineData("down", "DH -H -H", 0)]
    // a press on the bar above the picture is no press, and its release is nothing either
    [InlineData("down@bar up@bar", "-- --", 0)]
    // pressed on the button, released off it: no click
    [InlineData("down up@off", "DH U-", 0)]
    public void Quick_presses_and_releases_reach_the_game_in_order(string edges, string frames, int clicks)
    {
        var (host, input, clicked) = ButtonScene();
        // a window taller than the picture: a bar of 110 pixels above and below it
        var box = new Letterbox(1920, 1300, 1920, 1080);
        // The bar is (1300 - 1080) / 2 = 110 pixels, so y 650 in the window is 540 in the picture,
        // the height of the button. The empty name is the point used by an edge without an @.
        var points = new Dictionary<string, Vector2> { [""] = new(960, 650), ["bar"] = new(960, 50), ["off"] = new(100, 650) };
        var lastPressed = false;
        foreach (var edge in edges.Split(' '))
        {
            var parts = edge.Split('@');
            lastPressed = parts[0] == "down";
            input.LeftButton(lastPressed, points[parts.Length > 1 ? parts[1] : ""]);
        }
        var seen = new List<string>();
        foreach (var _ in frames.Split(' '))
        {
            // The mouse rests on the button in each poll, so a release off it is known only from
            // the position sent with its edge.
            var (down, held, up) = Frame(host, input, points[""], held: lastPressed, box: box);
            // Down and up together would be written as D alone and hide the release, so that is
            // ruled out first.
            Assert.False(down && up);
            seen.Add($"{(down ? "D" : up ? "U" : "-")}{(held ? "H" : "-")}");
        }
        Assert.Equal(frames, string.Join(' ', seen));
        Assert.Equal(clicks, clicked.Count);
    }

    [Fact]
    public void Without_the_watch_the_button_is_read_once_a_frame()
    {
        // LeftButton is not called here: presses and releases are worked out by comparing the held
        // state from one frame to the next.
        var (host, input, clicks) = ButtonScene(watched: false);
        var at = new Vector2(960, 540);
        Assert.Equal((true, true, false), Frame(host, input, at, held: true));
        Assert.Equal((false, true, false), Frame(host, input, at, held: true));
        Assert.Equal((false, false, true), Frame(host, input, at, held: false));
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void A_lost_release_is_taken_from_the_button_state_after_two_frames()
    {
        var (host, input, _) = ButtonScene();
        var at = new Vector2(960, 540);
        input.LeftButton(true, at);
        Assert.Equal((true, true, false), Frame(host, input, at, held: true));
        // the release never comes as an event; the state read says up
        Assert.Equal((false, true, false), Frame(host, input, at, held: false));
        // The first poll that reads the button as up still leaves it held; the second in a row
        // releases it.
        Assert.Equal((false, false, true), Frame(host, input, at, held: false));
    }

    [Fact]
    public void A_held_press_follows_the_mouse_between_its_edges()
    {
        var (host, input, _) = ButtonScene();
        input.LeftButton(true, new Vector2(900, 500));
        Frame(host, input, new Vector2(950, 520), held: true);
        // The press frame reports the position sent with the edge, not the polled one, so a press
        // lands where it was made. The next frame has no edge waiting and takes the polled
        // position.
        Assert.Equal(new Vector2(900, 500), host.Engine.Input.PointerPosition);
        Frame(host, input, new Vector2(950, 520), held: true);
        Assert.Equal(new Vector2(950, 520), host.Engine.Input.PointerPosition);
    }
}
