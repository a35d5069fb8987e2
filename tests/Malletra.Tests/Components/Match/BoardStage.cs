/*
 * Sets up an announcement board in a headless scene and records what it shows over time. The
 * constructor builds the group, the two texts and the board that drives them. Run starts an
 * announcement and steps the clock, returning the task with a timeline of samples. The stage is
 * owned here and goes with Dispose.
 */
using Malletra.Engine.UI;
using Malletra.Match;

namespace Malletra.Tests.Components.Match;

/// <summary>An announcement board on its own: a faded-out group and one text for each half.</summary>
internal sealed class BoardStage : IDisposable
{
    public const double Frame = 0.05;

    public BoardStage()
    {
        Stage = new ComponentStage(scene =>
        {
            Group = ComponentStage.Add<CanvasGroup>(scene, "Announcement Board");
            Group.Alpha = 0f;
            Left = ComponentStage.Add<Text>(scene, "Left Text", Group.GameObject);
            Right = ComponentStage.Add<Text>(scene, "Right Text", Group.GameObject);
            // Events can be handed over here because property initializers run before the
            // constructor's body.
            Board = Group.GameObject.AddComponent(new AnnouncementBoard { _canvas = Group, _leftText = Left, _rightText = Right, _events = Events });
        });
    }

    public ComponentStage Stage { get; }

    public AnnouncementBoard Board { get; private set; } = null!;

    /// <summary>The match events the board tells what it shows.</summary>
    public MatchEvents Events { get; } = new();

    public CanvasGroup Group { get; private set; } = null!;

    public Text Left { get; private set; } = null!;

    public Text Right { get; private set; } = null!;

    public (string Left, string Right) Texts => (Left.Value, Right.Value);

    /// <summary>Starts an announcement and samples the board after every frame for <paramref name="seconds"/>.</summary>
    public (Task Task, Timeline Timeline) Run(Func<AnnouncementBoard, Task> announce, double seconds)
    {
        var task = Stage.Start(() => announce(Board));
        // Taken before any frame runs, so the timeline starts at time 0 and holds one sample more
        // than there are frames.
        var first = new Sample(0, Group.Alpha, Left.Value, Right.Value, task.IsCompleted);
        // Rounded because the division can fall just short: 0.15 / 0.05 gives 2.9999999999999996,
        // which a plain cast would cut to 2.
        int frames = (int)Math.Round(seconds / Frame);
        int frame = 0;
        var samples = Stage.Record(frames, Frame, () => new Sample(++frame * Frame, Group.Alpha, Left.Value, Right.Value, task.IsCompleted));
        return (task, new Timeline([first, .. samples]));
    }

    public void Dispose() => Stage.Dispose();

    public readonly record struct Sample(double At, float Alpha, string Left, string Right, bool Done);
}
