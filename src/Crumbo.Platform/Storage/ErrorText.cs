using System.Globalization;
using System.Text;

namespace Crumbo.Platform.Storage;

/// <summary>
/// Text taken from a damaged file (a class or member name, a key, a decoder's message quoting the file)
/// made fit for a one-line error: control characters, line and paragraph separators, direction marks and
/// lone surrogates become escapes, and long text is cut, saying how long it was. A name with a newline, a
/// terminal escape or a megabyte of letters still gives one readable line.
/// </summary>
public static class ErrorText
{
    /// <summary>How many characters of a quoted name are shown.</summary>
    public const int NameLength = 64;

    /// <summary>How many characters of a whole message are shown.</summary>
    public const int MessageLength = 400;

    /// <summary>
    /// <paramref name="value"/> in double quotes, with quotes and backslashes escaped as well, at most
    /// <paramref name="maxLength"/> characters of it: <c>"Lev\nel"</c>, <c>"aaaa…" (1048576 characters)</c>.
    /// </summary>
    public static string Quote(string? value, int maxLength = NameLength)
    {
        if (value is null) return "null";
        var text = new StringBuilder(Math.Min(value.Length, maxLength) + 8);
        text.Append('"');
        var shown = Append(text, value, maxLength, escapeQuotes: true);
        text.Append('"');
        if (shown < value.Length) text.Append(CultureInfo.InvariantCulture, $" ({value.Length} characters)");
        return text.ToString();
    }

    /// <summary>
    /// <paramref name="message"/> as one line: what would break the line or drive the terminal is escaped
    /// (backslashes and quotes are kept as they are, so text already quoted reads the same), and text past
    /// <paramref name="maxLength"/> characters is cut with an ellipsis.
    /// </summary>
    public static string OneLine(string? message, int maxLength = MessageLength)
    {
        if (string.IsNullOrEmpty(message)) return message ?? "";
        if (message.Length <= maxLength && IsPlain(message)) return message;
        var text = new StringBuilder(Math.Min(message.Length, maxLength) + 8);
        var shown = Append(text, message, maxLength, escapeQuotes: false);
        if (shown < message.Length) text.Append(CultureInfo.InvariantCulture, $" ({message.Length} characters)");
        return text.ToString();
    }

    private static bool IsPlain(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text, i)) return false;
        }
        return true;
    }

    /// <summary>Appends at most <paramref name="maxLength"/> characters of <paramref name="value"/>, escaped; returns how many were taken.</summary>
    private static int Append(StringBuilder text, string value, int maxLength, bool escapeQuotes)
    {
        var take = Math.Min(value.Length, Math.Max(0, maxLength));
        // Never cut a surrogate pair in two.
        if (take > 0 && take < value.Length && char.IsHighSurrogate(value[take - 1]) && char.IsLowSurrogate(value[take])) take--;
        for (var i = 0; i < take; i++)
        {
            var c = value[i];
            if (escapeQuotes && c is '"' or '\\')
            {
                text.Append('\\').Append(c);
            }
            else if (NeedsEscape(value, i))
            {
                text.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => c <= 0xFF ? "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
                });
            }
            else
            {
                text.Append(c);
                if (char.IsHighSurrogate(c)) text.Append(value[++i]);
            }
        }
        if (take < value.Length) text.Append('…');
        return take;
    }

    private static bool NeedsEscape(string text, int i)
    {
        var c = text[i];
        if (c < 0x20 || c is >= '\u007F' and <= '\u009F') return true;
        // Line and paragraph separators, and the marks that reorder text on screen.
        if (c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        return char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1]));
    }
}
