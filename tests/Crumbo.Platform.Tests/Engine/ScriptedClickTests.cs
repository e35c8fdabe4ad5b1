/*
 * Checks that a click by name succeeds only where a pointer press at the button's centre would
 * land. Tests share a Screen with a play button and a pop-up that starts hidden, change one thing
 * about it, then click through an input script, Host.Click or Host.TryClick. Listeners write
 * accepted clicks to Clicks, while refusals appear in the host's log or in TryClick's out value.
 * Positions are in a space of 1920 by 1080, and a child's position is relative to its parent.
 */
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.UI;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>
/// A click by name (input files, tests) reaches a button only where a player's press at its centre would:
/// a covered, hidden, disabled or off-screen button is not pressed, and the log says why.
/// </summary>
public class ScriptedClickTests
{
    /// <summary>
    /// Play covers x 760 to 1160 and y 640 to 760. The close button sits at (960 + 340, 540 - 240)
    /// = (1300, 300), well away from it, so of the pop-up's elements only the backdrop can cover
    /// the play button.
    /// </summary>
    private sealed class Screen
    {
        public readonly HeadlessHost Host;
        public readonly StringWriter Log = new();
        public readonly Button Play;
        public readonly GameObject PopUp;
        public readonly Button ClosePopUp;
        public readonly List<string> Clicks = new();

        /// <summary>A play button, and a pop-up hidden at first whose dimmed backdrop covers the whole screen.</summary>
        public Screen()
        {
            Host = EngineKit.EmptyHost(log: Log);
            var canvas = Host.Engine.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            Play = canvas.CreateChild("PlayButton", new Vector2(960, 700)).AddComponent(new Button { Size = new Vector2(400, 120) });
            PopUp = canvas.CreateChild("settingsPopUp", new Vector2(960, 540));
            PopUp.CreateChild("Backdrop").AddComponent(new Image { Size = new Vector2(1920, 1080), RaycastTarget = true });
            ClosePopUp = PopUp.CreateChild("CloseSettingsButton", new Vector2(340, -240)).AddComponent(new Button { Size = new Vector2(100, 100) });
            // Hiding the parent hides the backdrop and the close button with it, so the play
            // button is free until a test opens the pop-up.
            PopUp.SetActive(false);
            Play.OnClick.AddListener(() => Clicks.Add("play"));
            // Closing through the button's own listener lets a script uncover the play button by
            // clicking, without help from the test.
            ClosePopUp.OnClick.AddListener(() => { Clicks.Add("close"); PopUp.SetActive(false); });
            Host.Step();
        }
    }

