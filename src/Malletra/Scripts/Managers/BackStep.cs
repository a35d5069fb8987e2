namespace Malletra.Managers;

/// <summary>What one press of the back key does, as the game manager's chain decides it.</summary>
internal enum BackStep
{
    /// <summary>Nothing is on screen to go back from: the application quits.</summary>
    Quit = 0,

    /// <summary>A scene change is under way: the press is dropped.</summary>
    Ignore = 1,

    /// <summary>The online popup over the menu closes, and with it a wait or a connection attempt.</summary>
    ClosePopup = 2,

    /// <summary>A sub-menu returns to the main menu.</summary>
    BackToMainMenu = 3,

    /// <summary>The match is left for the menu.</summary>
    LeaveMatch = 4,
}
