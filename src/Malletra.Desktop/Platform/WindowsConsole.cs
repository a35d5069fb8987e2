using System.Runtime.InteropServices;

namespace Malletra.Desktop.Platform;

/// <summary>
/// The Windows build is a GUI program, so Explorer opens no console beside it; started from a
/// console, it takes that console for its output (--version, --help, --headless's result line).
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Before anything is written: the console streams bind their handles on first use.</summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // False when started from Explorer, where there is no console to take: then nothing changes.
            _ = AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
