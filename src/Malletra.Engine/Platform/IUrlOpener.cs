namespace Malletra.Engine.Platform;

/// <summary>The platform's way of opening a web address in the user's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
