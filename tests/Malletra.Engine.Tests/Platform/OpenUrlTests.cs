/*
 * Tests which addresses the application services pass on to the platform's URL opener and how
 * refusals and failures are logged. Accepted addresses must arrive as a single Uri with nothing
 * logged, while refused ones must leave the opener untouched. The remaining tests cover an opener
 * that is absent, throws or reports failure: each time OpenUrl returns false and logs one line.
 */
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;

namespace Malletra.Engine.Tests.Platform;

public class OpenUrlTests
{
    /// <summary>
    /// The test framework creates a new instance for each case, so the log and the opener start
    /// empty and the exact counts below hold.
    /// </summary>
    private readonly DebugLog _log = new();
    private readonly RecordingUrlOpener _opener = new();

    /// <summary>
    /// The expected text is the normalised form: scheme and host become lower case while the path
    /// keeps its case, an empty path becomes "/", and backtick, bar and quote are percent-encoded.
    /// Characters such as ; $ and &amp; stay as they are, since the address travels as one value.
    /// </summary>
    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/credits", "http://example.com/credits")]
    [InlineData("HTTPS://Example.COM/Rules", "https://example.com/Rules")]
    [InlineData("https://example.com:8443/a/b?q=1&r=2#top", "https://example.com:8443/a/b?q=1&r=2#top")]
    [InlineData("https://example.com/x;rm$(id)'&`y`|z", "https://example.com/x;rm$(id)'&%60y%60%7Cz")]
    [InlineData("https://example.com/\"quoted\"", "https://example.com/%22quoted%22")]
    [InlineData("http://[::1]:8080/", "http://[::1]:8080/")]
    public void An_http_or_https_address_reaches_the_opener_whole_as_one_address(string url, string handedOver)
    {
        var services = new ApplicationServices("1.0", _log, _opener);

        Assert.True(services.OpenUrl(url));

        Uri opened = Assert.Single(_opener.Opened);
        Assert.Equal(handedOver, opened.AbsoluteUri);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The rows cover missing text, other schemes, relative or hostless addresses, and white space,
    /// control or invisible characters. Uri parsing trims outer spaces by itself, so the two rows
    /// with them are refused only if the raw text is examined.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/etc/passwd")]
    [InlineData("credits.html")]
    [InlineData("//example.com/protocol-relative")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com ")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\u00A0x")]
    [InlineData("https://example.com/\tx")]
    [InlineData("https://example.com/\nhttps://evil.example")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/\u001B[31mred")]
    [InlineData("https://example.com/\u200Bx")]
    [InlineData("https://example.com/\u202Egpj.exe")]
    public void Anything_else_is_refused_with_one_log_line_and_opens_nothing(string? url)
    {
        var services = new ApplicationServices("1.0", _log, _opener);

        Assert.False(services.OpenUrl(url!));

        Assert.Empty(_opener.Opened);
        // A single entry is required even for the address that contains a line break.
        string line = Assert.Single(_log.Lines);
        Assert.StartsWith("Refused to open", line, StringComparison.Ordinal);
        // The address is the player's or a file's: it must not be able to forge log lines or colour the terminal.
        Assert.DoesNotContain(line, c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);
    }

    [Fact]
    public void Without_an_opener_a_good_address_is_reported_once_and_nothing_throws()
    {
        var services = new ApplicationServices("1.0", _log, urlOpener: null);

        Assert.False(services.OpenUrl("https://example.com/"));

        // The line has to carry the address itself, as nothing else will show it.
        Assert.Contains("https://example.com/", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_throws_is_reported_as_an_error_and_the_game_goes_on()
    {
        _opener.Throws = new InvalidOperationException("no desktop session");
        var services = new ApplicationServices("1.0", _log, _opener);

        Assert.False(services.OpenUrl("https://example.com/"));

        // The exception must not escape OpenUrl; it counts as one error, and its message appears
        // in the only line.
        Assert.Equal(1, _log.ErrorCount);
        Assert.Contains("no desktop session", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_could_not_start_makes_the_open_fail()
    {
        _opener.Succeeds = false;
        var services = new ApplicationServices("1.0", _log, _opener);

        Assert.False(services.OpenUrl("https://example.com/"));

        // The opener did receive the address here, so the false result comes from its own answer
        // and not from a refusal beforehand.
        Assert.Single(_opener.Opened);
        Assert.Single(_log.Lines);
    }
}
