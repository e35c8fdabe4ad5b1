using Crumbo.Desktop.Hosting;
using Crumbo.Platform;
using Crumbo.Platform.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using KeyNames = Crumbo.Platform.Input.KeyNames;
using NVector2 = System.Numerics.Vector2;

namespace Crumbo.Desktop.Input;

/// <summary>
/// Turns the window's mouse, touch screen and keyboard into the engine's input before each frame: the
/// left button (or the first touch) is the primary pointer, mapped through the letterbox into
/// reference pixels; keys go by name. Presses and releases of the mouse button are kept in the order they
/// came and handed to the game one change a frame, so a click quicker than a frame is still a press in one
/// frame and a release in the next; typed letters go to the focused input field, with backspace as
/// '\b', Enter as '\n', and Ctrl+V (or Shift+Insert) pasting the clipboard's text.
/// </summary>
public sealed class DesktopInput
{
    private readonly Engine _engine;
    private readonly HashSet<Keys> _held = new();
    private readonly Func<string?> _clipboard;
    private readonly Queue<(bool Pressed, NVector2 At)> _buttonEdges = new();
    private bool _pointerDown;
    private int _polledReleased;
    private int _touchId = -1;
    private int _lastWheel;
    private bool _wheelKnown;

    public DesktopInput(Engine engine, Func<string?>? clipboard = null)
    {
        _engine = engine;
        _clipboard = clipboard ?? SdlNative.ReadText;
    }

    /// <summary>
    /// Whether presses and releases of the left button arrive through <see cref="LeftButton"/> as they happen;
    /// otherwise the button's state is read once a frame (and a click within one frame is missed).
    /// </summary>
    public bool ButtonEdgesWatched { get; set; }

    /// <summary>The left mouse button was pressed or released at a window point (called in the order it happened).</summary>
    public void LeftButton(bool pressed, NVector2 windowPoint) => _buttonEdges.Enqueue((pressed, windowPoint));

    /// <summary>Raised on F11 (the host toggles full screen).</summary>
    public event Action? FullScreenToggled;

    /// <summary>The key's name as the game asks for it (<see cref="KeyNames"/>), else MonoGame's name of the key.</summary>
    public static string NameOf(Keys key) => key switch
    {
        Keys.Space => KeyNames.Space,
        Keys.Escape => KeyNames.Escape,
        Keys.Enter => KeyNames.Enter,
        Keys.Back => KeyNames.Backspace,
        Keys.Left => KeyNames.Left,
        Keys.Right => KeyNames.Right,
        Keys.Up => KeyNames.Up,
        Keys.Down => KeyNames.Down,
        _ => key.ToString(),
    };

    public void KeyDown(Keys key)
    {
        var first = _held.Add(key);
        if (key == Keys.F11)
        {
            if (first) FullScreenToggled?.Invoke();
            return;
        }
        if (first) _engine.Input.SetKey(NameOf(key), true);
        var ctrl = _held.Contains(Keys.LeftControl) || _held.Contains(Keys.RightControl);
        var shift = _held.Contains(Keys.LeftShift) || _held.Contains(Keys.RightShift);
        if ((key == Keys.V && ctrl) || (key == Keys.Insert && shift)) Paste();
    }

    public void KeyUp(Keys key)
    {
        _held.Remove(key);
        if (key != Keys.F11) _engine.Input.SetKey(NameOf(key), false);
    }

    /// <summary>A character typed in the window (MonoGame sends backspace and Enter this way too).</summary>
    public void TextTyped(char c)
    {
        var typed = TypedTextFor(c);
        if (typed.Length > 0) _engine.Input.AddTypedText(typed);
    }

    /// <summary>What a typed character gives the input field: letters as they are, backspace as '\b', Enter as '\n', other control keys nothing.</summary>
    public static string TypedTextFor(char c) => c switch
    {
        '\b' => "\b",
        '\r' or '\n' => "\n",
        _ when char.IsControl(c) => "",
        _ => c.ToString(),
    };

    private void Paste()
    {
        if (_engine.Ui.Focused is null) return;
        var text = _clipboard();
        if (string.IsNullOrEmpty(text)) return;
        var line = SdlNative.ForOneLine(text);
        if (line.Length > 0) _engine.Input.AddTypedText(line);
    }

