using Malletra.Engine.Objects;

namespace Malletra.Utils;

/// <summary>Sets the application's frame rate when its scene comes up.</summary>
internal sealed class TargetFrameRateSetter : Component
{
    internal required int _targetFrameRate;

    protected override void OnCreate() => Host.Application.TargetFrameRate = _targetFrameRate;
}
