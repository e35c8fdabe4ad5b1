using System.Numerics;

namespace Crumbo.Platform.UI;

/// <summary>
/// The root of a screen-space UI. Objects under it are laid out in reference-screen pixels (origin top
/// left, y down): each element's transform position is its centre. Canvases draw above the world, in
/// order of <see cref="SortOrder"/>; inside one, later objects in the hierarchy draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A rectangle of the UI. Its centre is the transform position; its size is in reference pixels. An
/// anchored element (<see cref="Anchor"/>) places itself, with its children, relative to an edge or
/// corner of the screen when it wakes and again whenever the screen turns.
/// </summary>
public abstract class UIElement : Component
{
    private UiAnchor _anchor;
    private Vector2 _anchorOffset;

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point of the screen this element is held to; <see cref="UiAnchor.None"/> (the default) leaves it where its transform is.</summary>
    public UiAnchor Anchor
    {
        get => _anchor;
        set { _anchor = value; if (Awoken) PlaceAtAnchor(); }
    }

    /// <summary>From the anchor point to the element's centre, in reference pixels (y down: positive is below, negative above).</summary>
    public Vector2 AnchorOffset
    {
        get => _anchorOffset;
        set { _anchorOffset = value; if (Awoken) PlaceAtAnchor(); }
    }

    /// <summary>
    /// Moves an anchored element (and so its children) to its anchor point plus offset on the screen as it
    /// is turned now; anchored elements under it are placed again after it. Nothing happens to an unanchored one.
    /// </summary>
    public void PlaceAtAnchor()
    {
        if (_anchor == UiAnchor.None || IsDestroyed) return;
        Transform.Position = UiAnchors.Point(_anchor, Engine.Screen) + _anchorOffset;
        PlaceAnchoredChildren(Transform);
    }

    private static void PlaceAnchoredChildren(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var placed = false;
            foreach (var c in child.GameObject.Components)
                if (c is UIElement { Anchor: not UiAnchor.None, Awoken: true } e) { e.PlaceAtAnchor(); placed = true; break; }
            if (!placed) PlaceAnchoredChildren(child);
        }
    }

    internal override void OnAttachedToEngine() => PlaceAtAnchor();
    /// <summary>Whether presses stop at this element (and so do not reach what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public Vector2 Center => Transform.Position;
    public Vector2 WorldSize => Size * Transform.LossyScale;

    public RectangleF Rect
    {
        get
        {
            var s = WorldSize;
            var c = Center;
            return new RectangleF(c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);
        }
    }

    public bool Contains(Vector2 point) => Rect.Contains(point);

    /// <summary>The canvas this element belongs to, or null when it is not under one (then it is not shown).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    internal virtual void PointerDown(Vector2 point) { }
    /// <summary>Every frame after the press while the pointer that pressed this element is held.</summary>
    internal virtual void PointerDrag(Vector2 point) { }
    internal virtual void PointerUp(Vector2 point, bool over) { }
}

/// <summary>A rectangle in reference pixels.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>A text label.</summary>
public sealed class Text : UIElement
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color32 Color { get; set; } = Color32.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    /// <summary>Optional outline colour, drawn behind the letters for legibility on busy backgrounds.</summary>
    public Color32? Outline { get; set; }
}

/// <summary>A picture or a plain coloured rectangle.</summary>
public sealed class Image : UIElement
{
    public Image() => RaycastTarget = false;

    /// <summary>Name of the picture in the art catalogue; a plain rectangle when empty.</summary>
    public string Sprite { get; set; } = "";
    public Color32 Color { get; set; } = Color32.White;
    /// <summary>Keep the picture's own proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>0…1, how much of the picture is shown from the left (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;
}

/// <summary>A list of click handlers, added and removed at run time.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }
}

public sealed class ValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}

/// <summary>
/// A button: a press that is released over it clicks it, when it is interactable. It draws with its
/// picture and its label child; the host shows the pressed and disabled looks.
/// </summary>
public sealed class Button : UIElement
{
    public bool Interactable { get; set; } = true;
    public ClickEvent OnClick { get; } = new();
    public string Sprite { get; set; } = "";
    public Color32 Color { get; set; } = Color32.White;
    public Color32 DisabledTint { get; set; } = new(200, 200, 200, 128);
    public bool IsPressed { get; private set; }

    /// <summary>
    /// Runs the click handlers when the button is shown and interactable, whatever lies on top of it; scripted
    /// input goes through <see cref="UiSystem.ClickButton(string, out string)"/>, which presses only where a player could.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    internal override void PointerDown(Vector2 point) => IsPressed = Interactable;

    internal override void PointerUp(Vector2 point, bool over)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && over) Click();
    }

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>One entry of a drop-down: a text and an optional picture.</summary>
public sealed record DropdownOption(string Text, string Sprite = "");

/// <summary>
/// A drop-down list: a press opens the list below it; a press on an entry chooses it and closes the list;
/// a press elsewhere closes it.
/// </summary>
public sealed class Dropdown : UIElement
{
    private int _scrollOffset;
    private float _scrollRemainder;
    private bool _pressedOnList;
    private bool _dragging;
    private Vector2 _dragStart;
    private int _dragStartOffset;

