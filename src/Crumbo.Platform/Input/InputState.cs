using System.Numerics;

namespace Crumbo.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch (the primary pointer is touch 0).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game asks about by name besides its named buttons.</summary>
public static class KeyNames
{
    public const string Space = "Space";
    public const string Escape = "Escape";
    public const string Enter = "Enter";
    public const string Backspace = "Backspace";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string A = "A";
    public const string D = "D";
}

/// <summary>
/// What the player does, as the game reads it. The host writes the raw state (pointer pressed and where,
/// keys held, text typed) before each frame; the engine turns it into this frame's edges and phases.
/// Pointer positions are reference-screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    /// <summary>The named button "Jump" is held while Space is.</summary>
    public const string Jump = "Jump";

    private readonly HashSet<string> _keysHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keysBefore = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keysNow = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keysTappedThisFrame = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _buttonKeys = new(StringComparer.Ordinal) { [Jump] = KeyNames.Space };
    private readonly System.Text.StringBuilder _typed = new();

    private bool _rawPressed;
    private Vector2 _rawPosition;
    private bool _rawTapPending;
    private float _rawScroll;
    private bool _pressedBefore;
    private Vector2 _positionBefore;

    // while the input is locked: the player's pointer as the host last wrote it, and, once the lock is
    // released, a press the player still holds (ignored until it is let go)
    private InputLock? _lock;
    private bool _playerPressed;
    private Vector2 _playerPosition;
    private bool _ignorePressUntilReleased;

    // ---- written by the host ----

    /// <summary>The primary pointer (left mouse button or the first touch) as it is now.</summary>
    public void SetPointer(bool pressed, Vector2 screenPosition)
    {
        if (_lock is not null)
        {
            _playerPressed = pressed;
            _playerPosition = screenPosition;
            return;
        }
        if (_ignorePressUntilReleased)
        {
            if (pressed)
            {
                _rawPosition = screenPosition;
                return;
            }
            _ignorePressUntilReleased = false;
        }
        WritePointer(pressed, screenPosition);
    }

    public void SetPointerPosition(Vector2 screenPosition)
    {
        if (_lock is not null) _playerPosition = screenPosition;
        else _rawPosition = screenPosition;
    }

    public void SetKey(string key, bool held)
    {
        // while locked a key the player presses is ignored; one let go is still let go, so none stays held
        if (held && _lock is not null) return;
        if (held)
        {
            if (_keysHeld.Add(key)) _keysTappedThisFrame.Add(key);
        }
        else _keysHeld.Remove(key);
    }

    /// <summary>Text typed since the last frame (for the focused input field).</summary>
    public void AddTypedText(string text)
    {
        if (_lock is null) _typed.Append(text);
    }

    /// <summary>Wheel notches turned since the last frame: positive away from the player (up), negative towards (down).</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches) && _lock is null) _rawScroll += notches;
    }

    /// <summary>Whether the player is locked out (<see cref="Lock"/>).</summary>
    public bool IsLocked => _lock is not null;

    /// <summary>
    /// Locks the player out, for a demonstration: until the lock is released, what the host writes (the
    /// player's pointer, keys, text and wheel) is ignored, and only the holder of the lock moves and
    /// presses the pointer, which then takes the path the player's own pointer takes (edges, presses on
    /// buttons and colliders). Whatever the player held is let go. Released, the pointer is the player's
    /// again, at its place; a press the player still holds counts only once it has been let go.
    /// </summary>
    public InputLock Lock()
    {
        if (_lock is not null) throw new InvalidOperationException("the input is already locked");
        _playerPressed = _rawPressed;
        _playerPosition = _rawPosition;
        _keysHeld.Clear();
        _keysTappedThisFrame.Clear();
        _typed.Clear();
        _rawScroll = 0;
        _rawPressed = false;
        _rawTapPending = false;
        _lock = new InputLock(this);
        return _lock;
    }

    internal void WritePointer(bool pressed, Vector2 screenPosition)
    {
        if (pressed && !_rawPressed) _rawTapPending = true;
        _rawPressed = pressed;
        _rawPosition = screenPosition;
    }

    internal void WritePointerPosition(Vector2 screenPosition) => _rawPosition = screenPosition;

    internal void Unlock(InputLock holder)
    {
        if (_lock != holder) return;
        _lock = null;
        _rawPressed = false;
        _rawTapPending = false;
        _rawPosition = _playerPosition;
        _ignorePressUntilReleased = _playerPressed;
    }

    /// <summary>Names a key that holds a named button.</summary>
    public void MapButton(string button, string key) => _buttonKeys[button] = key;

    // ---- read by the game ----

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    public bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;
    public Vector2 MousePosition => PointerPosition;

    public int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var phase = PointerDown ? TouchPhase.Began
            : PointerUp ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    public bool GetKey(string key) => _keysNow.Contains(key);
    public bool GetKeyDown(string key) => _keysNow.Contains(key) && !_keysBefore.Contains(key);
    public bool GetKeyUp(string key) => !_keysNow.Contains(key) && _keysBefore.Contains(key);

    public bool GetButton(string button) => _buttonKeys.TryGetValue(button, out var k) && GetKey(k);
    public bool GetButtonDown(string button) => _buttonKeys.TryGetValue(button, out var k) && GetKeyDown(k);
    public bool GetButtonUp(string button) => _buttonKeys.TryGetValue(button, out var k) && GetKeyUp(k);

    /// <summary>The named axis "Horizontal": held by Left or A (−1) and Right or D (+1); both or neither give 0.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>−1, 0 or +1 for a named axis as its keys are held now; an axis without keys is 0.</summary>
    public int GetAxisRaw(string axis)
    {
        if (axis != Horizontal) return 0;
        var left = GetKey(KeyNames.Left) || GetKey(KeyNames.A);
        var right = GetKey(KeyNames.Right) || GetKey(KeyNames.D);
        return (right ? 1 : 0) - (left ? 1 : 0);
    }

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Wheel notches of this frame (positive up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Turns the raw state into this frame's edges. A press and release between two frames still counts as a press in this frame and a release in the next.</summary>
    internal void BeginFrame()
    {
        _keysBefore.Clear();
        foreach (var k in _keysNow) _keysBefore.Add(k);
        _keysNow.Clear();
        foreach (var k in _keysHeld) _keysNow.Add(k);
        foreach (var k in _keysTappedThisFrame) _keysNow.Add(k);
        // A key tapped and released within one frame is held for this frame and released in the next.
        _keysTappedThisFrame.Clear();

        var pressedNow = _rawPressed || _rawTapPending;
        PointerDown = pressedNow && !_pressedBefore;
        PointerUp = !pressedNow && _pressedBefore;
        PointerHeld = pressedNow;
        PointerPosition = _rawPosition;
        PointerDelta = _pressedBefore && pressedNow ? _rawPosition - _positionBefore : Vector2.Zero;
        _pressedBefore = pressedNow;
        _positionBefore = _rawPosition;
        _rawTapPending = false;

        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
    }
}

/// <summary>
/// The pointer of a demonstration, while the player is locked out (<see cref="InputState.Lock"/>): written
/// as the host writes the player's, before the frame that reads it. Disposing it gives the input back.
/// </summary>
public sealed class InputLock : IDisposable
{
    private readonly InputState _input;

    internal InputLock(InputState input) => _input = input;

    public bool Released { get; private set; }

    /// <summary>The pointer pressed or not, at a reference-screen point (origin top left).</summary>
    public void SetPointer(bool pressed, Vector2 screenPosition)
    {
        if (!Released) _input.WritePointer(pressed, screenPosition);
    }

    public void SetPointerPosition(Vector2 screenPosition)
    {
        if (!Released) _input.WritePointerPosition(screenPosition);
    }

    public void Dispose()
    {
        if (Released) return;
        Released = true;
        _input.Unlock(this);
    }
}
