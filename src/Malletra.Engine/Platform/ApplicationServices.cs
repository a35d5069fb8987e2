using System.Globalization;
using System.Text;
using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Platform;

/// <summary>What the game asks of the application around it: version, frame rate, back key policy, web links, quitting.</summary>
public sealed class ApplicationServices
{
    private const int LoggedAddressLength = 200;

    private readonly DebugLog _log;
    private readonly IUrlOpener? _urlOpener;

    internal ApplicationServices(string version, DebugLog log, IUrlOpener? urlOpener)
    {
        ArgumentNullException.ThrowIfNull(log);
        Version = version;
        _log = log;
        _urlOpener = urlOpener;
    }

    public string Version { get; }

    /// <summary>Frames per second the backend paces to; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Asked first on each press of the back key; the application quits only when it declines the
    /// press. With none, the back key is the game's alone and never quits.
    /// </summary>
    public IBackKeyHandler? BackKey { get; set; }

    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>Whether the window has the keyboard focus; a headless host always has it. Only the backend sets it.</summary>
    public bool HasFocus { get; internal set; } = true;

    /// <summary>
    /// Raised when the process must end at once, outside the frame loop's own end (another program
    /// destroyed the window): only what needs no window may happen here, such as a goodbye to a peer.
    /// </summary>
    public event Action? Ending;

    /// <summary>Tells <see cref="Ending"/>'s listeners the process ends now; the backend calls it.</summary>
    public void End() => Ending?.Invoke();

    /// <summary>Asks the frame loop to end after this frame; safe from any thread (a signal's, say).</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>
    /// Opens an absolute http or https address in the user's browser. Anything else (other schemes,
    /// relative addresses, whitespace or control characters anywhere) is refused with a log line.
    /// Returns whether the address was handed to the platform; never throws.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryParseWebAddress(url, out var address, out string? reason))
        {
            _log.Write($"Refused to open {Describe(url)}: {reason}.");
            return false;
        }
        if (_urlOpener is null)
        {
            _log.Write($"Cannot open {address.AbsoluteUri}: this platform has no way to open web addresses.");
            return false;
        }
        try
        {
            return _urlOpener.Open(address, _log);
        }
        catch (Exception error)
        {
            _log.WriteError($"Opening {address.AbsoluteUri} failed", error);
            return false;
        }
    }

    internal static bool TryParseWebAddress(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? reason)
    {
        address = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }
        // Uri quietly trims or escapes these; an honest link holds none, and invisible ones can disguise where it goes.
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || IsHidden(c))
            {
                reason = "the address holds whitespace, control or invisible characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = "only http and https addresses are opened";
            return false;
        }
        if (parsed.Host.Length == 0)
        {
            reason = "the address names no host";
            return false;
        }
        address = parsed;
        reason = null;
        return true;
    }

    private static bool IsHidden(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format;

    /// <summary>The address as it can be shown on one log line: quoted, control characters escaped, cut short.</summary>
    private static string Describe(string? url)
    {
        if (url is null)
        {
            return "null";
        }
        var text = new StringBuilder("\"");
        foreach (char c in url.Length > LoggedAddressLength ? url[..LoggedAddressLength] : url)
        {
            if (IsHidden(c))
            {
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                text.Append(c);
            }
        }
        text.Append(url.Length > LoggedAddressLength ? "\"…" : "\"");
        return text.ToString();
    }
}
