namespace Malletra.Match.Sound;

/// <summary>
/// A puck squeezed between a mallet and a rail makes dozens of contacts in a frame: one knock of
/// each material is heard in a short spell, unless a later one is clearly harder.
/// </summary>
internal sealed class KnockSpacing
{
    /// <summary>The spell after a knock in which another of the same material is held back.</summary>
    public const double Spell = 0.04;

    /// <summary>How much harder (in gain) a knock in the spell must be to be heard anyway: about 6 dB.</summary>
    public const float Harder = 2f;

    private readonly double[] _at = [double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity];
    private readonly float[] _level = new float[3];

    /// <summary>Whether a knock of <paramref name="voice"/> on <paramref name="material"/> at <paramref name="now"/> should sound; notes it if so.</summary>
    public bool Take(HitMaterial material, in HitVoice voice, double now)
    {
        int i = (int)material;
        float level = voice.SoftGain + voice.HardGain;
        if (now - _at[i] < Spell && level < Harder * _level[i])
        {
            return false;
        }
        _at[i] = now;
        _level[i] = level;
        return true;
    }
}
