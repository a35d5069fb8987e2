namespace Malletra.Engine.Input;

/// <summary>Keys the engine knows, with stable codes: the back key is Escape, code 27.</summary>
public enum Key
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    /// <summary>The keyboard's Pause key; a gamepad's Start button taps it too.</summary>
    Pause = 19,
    Enter = 13,
    Escape = 27,
    Space = 32,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Up = 273,
    Down = 274,
    Right = 275,
    Left = 276,
    Home = 278,
    End = 279,
    F11 = 292,
    LeftShift = 304,
    RightShift = 303,
}
