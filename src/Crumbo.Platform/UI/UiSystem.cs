using System.Numerics;

namespace Crumbo.Platform.UI;

/// <summary>
/// Routes the primary pointer to the UI: the topmost element under a press takes it, and then the world
/// does not see it. Also feeds typed text to the focused input field.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<UIElement> _ordered = new();
    private readonly List<Canvas> _canvases = new();
    private UIElement? _pressed;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        engine.Screen.OrientationChanged += _ => PlaceAnchoredElements();
    }

    /// <summary>Places every anchored element on the screen as it is turned now (hidden ones too, so they are right when shown).</summary>
    public void PlaceAnchoredElements()
    {
        var all = _engine.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is UIElement { Anchor: not UiAnchor.None, Awoken: true } e) e.PlaceAtAnchor();
    }

    /// <summary>Whether the UI took this frame's press (then colliders under it get no pointer call).</summary>
    public bool PointerCaptured { get; private set; }

    public InputField? Focused { get; internal set; }

    /// <summary>Every shown UI element in drawing order (back to front).</summary>
    public List<UIElement> ElementsInDrawOrder()
    {
        _ordered.Clear();
        var canvases = _canvases;
        canvases.Clear();
        var all = _engine.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is Canvas canvas && canvas.IsActiveAndEnabled && canvas.GameObject.GetComponentInParent<Canvas>() == canvas) canvases.Add(canvas);
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.GameObject.Id.CompareTo(b.GameObject.Id));
        foreach (var canvas in canvases) Collect(canvas.GameObject, _ordered);
        canvases.Clear();
        return _ordered;
    }

    /// <summary>The topmost element under a point that takes presses, or null.</summary>
    public UIElement? HitTest(Vector2 point)
    {
        var list = ElementsInDrawOrder();
        // an open drop-down's list lies above everything else
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i] is Dropdown d && d.IsExpanded && d.ExpandedContains(point)) return d;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.RaycastTarget && e.Contains(point)) return e;
        }
        return null;
    }

    internal void ProcessInput()
    {
        var input = _engine.Input;
        PointerCaptured = false;
        if (input.PointerDown)
        {
            var hit = HitTest(input.PointerPosition);
            CloseDropdownsExcept(hit as Dropdown);
            if (Focused is not null && hit != Focused) Focused.EndEdit();
            _pressed = hit;
            if (hit is not null)
            {
                PointerCaptured = true;
                hit.PointerDown(input.PointerPosition);
            }
        }
        else if (_pressed is not null && input.PointerHeld)
        {
            PointerCaptured = true;
            if (!_pressed.IsDestroyed && _pressed.IsActiveAndEnabled)
            {
                try { _pressed.PointerDrag(input.PointerPosition); }
                catch (ComponentException) { throw; }
                catch (Exception ex) { _engine.ReportError($"drag on '{_pressed.GameObject.Name}'", ex); }
            }
        }

        if (input.ScrollDelta != 0)
        {
            var all = _engine.AllComponents;
            for (var i = 0; i < all.Count; i++)
                if (all[i] is Dropdown { IsExpanded: true } open && open.IsActiveAndEnabled) open.Scroll(input.ScrollDelta);
        }

        if (input.PointerUp && _pressed is not null)
        {
            var target = _pressed;
            _pressed = null;
            PointerCaptured = true;
            if (!target.IsDestroyed && target.IsActiveAndEnabled)
            {
                var over = HitTest(input.PointerPosition) == target;
                try { target.PointerUp(input.PointerPosition, over); }
                catch (ComponentException) { throw; }
                catch (Exception ex) { _engine.ReportError($"click on '{target.GameObject.Name}'", ex); }
            }
        }

        if (Focused is { } field)
        {
            if (field.IsDestroyed || !field.IsActiveAndEnabled) Focused = null;
            else if (input.TypedText.Length > 0) field.Type(input.TypedText);
        }
    }

    /// <summary>Clicks the button on the object with that name as a player's press at its centre would; false when that press would not reach it.</summary>
    public bool ClickButton(string objectName) => ClickButton(objectName, out _);

    /// <summary>
    /// Clicks the button on the object with that name as a player's press and release at its centre would:
    /// only when the topmost element there is that button, shown and interactable, and the centre is on the
    /// screen. A press elsewhere closes open drop-downs and ends an edit, so this click does too.
    /// </summary>
    /// <param name="refusal">When the click is refused, why: which button and what covers it, that it is hidden, disabled or missing, or that the input is locked.</param>
    public bool ClickButton(string objectName, out string refusal)
    {
        if (_engine.Input.IsLocked)
        {
            // a scripted click stands for the player's, and the player is locked out
            refusal = $"the input is locked (a demonstration is playing), so \"{objectName}\" cannot be clicked";
            return false;
        }
        Button? shown = null;
        var exists = false;
        string? firstRefusal = null;
        foreach (var c in _engine.AllComponents)
        {
            if (c is not Button b || b.IsDestroyed || b.GameObject.Name != objectName) continue;
            exists = true;
            if (!b.IsActiveAndEnabled) continue;
            var why = WhyNotReachable(b);
            if (why is null)
            {
                shown = b;
                break;
            }
            firstRefusal ??= why;
        }
        if (shown is null)
        {
            refusal = firstRefusal ?? (exists ? $"the button \"{objectName}\" is not shown" : $"no button \"{objectName}\" to click");
            return false;
        }

        refusal = "";
        CloseDropdownsExcept(null);
        if (Focused is not null) Focused.EndEdit();
        try
        {
            if (shown.Click()) return true;
            refusal = $"the button \"{objectName}\" did not take the click";
            return false;
        }
        catch (ComponentException) { throw; }
        catch (Exception ex)
        {
            _engine.ReportError($"click on '{objectName}'", ex);
            refusal = $"the click on \"{objectName}\" failed: {ex.Message}";
            return false;
        }
    }

    /// <summary>Why a player's press at the centre of a shown button would not click it, or null when it would.</summary>
    private string? WhyNotReachable(Button button)
    {
        var name = button.GameObject.Name;
        var centre = button.Center;
        var screen = _engine.Screen;
        if (centre.X < 0 || centre.Y < 0 || centre.X > screen.Width || centre.Y > screen.Height)
            return $"the button \"{name}\" is off the screen (its centre is at {Point(centre)})";
        var top = HitTest(centre);
        if (top is null)
            return button.Canvas is null
                ? $"the button \"{name}\" is not on a canvas"
                : $"the button \"{name}\" does not take presses";
        if (top != button)
            return $"the button \"{name}\" is covered by \"{top.GameObject.Name}\" ({PathOf(top.GameObject)}) at {Point(centre)}";
        if (!button.Interactable) return $"the button \"{name}\" is not interactable";
        return null;
    }

    private static string Point(Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#})");

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    private void CloseDropdownsExcept(Dropdown? keep)
    {
        var all = _engine.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is Dropdown d && d != keep && d.IsExpanded) d.Close();
    }

    private static void Collect(GameObject go, List<UIElement> into)
    {
        if (!go.ActiveSelf) return;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is UIElement e && e.Enabled && !e.IsDestroyed) into.Add(e);
        for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, into);
    }
}
