using Malletra.Engine.Audio;
using Malletra.Engine.Objects;

namespace Malletra.Match.Managers;

/// <summary>
/// A second take of the arena's bed on the other side of the stereo field, following the first's
/// volume and playing as it plays: two unrelated takes, one each side, make the building wide.
/// </summary>
internal sealed class LoopTwin : Component
{
    internal required AudioSource _leader;
    internal required AudioSource _twin;

    protected override void OnUpdate()
    {
        _twin.Volume = _leader.Volume;
        if (_leader.IsPlaying && !_twin.IsPlaying)
        {
            _twin.Play();
        }
        else if (_leader.IsStopped && !_twin.IsStopped)
        {
            _twin.Stop();
        }
    }
}
