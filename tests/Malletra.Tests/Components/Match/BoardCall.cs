using Malletra.Match;

namespace Malletra.Tests.Components.Match;

/// <summary>One call on the announcement board, as a theory row: a public test takes it, though the board is the game's own.</summary>
public sealed class BoardCall
{
    internal BoardCall(Func<AnnouncementBoard, CancellationToken, Task> call)
    {
        Call = call;
    }

    internal Func<AnnouncementBoard, CancellationToken, Task> Call { get; }
}
