namespace Malletra.Engine.Platform;

/// <summary>The game's say over the back key, asked before the application quits on it.</summary>
public interface IBackKeyHandler
{
    /// <summary>Takes one press in the input phase: true when the game acts on it, false to let the application quit.</summary>
    bool TakeBack();
}
