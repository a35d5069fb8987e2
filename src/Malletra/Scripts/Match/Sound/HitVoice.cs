namespace Malletra.Match.Sound;

/// <summary>How one knock of the puck is played: the soft and the hard take layered at these gains, at one pitch, placed across the stereo field.</summary>
internal readonly record struct HitVoice(float SoftGain, float HardGain, float Pitch, float Pan)
{
    public bool IsSilent => SoftGain <= 0f && HardGain <= 0f;
}
