namespace Malletra.Engine.Raylib;

/// <summary>Where the window was and how big, in screen pixels, and whether it was fullscreen when the game last quit.</summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool Fullscreen);
