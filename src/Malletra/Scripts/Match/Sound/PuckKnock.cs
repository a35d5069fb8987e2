using System.Numerics;

namespace Malletra.Match.Sound;

/// <summary>The puck's knocks on its own voices, in turn: as hard as the impact, and one of each material in a short spell.</summary>
internal sealed class PuckKnock(Puck puck) : IPuckKnock
{
    private readonly KnockSpacing _spacing = new();
    private int _next;

    public (bool Knocked, bool Hard) Knock(bool mallet, Vector2 point, float speed, double now)
    {
        var voices = puck._audioSources;
        if (_next >= voices.Length)
        {
            _next = 0;
        }
        var material = HitSound.MaterialOf(mallet, point);
        var voice = HitSound.For(speed, puck._topSpeed, material, point.X);
        if (voice.IsSilent || !_spacing.Take(material, voice, now))
        {
            return (false, false);
        }
        HitSound.Play(voices[_next], voice, puck._normalHitClips, puck._hardHitClips);
        _next++;
        return (true, voice.HardGain > 0f);
    }
}
