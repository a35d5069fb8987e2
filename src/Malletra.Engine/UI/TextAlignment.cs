/*
 * Places text along either axis: Start is left or top, before rotation.
 */
namespace Malletra.Engine.UI;

public enum TextAlignment
{
    Start,
    Center,
    End,
}
