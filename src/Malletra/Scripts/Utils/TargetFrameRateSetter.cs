using Malletra.Engine.Objects;

namespace Malletra.Utils;

/// <summary>Sets the application's frame rate when its scene comes up.</summary>
public sealed class TargetFrameRateSetter : Component
{
    internal int _targetFrameRate = 60;

    protected override void OnCreate() => Host.Application.TargetFrameRate = _targetFrameRate;
}
