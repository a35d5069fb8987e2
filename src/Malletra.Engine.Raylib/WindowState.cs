namespace Malletra.Engine.Raylib;

/// <summary>
/// The window as the game last quit: where its centre was on the desktop, the size it takes in
/// landscape (the match; the portrait menu turns it about its centre to fit), and whether it was fullscreen.
/// </summary>
public readonly record struct WindowState(int CentreX, int CentreY, int Width, int Height, bool Fullscreen);
