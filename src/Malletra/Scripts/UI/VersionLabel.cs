using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.UI;

/// <summary>Shows the application's version.</summary>
public sealed class VersionLabel : Component
{
    internal Text _label = null!;

    protected override void OnCreate() => _label.Value = "VERSION " + Host.Application.Version;
}
