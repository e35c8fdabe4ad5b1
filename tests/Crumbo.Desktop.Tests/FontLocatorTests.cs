/*
 * Checks the order in which FontLocator.Locate looks for a usable font on each system, and what it
 * reports when there is none. Each test describes a machine through Probe, whose delegates answer
 * from dictionaries, so the result does not depend on the fonts or variables of the computer
 * running the tests. Locate returns the chosen path, or null together with a one-line error.
 */
using Crumbo.Desktop.Hosting;

namespace Crumbo.Desktop.Tests;

public class FontLocatorTests
{
    /// <summary>
    /// Candidates are judged by their opening bytes, not by their file names. Bitmap stands for a
    /// file that exists but must not be accepted.
    /// </summary>
    private static readonly byte[] TrueType = [0, 1, 0, 0];
    private static readonly byte[] OpenType = [(byte)'O', (byte)'T', (byte)'T', (byte)'O'];
    private static readonly byte[] Bitmap = [(byte)'S', (byte)'T', (byte)'A', (byte)'R'];

    /// <summary>
    /// A path missing from files yields a null header, which plays the part of a file that is not
    /// there. Leaving out env or fcMatch means no variable is set or fontconfig has no answer.
    /// </summary>
    private static FontProbe Probe(HostOs os, Dictionary<string, byte[]> files, Dictionary<string, string>? env = null, string? fcMatch = null) => new()
    {
        Os = os,
        Environment = name => env is not null && env.TryGetValue(name, out var v) ? v : null,
        ReadHeader = path => files.GetValueOrDefault(path),
        FontConfigMatch = () => fcMatch,
    };

    [Fact]
    public void The_environment_variable_wins_when_it_names_a_font()
    {
        // Fontconfig and a usual system folder both offer a valid font as well, so only the
        // variable's precedence can give /my/font.ttf.
        var probe = Probe(HostOs.Linux, new() { ["/my/font.ttf"] = TrueType, ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"] = TrueType },
            new() { ["CRUMBO_FONT"] = "/my/font.ttf" }, fcMatch: "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        Assert.Equal("/my/font.ttf", FontLocator.Locate(probe, out _));
    }

    [Fact]
    public void An_environment_variable_naming_no_font_is_an_error_even_when_the_system_has_one()
    {
        // The file exists but its header is no font's. Locate must stop here instead of falling
        // back to the valid DejaVu font, so that a wrong setting is noticed.
        var probe = Probe(HostOs.Linux, new() { ["/notes.txt"] = Bitmap, ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"] = TrueType },
            new() { ["CRUMBO_FONT"] = "/notes.txt" });
        Assert.Null(FontLocator.Locate(probe, out var error));
        Assert.Contains("CRUMBO_FONT", error);
        Assert.Contains("/notes.txt", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void On_linux_fontconfig_is_asked_first_and_its_answer_checked()
    {
        var found = Probe(HostOs.Linux, new() { ["/fc/Sans.otf"] = OpenType }, fcMatch: "/fc/Sans.otf");
        Assert.Equal("/fc/Sans.otf", FontLocator.Locate(found, out _));

        // a bitmap font from fontconfig is passed over for the usual places
        var fallback = Probe(HostOs.Linux, new() { ["/fc/fixed.pcf"] = Bitmap, ["/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf"] = TrueType },
            fcMatch: "/fc/fixed.pcf");
        Assert.Equal("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", FontLocator.Locate(fallback, out _));
    }

    [Fact]
    public void Windows_looks_in_its_fonts_folder()
    {
        // The folder comes from WINDIR, not from a fixed drive. Path.Combine builds the key with
        // the separator of the system running the test, and it has to equal the path Locate
        // builds.
        var arial = Path.Combine(@"D:\Win", "Fonts", "arial.ttf");
        var probe = Probe(HostOs.Windows, new() { [arial] = TrueType }, new() { ["WINDIR"] = @"D:\Win" });
        Assert.Equal(arial, FontLocator.Locate(probe, out _));
    }

    [Fact]
    public void MacOS_looks_in_the_system_folders()
    {
        // The header here is that of a font collection, a third kind that must be accepted beside
        // the two above.
        var probe = Probe(HostOs.MacOS, new() { ["/System/Library/Fonts/Helvetica.ttc"] = [(byte)'t', (byte)'t', (byte)'c', (byte)'f'] });
        Assert.Equal("/System/Library/Fonts/Helvetica.ttc", FontLocator.Locate(probe, out _));
    }

    /// <summary>
    /// Only Linux is told which package to install; the other two are pointed to the variable.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "install fonts-dejavu-core")]
    [InlineData(HostOs.Windows, "set CRUMBO_FONT")]
    [InlineData(HostOs.MacOS, "set CRUMBO_FONT")]
    public void No_font_at_all_says_what_to_do_in_one_line(HostOs os, string advice)
    {
        Assert.Null(FontLocator.Locate(Probe(os, new()), out var error));
        Assert.StartsWith("crumbo: no TrueType font found", error);
        Assert.Contains(advice, error);
        Assert.DoesNotContain('\n', error);
    }
}
