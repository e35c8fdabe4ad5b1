namespace Crumbo.Desktop.Rendering;

/// <summary>Breaks a label into lines: at its own line breaks, and between words where a line would be wider than the room.</summary>
public static class TextLayout
{
    /// <param name="measure">The width of a piece of text in pixels.</param>
    /// <param name="maxWidth">The room; no wrapping when 0 or less. A single word wider than the room keeps its own line.</param>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0 || measure(raw) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            var current = "";
            foreach (var word in raw.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>The end of <paramref name="text"/> that fits in <paramref name="maxWidth"/> (an input field shows where the caret is).</summary>
    public static string TailThatFits(string text, float maxWidth, Func<string, float> measure)
    {
        if (maxWidth <= 0 || measure(text) <= maxWidth) return text;
        var lo = 0;
        var hi = text.Length;
        // the smallest start index whose tail fits
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (measure(text[mid..]) <= maxWidth) hi = mid;
            else lo = mid + 1;
        }
        return text[lo..];
    }
}
