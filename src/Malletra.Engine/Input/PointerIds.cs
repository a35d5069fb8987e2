namespace Malletra.Engine.Input;

/// <summary>Who a pointer is: the mouse, a finger, or a keyboard or gamepad steering a mallet.</summary>
public static class PointerIds
{
    public const int Mouse = 0;

    /// <summary>Touch point n is pointer <c>FirstTouch + n</c>.</summary>
    public const int FirstTouch = 100;

    /// <summary>The keyboard pressing the selected element of a menu.</summary>
    public const int Keyboard = 900;

    /// <summary>Virtual pointers driven by keys or gamepads start here.</summary>
    public const int FirstVirtual = 1000;
}
