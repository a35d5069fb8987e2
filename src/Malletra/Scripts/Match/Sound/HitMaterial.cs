namespace Malletra.Match.Sound;

/// <summary>What the puck struck, as it sounds: a mallet, a rail, or a goal post.</summary>
internal enum HitMaterial
{
    Mallet = 0,
    Rail = 1,
    Post = 2,
}
