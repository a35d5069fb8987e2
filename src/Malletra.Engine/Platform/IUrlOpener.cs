using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Platform;

/// <summary>The platform's way of opening a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens an absolute http or https address, already checked. Reports a failure in
    /// <paramref name="log"/> and returns false instead of throwing.
    /// </summary>
    bool Open(Uri address, DebugLog log);
}
