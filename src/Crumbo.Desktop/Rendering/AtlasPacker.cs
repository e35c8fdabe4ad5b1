namespace Crumbo.Desktop.Rendering;

/// <summary>
/// Places pictures on square atlas pages by shelves: tallest first, left to right along a shelf, a new shelf
/// under the last when a row is full, a new page when the page is. Every picture keeps a gutter of
/// <see cref="Gutter"/> texels on each side, and starts on a multiple of <see cref="Gutter"/>, so that
/// the first mip levels of a page still hold each picture apart from its neighbours, aligned as its own
/// texture's would be.
/// </summary>
public static class AtlasPacker
{
    /// <summary>Texels kept free around each picture (filled with its edge by the page's maker).</summary>
    public const int Gutter = 8;

    /// <summary>The side of a page.</summary>
    public const int PageSide = 2048;

    /// <summary>Pictures wider or taller than this keep a texture of their own.</summary>
    public const int Largest = 512;

    /// <summary>A page: its size (the smallest power of two that holds what it carries) and each picture's top left, by index.</summary>
    public sealed record Page(int Width, int Height, IReadOnlyList<(int Index, (int X, int Y) At)> Places);

    public static List<Page> Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var pages = new List<Page>();
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ThenBy(i => i).ToList();
        var places = new List<(int, (int, int))>();
        int x = 0, y = 0, shelf = 0, usedW = 0, usedH = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w > Largest || h > Largest || w <= 0 || h <= 0) throw new ArgumentException($"picture {i} ({w}×{h}) does not go on a page");
            var slotW = Align(w + 2 * Gutter);
            var slotH = Align(h + 2 * Gutter);
            if (x + slotW > PageSide) { x = 0; y += shelf; shelf = 0; }
            if (y + slotH > PageSide)
            {
                pages.Add(Finish(places, usedW, usedH));
                places = new List<(int, (int, int))>();
                x = y = shelf = usedW = usedH = 0;
            }
            places.Add((i, (x + Gutter, y + Gutter)));
            x += slotW;
            shelf = Math.Max(shelf, slotH);
            usedW = Math.Max(usedW, x);
            usedH = Math.Max(usedH, y + slotH);
        }
        if (places.Count > 0) pages.Add(Finish(places, usedW, usedH));
        return pages;
    }

    private static int Align(int n) => (n + Gutter - 1) / Gutter * Gutter;

    /// <summary>Where the room kept for a picture of <paramref name="size"/> placed at <paramref name="at"/> ends (along one axis): its gutter and the rounding up to the grid.</summary>
    public static int SlotEnd(int at, int size) => at - Gutter + Align(size + 2 * Gutter);

    private static Page Finish(List<(int, (int, int))> places, int usedW, int usedH)
    {
        var w = 1;
        while (w < usedW) w *= 2;
        var h = 1;
        while (h < usedH) h *= 2;
        return new Page(w, h, places);
    }
}