    [Fact]
    public void A_click_on_a_button_under_an_open_pop_up_does_nothing_and_names_what_covers_it()
    {
        var s = new Screen();
        s.PopUp.SetActive(true);
        // Each script line gives a frame, an action and a button name. The first click meets the
        // backdrop, the second closes the pop-up, and the third, the same as the first, now gets
        // through.
        s.Host.Run(InputScript.Parse("0 click PlayButton\n1 click CloseSettingsButton\n2 click PlayButton"), 3);
        Assert.Equal(new[] { "close", "play" }, s.Clicks);
        var log = s.Log.ToString();
        Assert.Contains("frame 0: the button \"PlayButton\" is covered by \"Backdrop\" (Canvas/settingsPopUp/Backdrop) at (960, 700); the click does nothing", log);
        // Exactly one line means that the two accepted clicks wrote nothing to the log.
        Assert.Single(log.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("covered", "is covered by \"Backdrop\"")]
    [InlineData("hidden", "the button \"PlayButton\" is not shown")]
    [InlineData("disabled", "the button \"PlayButton\" is not interactable")]
    [InlineData("off screen", "the button \"PlayButton\" is off the screen (its centre is at (2100, 700))")]
    [InlineData("component off", "the button \"PlayButton\" is not shown")]
    [InlineData("not on a canvas", "the button \"PlayButton\" is not on a canvas")]
    [InlineData("missing", "no button \"PlayButton\" to click")]
    public void A_click_a_player_could_not_make_is_refused_with_the_reason(string situation, string reason)
    {
        var s = new Screen();
        // Each case breaks a single condition on an otherwise clickable button, so the reason
        // reported can only come from that change. The position 2100 lies beyond the right edge at
        // 1920, and a null parent takes the button off its canvas.
        switch (situation)
        {
            case "covered": s.PopUp.SetActive(true); break;
            case "hidden": s.Play.GameObject.SetActive(false); break;
            case "disabled": s.Play.Interactable = false; break;
            case "off screen": s.Play.Transform.Position = new Vector2(2100, 700); break;
            case "component off": s.Play.Enabled = false; break;
            case "not on a canvas": s.Play.Transform.SetParent(null); break;
            case "missing": s.Play.GameObject.Name = "SomethingElse"; break;
        }
        // The same refusal is checked on both routes: TryClick hands the reason back to the
        // caller, while Click returns false and writes it to the log.
        Assert.False(s.Host.TryClick("PlayButton", out var refusal));
        Assert.Contains(reason, refusal);
        Assert.False(s.Host.Click("PlayButton"));
        Assert.Contains(reason, s.Log.ToString());
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void A_button_reached_at_its_centre_is_clicked_even_when_a_neighbour_overlaps_its_edge()
    {
        var s = new Screen();
        // The badge covers x 1120 to 1180 and so overlaps the button's last 40 units, up to 1160.
        // The button's centre at x 960 stays clear, and that is the point tested.
        var canvas = s.Play.GameObject.Transform.Parent!.GameObject;
        // made after the play button, so it lies above it, but only over its right end
        canvas.CreateChild("Badge", new Vector2(1150, 700)).AddComponent(new Image { Size = new Vector2(60, 60), RaycastTarget = true });
        Assert.True(s.Host.TryClick("PlayButton", out var refusal), refusal);
        Assert.Equal(new[] { "play" }, s.Clicks);
    }

    [Fact]
    public void Of_two_buttons_with_one_name_the_one_a_player_can_reach_is_clicked()
    {
        var s = new Screen();
        s.PopUp.SetActive(true);
        // Lands at (960, 900) on the screen, clear of the first play button at (960, 700), which
        // the backdrop covers. A search that stopped at the first match by name would refuse the
        // click.
        var onTop = s.PopUp.CreateChild("PlayButton", new Vector2(0, 360)).AddComponent(new Button { Size = new Vector2(300, 100) });
        onTop.OnClick.AddListener(() => s.Clicks.Add("play on the pop-up"));
        s.Host.Step();
        Assert.True(s.Host.Click("PlayButton"));
        Assert.Equal(new[] { "play on the pop-up" }, s.Clicks);
    }

    [Fact]
    public void A_scripted_click_closes_an_open_drop_down_and_ends_an_edit_as_a_press_would()
    {
        var s = new Screen();
        var canvas = s.Play.GameObject.Transform.Parent!.GameObject;
        var dropdown = canvas.CreateChild("country", new Vector2(400, 200)).AddComponent(new Dropdown { Size = new Vector2(300, 60) });
        dropdown.Options.Add(new DropdownOption("A"));
        dropdown.Options.Add(new DropdownOption("B"));
        var field = canvas.CreateChild("name", new Vector2(1500, 200)).AddComponent(new InputField { Size = new Vector2(300, 60) });
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        s.Host.Step();
        // Sets up both states that a real press elsewhere would end: an expanded list and a field
        // being edited.
        dropdown.Open();
        field.Focus();
        s.Host.Type("Ann");
        // Lets the field take in the typed letters before the click, so the edit ends with "Ann".
        s.Host.Step();
        Assert.True(s.Host.Click("PlayButton"));
        Assert.False(dropdown.IsExpanded);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Ann" }, ended);
    }
}
