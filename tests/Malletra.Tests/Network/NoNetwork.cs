using System.Runtime.InteropServices;

namespace Malletra.Tests.Network;

/// <summary>
/// Runs a test body on a thread of its own inside a fresh, empty network namespace (not even
/// loopback is up, as with every interface down): sockets it opens send nowhere. The namespace
/// goes with the thread and its sockets. Linux only, and only where namespaces may be made (root).
/// </summary>
internal static partial class NoNetwork
{
    private const int CloneNewNet = 0x40000000;

    private static readonly Lazy<string?> Missing = new(Probe);

    /// <summary>Why the tests cannot make a namespace here, or null when they can.</summary>
    public static string? MissingReason => Missing.Value;

    public static void Run(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                if (Unshare(CloneNewNet) != 0)
                {
                    throw new InvalidOperationException($"unshare failed: {Marshal.GetLastPInvokeError()}");
                }
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Network namespaces are Linux's.";
        }
        int result = -1;
        var thread = new Thread(() => result = Unshare(CloneNewNet));
        thread.Start();
        thread.Join();
        return result == 0 ? null : "This user may not make a network namespace (not root).";
    }

    [LibraryImport("libc", EntryPoint = "unshare", SetLastError = true)]
    private static partial int Unshare(int flags);
}
