using Malletra.Engine.Input;
using Malletra.Engine.Objects;

namespace Malletra.UI;

/// <summary>Opens a web address when tapped.</summary>
internal sealed class URLClicker : Component, ITapReceiver
{
    internal required string _url;

    public void OnTap(PointerEvent pointer) => Host.Application.OpenUrl(_url);
}
