using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Online;

/// <summary>
/// A list of rows that shows a window of them and scrolls: by the mouse wheel or a drag over the list,
/// and by the Up and Down keys. Rows outside the window are hidden, so nothing spills over the screen.
/// </summary>
public sealed class RowsView : Component
{
    public float rowHeight = 96;
    public int visibleRows = 7;
    /// <summary>Centre of the first row, relative to this object.</summary>
    public Vector2 firstRow;
    /// <summary>The list's area on the screen, where the wheel and drags scroll it.</summary>
    public Vector2 areaSize = new(1300, 700);
    /// <summary>The scroll bar's thumb, moved and sized to show where the window is; optional.</summary>
    public Image? thumb;
    public float trackHeight = 660;

    private readonly List<GameObject> _rows = new();
    private bool _dragging;
    private float _dragStartY;
    private int _dragStartOffset;
    private float _wheel;

    public IReadOnlyList<GameObject> Rows => _rows;
    public int Offset { get; private set; }
    public int MaxOffset => Math.Max(0, _rows.Count - visibleRows);

    public void Add(GameObject row)
    {
        _rows.Add(row);
        Place(_rows.Count - 1);
        UpdateThumb();
    }

    /// <summary>Keeps the first <paramref name="count"/> rows and removes the others.</summary>
    public void Trim(int count)
    {
        for (var i = _rows.Count - 1; i >= Math.Max(0, count); i--)
        {
            if (!_rows[i].IsDestroyed) Destroy(_rows[i]);
            _rows.RemoveAt(i);
        }
        if (Offset > MaxOffset) ScrollTo(MaxOffset);
        UpdateThumb();
    }

    /// <summary>Removes every row.</summary>
    public void Clear()
    {
        foreach (var r in _rows)
            if (!r.IsDestroyed) Destroy(r);
        _rows.Clear();
        Offset = 0;
        UpdateThumb();
    }

    /// <summary>Scrolls by <paramref name="rows"/> (positive: further down the list).</summary>
    public void ScrollBy(int rows) => ScrollTo(Offset + rows);

    public void ScrollTo(int offset)
    {
        var clamped = Math.Clamp(offset, 0, MaxOffset);
        if (clamped == Offset) return;
        Offset = clamped;
        for (var i = 0; i < _rows.Count; i++) Place(i);
        UpdateThumb();
    }

    /// <summary>Whether the row at <paramref name="index"/> is in the window.</summary>
    public bool IsShown(int index) => index >= Offset && index < Offset + visibleRows;

    private void Place(int index)
    {
        var row = _rows[index];
        if (row.IsDestroyed) return;
        row.Transform.LocalPosition = firstRow + new Vector2(0, (index - Offset) * rowHeight);
        row.SetActive(IsShown(index));
    }

    private void UpdateThumb()
    {
        if (thumb is null) return;
        var show = _rows.Count > visibleRows;
        thumb.GameObject.SetActive(show);
        if (!show) return;
        var share = visibleRows / (float)_rows.Count;
        var height = MathF.Max(40, trackHeight * share);
        var travel = trackHeight - height;
        var at = MaxOffset == 0 ? 0 : Offset / (float)MaxOffset;
        thumb.Size = new Vector2(thumb.Size.X, height);
        thumb.Transform.LocalPosition = new Vector2(thumb.Transform.LocalPosition.X, -trackHeight / 2 + height / 2 + travel * at);
    }

    /// <summary>Whether the point is on the list and nothing that takes presses (an open pop-up) lies over it there.</summary>
    private bool Over(Vector2 point)
    {
        var c = Transform.Position;
        return MathF.Abs(point.X - c.X) <= areaSize.X / 2 && MathF.Abs(point.Y - c.Y) <= areaSize.Y / 2
            && Engine.Ui.HitTest(point) is null;
    }

    protected override void Update()
    {
        if (_rows.Count <= visibleRows) { _dragging = false; return; }
        if (Input.GetKeyDown(KeyNames.Down)) ScrollBy(1);
        if (Input.GetKeyDown(KeyNames.Up)) ScrollBy(-1);
        if (Input.ScrollDelta == 0 && !Input.PointerDown && !_dragging) return;
        if (Input.ScrollDelta != 0 && Over(Input.PointerPosition))
        {
            _wheel -= Input.ScrollDelta * 3;
            var whole = (int)_wheel;
            _wheel -= whole;
            ScrollBy(whole);
        }
        if (Input.PointerDown && Over(Input.PointerPosition))
        {
            _dragging = true;
            _dragStartY = Input.PointerPosition.Y;
            _dragStartOffset = Offset;
        }
        if (_dragging && Input.PointerHeld)
            ScrollTo(_dragStartOffset - (int)MathF.Round((Input.PointerPosition.Y - _dragStartY) / rowHeight));
        if (!Input.PointerHeld) _dragging = false;
    }
}
