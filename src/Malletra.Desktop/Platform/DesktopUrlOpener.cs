using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;

namespace Malletra.Desktop.Platform;

/// <summary>
/// Opens web addresses with the desktop's own opener. The address is always a single argument of
/// a program started directly, never part of a shell command, so nothing in it is interpreted.
/// </summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(Uri address, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(log);
        var start = CreateStartInfo(address, CurrentPlatform());
        try
        {
            // Not waited for: the opener hands the address to the browser and leaves, and the runtime reaps it.
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception error) when (error is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write($"Could not open {address.AbsoluteUri}: {start.FileName} did not start ({error.Message}).");
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri address, OSPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(address);
        ProcessStartInfo start;
        if (platform == OSPlatform.Windows)
        {
            // Full path, so a rundll32 planted in the working folder is never the one started.
            start = new ProcessStartInfo(Path.Combine(Environment.SystemDirectory, "rundll32.exe"));
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (platform == OSPlatform.OSX)
        {
            start = new ProcessStartInfo("/usr/bin/open");
        }
        else
        {
            // Where it lives differs between distributions: found on the PATH.
            start = new ProcessStartInfo("xdg-open");
        }
        start.ArgumentList.Add(address.AbsoluteUri);
        start.UseShellExecute = false;
        start.CreateNoWindow = true;
        return start;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