    /// <summary>The window lost the keyboard: nothing stays held.</summary>
    public void ReleaseAll()
    {
        foreach (var key in _held)
            if (key != Keys.F11) _engine.Input.SetKey(NameOf(key), false);
        _held.Clear();
    }

    /// <summary>Reads the pointer (first touch, else the left mouse button) and writes it in reference pixels.</summary>
    public void Poll(Letterbox letterbox, bool windowActive)
    {
        var touches = ReadTouches();
        if (touches.Count > 0 || _touchId >= 0)
        {
            PollTouch(touches, letterbox);
            return;
        }
        var mouse = Mouse.GetState();
        PollMouse(new NVector2(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed, mouse.ScrollWheelValue, letterbox, windowActive);
    }

    /// <summary>
    /// Writes the mouse as the game's pointer for the coming frame: the oldest waiting press or release when
    /// there is one (at its own point), else the button as it is, following the mouse.
    /// </summary>
    public void PollMouse(NVector2 mouseAt, bool heldNow, int wheel, Letterbox letterbox, bool windowActive)
    {
        Scroll(wheel);
        while (_buttonEdges.Count > 0)
        {
            var (pressed, at) = _buttonEdges.Dequeue();
            if (pressed == _pointerDown) continue;
            _polledReleased = 0;
            SetButton(pressed, at, letterbox, windowActive);
            return;
        }
        if (ButtonEdgesWatched)
        {
            // The watch gives the edges; the button's state read now only ends a press whose release was lost
            // (the state read is a frame ahead of the events, so it has to say so twice).
            _polledReleased = _pointerDown && !heldNow ? _polledReleased + 1 : 0;
            if (_polledReleased < 2)
            {
                _engine.Input.SetPointer(_pointerDown, letterbox.WindowToReference(mouseAt));
                return;
            }
            _polledReleased = 0;
        }
        SetButton(heldNow, mouseAt, letterbox, windowActive);
    }

    private void SetButton(bool pressed, NVector2 at, Letterbox letterbox, bool windowActive)
    {
        // a press counts when it starts on the picture of an active window, not on a bar
        if (pressed && !_pointerDown && (!windowActive || !letterbox.ShowsWindowPoint(at))) pressed = false;
        _pointerDown = pressed;
        _engine.Input.SetPointer(pressed, letterbox.WindowToReference(at));
    }

    private static TouchCollection ReadTouches()
    {
        try { return TouchPanel.GetState(); }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException) { return default; }
    }

    private void PollTouch(TouchCollection touches, Letterbox letterbox)
    {
        TouchLocation? current = null;
        foreach (var t in touches)
        {
            if (_touchId >= 0 && t.Id != _touchId) continue;
            if (_touchId < 0 && t.State != TouchLocationState.Pressed) continue;
            current = t;
            break;
        }
        if (current is { } touch && touch.State is TouchLocationState.Pressed or TouchLocationState.Moved)
        {
            _touchId = touch.Id;
            _pointerDown = true;
            _engine.Input.SetPointer(true, letterbox.WindowToReference(new NVector2(touch.Position.X, touch.Position.Y)));
            return;
        }
        var at = current is { } ended ? letterbox.WindowToReference(new NVector2(ended.Position.X, ended.Position.Y)) : _engine.Input.PointerPosition;
        _touchId = -1;
        _pointerDown = false;
        _engine.Input.SetPointer(false, at);
    }

    /// <summary>The wheel scrolls an open drop-down list under the pointer.</summary>
    private void Scroll(int wheel)
    {
        if (!_wheelKnown) { _lastWheel = wheel; _wheelKnown = true; return; }
        var notches = (wheel - _lastWheel) / 120;
        if (notches == 0) return;
        _lastWheel += notches * 120;
        foreach (var c in _engine.AllComponents)
        {
            if (c is not Dropdown { IsExpanded: true } d || !d.IsActiveAndEnabled) continue;
            var maxOffset = Math.Max(0, d.Options.Count - d.VisibleItems);
            d.ScrollOffset = Math.Clamp(d.ScrollOffset - notches, 0, maxOffset);
        }
    }
}
