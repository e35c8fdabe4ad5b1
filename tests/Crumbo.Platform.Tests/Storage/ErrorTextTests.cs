/*
 * Specifies how untrusted text is made fit for a single line of an error message. Quote wraps a
 * name in quotation marks and escapes quotes and backslashes, while OneLine leaves both alone;
 * each escapes control characters and lone surrogates. Both cut long input and append its original
 * length.
 */
using Crumbo.Platform.Storage;

namespace Crumbo.Platform.Tests.Storage;

public sealed class ErrorTextTests
{
    public static TheoryData<string, string, string> Names => new()
    {
        { "plain", "Level", "\"Level\"" },
        { "newline", "Lev\nel", "\"Lev\\nel\"" },
        { "carriage return and tab", "a\r\tb", "\"a\\r\\tb\"" },
        { "terminal escape", "\u001B[2J\u001B[31mred", "\"\\x1B[2J\\x1B[31mred\"" },
        { "quote and backslash", "a\"b\\c", "\"a\\\"b\\\\c\"" },
        { "line separator", "a\u2028b", "\"a\\u2028b\"" },
        { "direction override", "abc\u202Edcba", "\"abc\\u202Edcba\"" },
        { "C1 control", "a\u009Bb", "\"a\\x9Bb\"" },
        { "letters of any script kept", "Zoë 木 😀", "\"Zoë 木 😀\"" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_quoted_name_is_escaped_into_one_line(string caseName, string name, string expected)
    {
        Assert.Equal(expected, ErrorText.Quote(name));
        Assert.NotNull(caseName);
    }

    [Fact]
    public void A_lone_surrogate_is_escaped()
    {
        // Half a pair is escaped whether it sits mid-text or at the end, unlike the complete emoji
        // pair above, which is kept.
        Assert.Equal("\"a\\uD800b\"", ErrorText.Quote("a" + (char)0xD800 + "b"));
        Assert.Equal("a\\uDC00", ErrorText.OneLine("a" + (char)0xDC00));
    }

    [Fact]
    public void A_megabyte_name_is_cut_and_its_length_told()
    {
        var name = new string('a', 1 << 20);

        var quoted = ErrorText.Quote(name);

        Assert.Equal("\"" + new string('a', ErrorText.NameLength) + "…\" (1048576 characters)", quoted);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // The emoji's first half takes the last position within NameLength, so a plain cut would
        // keep half a pair; the result is one character shorter instead.
        var name = new string('a', ErrorText.NameLength - 1) + "😀tail";

        var quoted = ErrorText.Quote(name);

        Assert.Equal("\"" + new string('a', ErrorText.NameLength - 1) + "…\" (" + name.Length + " characters)", quoted);
    }

    [Theory]
    [InlineData("plain message, \"quoted\" \\ kept", "plain message, \"quoted\" \\ kept")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("bell\u0007 and escape\u001B[0m", "bell\\x07 and escape\\x1B[0m")]
    public void A_message_is_made_one_line_leaving_quotes_and_backslashes(string message, string expected)
    {
        Assert.Equal(expected, ErrorText.OneLine(message));
        // Escaping twice must change nothing, which holds because OneLine does not escape the
        // backslashes it has added.
        Assert.Equal(expected, ErrorText.OneLine(ErrorText.OneLine(message)));
    }

    [Fact]
    public void A_long_message_is_cut()
    {
        // The newline is character 5001, beyond the cut, so it shows up in the count but not as an
        // escape.
        var line = ErrorText.OneLine(new string('x', 5000) + "\n");

        Assert.Equal(new string('x', ErrorText.MessageLength) + "… (5001 characters)", line);
    }
}
