/*
 * Checks the UI without drawing anything: hit testing, button clicks, drop-down lists and text
 * fields. Small builders (Ui, AddButton, DropdownUi and FieldUi) set up a host with a canvas and
 * the element under test, mostly at the shared point Centre. Tests then feed pointer, scroll or
 * key input through the host, which the elements handle as frames are stepped, and read back
 * element state and recorded events. Expected positions follow from an element being centred on
 * its object, with its size spread evenly around it.
 */
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.UI;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>UI elements as data, with hit testing, clicks, drop-downs and text fields.</summary>
public class UiTests
{
    private static (HeadlessHost Host, GameObject Canvas) Ui()
    {
        var host = EngineKit.EmptyHost();
        var canvas = host.Engine.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        return (host, canvas);
    }

    /// <summary>
    /// The centre is relative to the object passed as canvas, which may also be an ordinary child,
    /// as with the pop-up in the last test.
    /// </summary>
    private static Button AddButton(GameObject canvas, string name, Vector2 centre, Vector2 size)
    {
        var go = canvas.CreateChild(name, centre);
        return go.AddComponent(new Button { Size = size });
    }

    private static readonly Vector2 Centre = new(500, 500);
    /// <summary>
    /// Far enough from Centre that none of the elements placed there reaches it, including an
    /// opened list.
    /// </summary>
    private static readonly Vector2 Outside = new(900, 900);

