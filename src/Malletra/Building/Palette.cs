/*
 * Holds the colours that the scene builders, the button tints and the icon renderer share, so a
 * change here shows in all of those that use it.
 */
using Malletra.Engine.Rendering;

namespace Malletra.Building;

/// <summary>The game's colours: a night arena, cyan for player 1, coral for player 2.</summary>
internal static class Palette
{
    public static readonly Color Night = Color.FromBytes(10, 14, 28);
    public static readonly Color Rail = Color.FromBytes(46, 58, 92);
    public static readonly Color RailEdge = Color.FromBytes(120, 140, 200);
    public static readonly Color Ice = Color.FromBytes(18, 34, 58);
    /// <summary>
    /// Alpha 150 of 255, about 0.59, lets the ice show through: GameIcon multiplies it by the
    /// line's coverage before blending.
    /// </summary>
    public static readonly Color IceLine = Color.FromBytes(70, 110, 170, 150);
    public static readonly Color Pocket = Color.FromBytes(4, 6, 14);
    public static readonly Color PlayerOne = Color.FromBytes(40, 220, 255);
    public static readonly Color PlayerTwo = Color.FromBytes(255, 96, 110);
    public static readonly Color Puck = Color.FromBytes(255, 236, 150);
    public static readonly Color Text = Color.FromBytes(236, 242, 255);
    public static readonly Color TextDim = Color.FromBytes(150, 165, 200);
    public static readonly Color Panel = Color.FromBytes(22, 28, 52, 240);
    public static readonly Color Button = Color.FromBytes(44, 60, 110);
    public static readonly Color ButtonHover = Color.FromBytes(64, 88, 150);
    public static readonly Color ButtonPressed = Color.FromBytes(30, 40, 80);
    public static readonly Color Accent = Color.FromBytes(255, 200, 60);
    // Deep enough that white lettering reads at 4.5:1 or better in every state.
    public static readonly Color Go = Color.FromBytes(14, 112, 88);
    /// <summary>
    /// The lightest of the three Go tints, so it sets the contrast limit: about 5.5:1 under pure
    /// white and 4.9:1 under Text. Check both again before lightening it.
    /// </summary>
    public static readonly Color GoHover = Color.FromBytes(16, 119, 93);
    public static readonly Color GoPressed = Color.FromBytes(10, 86, 68);
}
