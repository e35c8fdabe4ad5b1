/*
 * Pins down which addresses may be opened and how an accepted one reaches the operating system.
 * BrowserAddress is tested directly, then SystemBrowser through its constructor, which takes a
 * writer for error text and a delegate that receives the start info, so the launch can be
 * inspected without running a program. RecordingBrowser is held to the same accept-or-refuse
 * decision.
 */
using Crumbo.Platform.Services;
using Crumbo.Platform.Testing;

namespace Crumbo.Platform.Tests.Services;

public sealed class BrowserTests
{
    [Theory]
    [InlineData("https://crumbo.example/privacy", true)]
    [InlineData("http://crumbo.example/", true)]
    [InlineData("HTTPS://Crumbo.Example/Store?id=1&x=%20y#top", true)]
    [InlineData("https://crumbo.example:8443/a/b", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("JavaScript://crumbo.example/%0Aalert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://crumbo.example/file", false)]
    [InlineData("mailto:someone@crumbo.example", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("/privacy", false)]
    [InlineData("crumbo.example/privacy", false)]
    [InlineData("//crumbo.example/privacy", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("https://crumbo.example/a b", false)]
    [InlineData(" https://crumbo.example/", false)]
    [InlineData("https://crumbo.example/\n--help", false)]
    [InlineData("https://crumbo.example/\u0000", false)]
    [InlineData("-https://crumbo.example/", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_accepted(string address, bool accepted)
    {
        Assert.Equal(accepted, BrowserAddress.TryValidate(address, out var uri, out var reason));
        // The outputs must agree with the result: a uri exactly on success, a non-empty reason
        // exactly on refusal.
        Assert.Equal(accepted, uri is not null);
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Fact]
    public void Overlong_addresses_are_refused()
    {
        // The prefix makes this MaxLength + 23 characters, and nothing but the length is wrong
        // with it.
        var address = "https://crumbo.example/" + new string('a', BrowserAddress.MaxLength);
        Assert.False(BrowserAddress.IsAllowed(address));
    }

    [Fact]
    public void The_system_browser_refuses_and_reports_a_bad_address_without_starting_anything()
    {
        var errors = new StringWriter();
        var started = 0;
        var browser = new SystemBrowser(errors, _ => { started++; return true; });

        Assert.False(browser.Open("file:///etc/passwd"));

        Assert.Equal(0, started);
        Assert.Contains("file:///etc/passwd", errors.ToString());
    }

    [Fact]
    public void The_address_is_handed_over_as_one_argument_and_never_through_a_shell()
    {
        System.Diagnostics.ProcessStartInfo? seen = null;
        var browser = new SystemBrowser(new StringWriter(), info => { seen = info; return true; });

        const string address = "https://crumbo.example/store?a=1&b=$(id);x|y";
        Assert.True(browser.Open(address));
        // Uri may percent-encode the "|", so the expected text is its normalised form; the next
        // check shows that "&", "$(id)" and ";" survive unchanged.
        var expected = new Uri(address).AbsoluteUri;
        Assert.StartsWith("https://crumbo.example/store?a=1&b=$(id);x", expected);

        Assert.NotNull(seen);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(seen!.UseShellExecute);
            Assert.Equal(expected, seen.FileName);
        }
        else
        {
            // An ArgumentList entry reaches the program as one argument, so "&" and ";" in the
            // address cannot split it.
            Assert.False(seen!.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", seen.FileName);
            Assert.Equal("", seen.Arguments);
            Assert.Equal(new[] { expected }, seen.ArgumentList);
        }
    }

    [Fact]
    public void A_program_that_cannot_start_is_reported_as_a_failure()
    {
        var errors = new StringWriter();
        // Process.Start throws this exception type when a program cannot be run; Open must turn it
        // into false plus a message naming the address.
        var browser = new SystemBrowser(errors, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        Assert.False(browser.Open("https://crumbo.example/"));
        Assert.Contains("https://crumbo.example/", errors.ToString());
    }

    [Fact]
    public void The_recording_browser_records_every_request_and_applies_the_same_check()
    {
        var browser = new RecordingBrowser();

        Assert.True(browser.Open("https://crumbo.example/a"));
        Assert.False(browser.Open("javascript:void(0)"));
        Assert.True(browser.Open("http://crumbo.example/b"));

        // Requests keeps refused addresses too, in call order, while Opened holds just the
        // accepted ones.
        Assert.Equal(new[] { "https://crumbo.example/a", "javascript:void(0)", "http://crumbo.example/b" }, browser.Requests.Select(r => r.Address));
        Assert.Equal(new[] { "https://crumbo.example/a", "http://crumbo.example/b" }, browser.Opened);
        Assert.NotNull(browser.Requests[1].RefusalReason);
    }
}
