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

    /// <summary>Finds the shown button on the object with that name and clicks it; false when there is none or it does not take clicks.</summary>
    public bool ClickButton(string objectName)
    {
        foreach (var c in _engine.AllComponents)
        {
            if (c is not Button b || b.IsDestroyed || b.GameObject.Name != objectName) continue;
            if (b.IsActiveAndEnabled)
            {
                try { return b.Click(); }
                catch (ComponentException) { throw; }
                catch (Exception ex) { _engine.ReportError($"click on '{objectName}'", ex); return false; }
            }
        }
        return false;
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
