/*
 * Writes the version into the label once, on creation, and doesn't follow later changes.
 */
using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.UI;

/// <summary>Shows the application's version.</summary>
internal sealed class VersionLabel : Component
{
    internal required Text _label;

    protected override void OnCreate() => _label.Value = "VERSION " + Host.Application.Version;
}
