/*
 * Tells InputState whether to hold, reposition or release a pointer.
 */
namespace Malletra.Engine.Input;

public enum PointerEventKind
{
    Down,
    /// <summary>
    /// Without an earlier Down, this starts no hold.
    /// </summary>
    Move,
    Up,
}