    public List<DropdownOption> Options { get; } = new();
    public int Value { get; private set; }
    public bool IsExpanded { get; private set; }
    public bool Interactable { get; set; } = true;
    public float ItemHeight { get; set; } = 72;
    /// <summary>How many entries the open list shows at once; it scrolls by the wheel or by dragging.</summary>
    public int VisibleItems { get; set; } = 8;
    public float FontSize { get; set; } = 40;
    public ValueEvent<int> OnValueChanged { get; } = new();

    /// <summary>The first entry the open list shows; kept between 0 and the last full page.</summary>
    public int ScrollOffset
    {
        get => Math.Min(_scrollOffset, MaxScrollOffset);
        set => _scrollOffset = Math.Clamp(value, 0, MaxScrollOffset);
    }

    public int MaxScrollOffset => Math.Max(0, Options.Count - Math.Max(1, VisibleItems));

    public string SelectedText => Value >= 0 && Value < Options.Count ? Options[Value].Text : "";

    public void SetValue(int value, bool notify = true)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (clamped == Value) return;
        Value = clamped;
        if (notify) OnValueChanged.Invoke(Value);
    }

    /// <summary>Opens the list, scrolled so that the chosen entry is in view.</summary>
    public void Open()
    {
        if (!Interactable) return;
        IsExpanded = true;
        ScrollOffset = Math.Clamp(ScrollOffset, Value - Math.Max(1, VisibleItems) + 1, Value);
    }

    public void Close()
    {
        IsExpanded = false;
        _dragging = false;
        _pressedOnList = false;
    }

    /// <summary>Turns the open list by wheel notches (positive: towards the first entry).</summary>
    internal void Scroll(float notches)
    {
        _scrollRemainder -= notches;
        var whole = (int)_scrollRemainder;
        if (whole == 0) return;
        _scrollRemainder -= whole;
        ScrollOffset += whole;
    }

    /// <summary>The rectangle of entry <paramref name="index"/> (counted from the first visible one) in the open list.</summary>
    public RectangleF ItemRect(int visibleIndex)
    {
        var r = Rect;
        return new RectangleF(r.X, r.Bottom + visibleIndex * ItemHeight, r.Width, ItemHeight);
    }

    public int VisibleCount => Math.Min(VisibleItems, Math.Max(0, Options.Count - ScrollOffset));

    /// <summary>The entry under a point of the open list, or -1.</summary>
    public int ItemAt(Vector2 point)
    {
        if (!IsExpanded) return -1;
        for (var i = 0; i < VisibleCount; i++)
            if (ItemRect(i).Contains(point)) return ScrollOffset + i;
        return -1;
    }

    internal bool ExpandedContains(Vector2 point) => IsExpanded && ItemAt(point) >= 0;

    internal override void PointerDown(Vector2 point)
    {
        _pressedOnList = IsExpanded && ItemAt(point) >= 0;
        _dragging = false;
        _dragStart = point;
        _dragStartOffset = ScrollOffset;
    }

    /// <summary>A press on the open list that moves more than half an entry drags the list instead of choosing.</summary>
    internal override void PointerDrag(Vector2 point)
    {
        if (!_pressedOnList || !IsExpanded) return;
        var dy = point.Y - _dragStart.Y;
        if (!_dragging && MathF.Abs(dy) < ItemHeight / 2) return;
        _dragging = true;
        ScrollOffset = _dragStartOffset - (int)MathF.Round(dy / ItemHeight);
    }

    internal override void PointerUp(Vector2 point, bool over)
    {
        var dragged = _dragging;
        _dragging = false;
        _pressedOnList = false;
        if (!Interactable) return;
        if (dragged) return; // the list was scrolled; it stays open
        if (IsExpanded)
        {
            var item = ItemAt(point);
            if (item >= 0) SetValue(item);
            Close();
        }
        else if (over) Open();
    }
}

public enum InputContentType { Standard, IntegerNumber, Name }

/// <summary>
/// A one-line text field: a press focuses it; typed text goes in at the end; backspace removes the last
/// letter; Enter or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : UIElement
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = Filter(value ?? "");
    }

    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool IsFocused { get; private set; }
    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 44;
    public ValueEvent<string> OnValueChanged { get; } = new();
    public ValueEvent<string> OnEndEdit { get; } = new();

    public void Focus() { if (Interactable) { IsFocused = true; Engine.Ui.Focused = this; } }

    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (Engine.Ui.Focused == this) Engine.Ui.Focused = null;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Applies what was typed this frame: letters, '\b' for backspace, '\n' or '\r' to finish.</summary>
    internal void Type(string typed)
    {
        var before = _text;
        foreach (var ch in typed)
        {
            if (ch == '\b') { if (_text.Length > 0) _text = _text[..^1]; }
            else if (ch is '\n' or '\r') { Changed(before); EndEdit(); return; }
            else if (!char.IsControl(ch)) _text = Filter(_text + ch);
        }
        Changed(before);
    }

    internal override void PointerUp(Vector2 point, bool over) { if (over) Focus(); }

    private void Changed(string before)
    {
        if (before != _text) OnValueChanged.Invoke(_text);
    }

    private string Filter(string value)
    {
        if (ContentType == InputContentType.IntegerNumber)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var ch in value)
                if (char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0)) sb.Append(ch);
            value = sb.ToString();
        }
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        return value;
    }
}