    [Theory]
    [InlineData(true, true, true, 1)]    // pressed and released over it
    [InlineData(true, false, true, 0)]   // dragged off before the release
    [InlineData(false, true, true, 0)]   // pressed elsewhere, released over it
    [InlineData(true, true, false, 0)]   // not interactable
    public void A_button_clicks_when_a_press_on_it_is_released_over_it(bool downOver, bool upOver, bool interactable, int clicks)
    {
        var (host, canvas) = Ui();
        var button = AddButton(canvas, "ok", Centre, new Vector2(200, 100));
        button.Interactable = interactable;
        var count = 0;
        button.OnClick.AddListener(() => count++);
        host.Step();
        // The offset (90, 40) lies just inside the half size (100, 50). Press and release are at
        // (590, 540) and (410, 460), near opposite corners, so a click does not need the pointer
        // to stay still.
        var down = downOver ? Centre + new Vector2(90, 40) : Outside;
        var up = upOver ? Centre - new Vector2(90, 40) : Outside;
        host.PointerDown(down);
        host.Step();
        // The pressed state needs an interactable button under the press, and it is read before
        // the pointer moves away.
        Assert.Equal(downOver && interactable, button.IsPressed);
        // Moves in a frame of its own, so the release happens at a place where the pointer already
        // is.
        host.PointerMove(up);
        host.Step();
        host.PointerUp(up);
        host.Step();
        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_topmost_of_overlapping_buttons_takes_the_click_by_canvas_order_then_hierarchy_order()
    {
        var (host, canvas) = Ui();
        var clicks = new List<string>();
        var back = AddButton(canvas, "back", Centre, new Vector2(300, 300));
        var front = AddButton(canvas, "front", Centre, new Vector2(100, 100));
        var overlay = host.Engine.CreateObject("overlay");
        overlay.AddComponent(new Canvas { SortOrder = 5 });
        // Spans x 520 to 720, so it overlaps both the others: back spans 350 to 650 and front 450
        // to 550.
        var top = AddButton(overlay, "top", Centre + new Vector2(120, 0), new Vector2(200, 100));
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));
        top.OnClick.AddListener(() => clicks.Add("top"));
        // the overlay canvas was made after, but a lower sort order would put it below
        host.Step();
        // At x 500 the overlay's button does not reach, so front wins over back as the later
        // sibling. The second tap at x 700 lies on top alone, and the third at y 620 on back
        // alone.
        host.Tap(Centre);
        host.Tap(Centre + new Vector2(200, 0));
        host.Tap(Centre + new Vector2(0, 120));
        Assert.Equal(new[] { "front", "top", "back" }, clicks);
        // The point (540, 500) lies inside all three buttons, so the canvas order decides first.
        // With the order at -1 the overlay drops below, and front wins by hierarchy; no frame is
        // needed in between.
        Assert.Same(top, host.Engine.Ui.HitTest(Centre + new Vector2(40, 0)));
        overlay.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Same(front, host.Engine.Ui.HitTest(Centre + new Vector2(40, 0)));
    }

    [Fact]
    public void Listeners_added_and_removed_at_run_time_take_effect_from_the_next_click()
    {
        var (host, canvas) = Ui();
        var button = AddButton(canvas, "ok", Centre, new Vector2(200, 100));
        var log = new List<string>();
        void A() => log.Add("a");
        void B() => log.Add("b");
        // Changes the listener list while the click is being delivered. The first click must not
        // reach B yet, and the second must no longer reach Once.
        void Once() { log.Add("once"); button.OnClick.RemoveListener(Once); button.OnClick.AddListener(B); }
        button.OnClick.AddListener(A);
        button.OnClick.AddListener(Once);
        host.Step();
        host.Tap(Centre);
        Assert.Equal(new[] { "a", "once" }, log);
        host.Tap(Centre);
        Assert.Equal(new[] { "a", "once", "a", "b" }, log);
        button.OnClick.RemoveListener(A);
        host.Tap(Centre);
        Assert.Equal(new[] { "a", "once", "a", "b", "b" }, log);
        button.OnClick.RemoveAllListeners();
        host.Tap(Centre);
        Assert.Equal(5, log.Count);
        // The count confirms that the list is empty, beyond the fact that the last tap logged
        // nothing.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_button_clicked_by_name_obeys_the_same_rules()
    {
        var (host, canvas) = Ui();
        var button = AddButton(canvas, "PlayButton", Centre, new Vector2(200, 100));
        var count = 0;
        button.OnClick.AddListener(() => count++);
        // Only this call gets through. The three after it fail for a disabled button, a hidden one
        // and an unknown name, so the count ends at 1.
        Assert.True(host.Click("PlayButton"));
        button.Interactable = false;
        Assert.False(host.Click("PlayButton"));
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Assert.False(host.Click("PlayButton"));
        Assert.False(host.Click("NoSuchButton"));
        Assert.Equal(1, count);
    }

    /// <summary>
    /// Builds a drop-down whose first entry is "None", followed by "Country 1", "Country 2" and so
    /// on. The listener is attached after the options are filled, so Changes records only what the
    /// test's own input does.
    /// </summary>
    private static (HeadlessHost Host, Dropdown Dropdown, List<int> Changes) DropdownUi(int options = 3)
    {
        var (host, canvas) = Ui();
        var go = canvas.CreateChild("countries", Centre);
        // The list shows at most four entries of 50 units each; the scroll limits and the tap
        // positions below depend on these numbers.
        var dropdown = go.AddComponent(new Dropdown { Size = new Vector2(300, 60), ItemHeight = 50, VisibleItems = 4 });
        for (var i = 0; i < options; i++) dropdown.Options.Add(new DropdownOption(i == 0 ? "None" : "Country " + i, i == 0 ? "" : "flag" + i));
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        host.Step();
        return (host, dropdown, changes);
    }

    /// <summary>The centre of entry <paramref name="visibleIndex"/> of the open list (the list hangs below the 60 px field).</summary>
    private static Vector2 Item(int visibleIndex) => new(Centre.X, Centre.Y + 30 + 50 * visibleIndex + 25);

    [Fact]
    public void A_dropdown_opens_on_a_tap_and_a_tap_on_an_entry_chooses_it_and_closes_the_list()
    {
        var (host, dropdown, changes) = DropdownUi();
        host.Tap(Centre);
        Assert.True(dropdown.IsExpanded);
        // Taps y = 500 + 30 + 100 + 25 = 655, the middle of the third row. The list is unscrolled,
        // so row 2 is also option 2.
        host.Tap(Item(2));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Country 2", dropdown.SelectedText);
        Assert.Equal(new[] { 2 }, changes);

        host.Tap(Centre);
        host.Tap(Item(2)); // the same entry again: no change
        Assert.Equal(new[] { 2 }, changes);
    }

    [Fact]
    public void A_tap_outside_an_open_dropdown_closes_it_without_a_choice_and_the_tap_goes_nowhere_else()
    {
        var (host, dropdown, changes) = DropdownUi();
        // Puts the button exactly behind the second row of the list, at (500, 580) and as high as
        // one row, so a tap that passed through the list would press it.
        var behind = host.Engine.Find("canvas")!.CreateChild("behind", Item(1));
        var button = behind.AddComponent(new Button { Size = new Vector2(300, 50) });
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        host.Tap(Centre);
        Assert.True(dropdown.IsExpanded);
        host.Tap(Item(1)); // the open list covers the button
        Assert.Equal(0, clicks);
        Assert.Equal(1, dropdown.Value);
        host.Tap(Centre);
        // Closes the reopened list from outside; the change recorded earlier must remain the only
        // one.
        host.Tap(Outside);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 1 }, changes);
    }

    [Fact]
    public void A_long_dropdown_list_scrolls_with_the_wheel_and_by_dragging_to_reach_every_entry()
    {
        var (host, dropdown, changes) = DropdownUi(options: 20);
        host.Tap(Centre);
        Assert.True(dropdown.IsExpanded);
        // Negative amounts scroll towards later entries, one entry per notch.
        host.Engine.Input.AddScroll(-3); // three notches down
        host.Step();
        Assert.Equal(3, dropdown.ScrollOffset);
        // Far more than the list holds, so the offset must stop at 20 options - 4 visible = 16.
        host.Engine.Input.AddScroll(-100);
        host.Step();
        Assert.Equal(16, dropdown.ScrollOffset); // the last four entries are shown
        // The last visible row shows option 16 + 3 = 19.
        host.Tap(Item(3));
        Assert.Equal(19, dropdown.Value);

        host.Tap(Centre);
        Assert.True(dropdown.IsExpanded);
        // Opening again shows the rows from 16 on, so the chosen entry 19 is in view without
        // scrolling.
        Assert.Equal(16, dropdown.ScrollOffset);
        // drag the list down by two entries: it shows earlier entries, and the release chooses nothing
        host.Drag(Item(0), Item(2), frames: 4);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(14, dropdown.ScrollOffset);
        Assert.Equal(new[] { 19 }, changes);
        // The first visible row now stands for option 14, which shows that taps follow the
        // scrolled offset.
        host.Tap(Item(0));
        Assert.Equal(14, dropdown.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the rows below with that value show by keeping their whole
    /// text.
    /// </summary>
    private static (HeadlessHost Host, InputField Field) FieldUi(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var (host, canvas) = Ui();
        var go = canvas.CreateChild("name", Centre);
        var field = go.AddComponent(new InputField { Size = new Vector2(400, 80), ContentType = type, CharacterLimit = limit });
        host.Step();
        return (host, field);
    }

    /// <summary>
    /// Refused letters do not count towards the limit and leave nothing for a backspace to remove:
    /// in "abcdefgh" with limit 5 the last three are lost, so the backspace takes the "e" and "Z"
    /// fits. A backspace on empty text does nothing. Whole numbers accept a minus only at the
    /// start, so "1a2-3" becomes 123.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Ann", "Ann")]
    [InlineData(InputContentType.Standard, 0, "Anna\b\bdy", "Andy")]
    [InlineData(InputContentType.Standard, 0, "\b\bx", "x")]
    [InlineData(InputContentType.Standard, 5, "abcdefgh", "abcde")]
    [InlineData(InputContentType.Standard, 5, "abcdefgh\bZ", "abcdZ")]
    [InlineData(InputContentType.Standard, 0, "tab\there", "tabhere")]
    [InlineData(InputContentType.IntegerNumber, 0, "1a2-3", "123")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12", "-12")]
    [InlineData(InputContentType.IntegerNumber, 3, "12345", "123")]
    [InlineData(InputContentType.IntegerNumber, 0, "4 2.5", "425")]
    public void A_focused_field_takes_typed_letters_backspace_its_limit_and_its_filter(InputContentType type, int limit, string typed, string expected)
    {
        var (host, field) = FieldUi(type, limit);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Typing without focus must be lost, not kept until the field is tapped later.
        host.Type("ignored: not focused");
        host.Step();
        Assert.Equal("", field.Text);
        host.Tap(Centre);
        Assert.True(field.IsFocused);
        // Sends one character per frame, so each is filtered against the text that the earlier
        // ones left.
        foreach (var ch in typed)
        {
            host.Type(ch.ToString());
            host.Step();
        }
        Assert.Equal(expected, field.Text);
        // The last event must carry the final text; the empty fallback covers input that causes no
        // change.
        Assert.Equal(expected, changes.LastOrDefault() ?? "");
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r")]
    [InlineData("tap elsewhere")]
    public void Enter_or_a_press_elsewhere_ends_the_edit_and_later_typing_is_ignored(string how)
    {
        var (host, field) = FieldUi();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        host.Tap(Centre);
        host.Type("Bo");
        host.Step();
        // Both ways need a frame to be handled: the enter keys are followed by an explicit step,
        // while the tap is not.
        if (how == "tap elsewhere") host.Tap(Outside);
        else { host.Type(how); host.Step(); }
        Assert.False(field.IsFocused);
        // A single entry shows that the end of the edit is announced once, with the text typed so
        // far.
        Assert.Equal(new[] { "Bo" }, ended);
        host.Type("b");
        host.Step();
        Assert.Equal("Bo", field.Text);
        Assert.Null(host.Engine.Ui.Focused);
    }

    [Fact]
    public void Text_set_by_code_is_filtered_and_limited_too()
    {
        var (_, field) = FieldUi(InputContentType.IntegerNumber, 4);
        field.Text = "x12y345";
        // The filter comes before the limit: dropping the letters leaves 12345, cut to 1234.
        // Cutting to four characters first would leave only 12.
        Assert.Equal("1234", field.Text);
    }

    [Fact]
    public void Hidden_and_disabled_elements_are_neither_drawn_nor_hit()
    {
        var (host, canvas) = Ui();
        var popup = canvas.CreateChild("popup", Centre);
        popup.AddComponent(new Image { Size = new Vector2(600, 600), RaycastTarget = true });
        // Zero is relative to the pop-up, so the button lies at Centre on top of the pop-up's
        // image.
        var inner = AddButton(popup, "inner", Vector2.Zero, new Vector2(100, 100));
        var text = canvas.CreateChild("caption", Centre).AddComponent(new Text { Value = "Hi" });
        // The caption is drawn last and is also at Centre, yet the button is hit, so a text does
        // not block the pointer by default.
        Assert.Same(inner, host.Engine.Ui.HitTest(Centre));
        // Draw order goes through the hierarchy from parent to child and then on to the next
        // sibling, so later elements lie above earlier ones.
        Assert.Equal(new UIElement[] { popup.GetComponent<Image>()!, inner, text }, host.Engine.Ui.ElementsInDrawOrder());
        // Switching off the parent takes its button out as well, and with only the caption left
        // nothing can be hit.
        popup.SetActive(false);
        Assert.Null(host.Engine.Ui.HitTest(Centre));
        Assert.Equal(new UIElement[] { text }, host.Engine.Ui.ElementsInDrawOrder());
        // Disables the component while its object stays active, which is enough to drop everything
        // on the canvas.
        canvas.GetComponent<Canvas>()!.Enabled = false;
        Assert.Empty(host.Engine.Ui.ElementsInDrawOrder());
    }
}
