using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Match;
using Malletra.Movement;

namespace Malletra.Computer;

/// <summary>
/// The computer at one end of the table: each frame it looks at the puck and drags its mallet
/// through the same control a player's pointer drives, at no more than a player's speed. It
/// never touches the puck but with the mallet.
/// </summary>
internal sealed class ComputerPlayer : Component
{
    internal required InputMovementController _movement;
    internal required Transform _puck;
    internal required Transform _opponent;
    internal required MatchEvents _events;
    internal required TableModel _table;
    internal required ComputerLevel _level;

    /// <summary>-1 for the left end of the table, 1 for the right.</summary>
    internal required float _side;

    private ComputerBrain? _brain;
    private bool _playing;

    public ComputerBrain Brain => _brain ?? throw new InvalidOperationException("The computer player is not created yet.");

    public ComputerLevel Level => _level;

    protected override void OnCreate()
    {
        // Seeded from the game's generator, so a seeded run plays the same again.
        _brain = new ComputerBrain(_table, _level, Host.Random.Next());
        _movement.TakeOver();
        Bind<GoalEvent>(h => _events.OnGoal += h, h => _events.OnGoal -= h, HandleGoal);
    }

    protected override void OnUpdate()
    {
        var brain = Brain;
        double time = Host.Time.Time;
        brain.Sight.See(time, Local(_puck.Position));
        if (!_movement.CanMove)
        {
            if (_playing)
            {
                brain.Reset();
            }
            _playing = false;
            return;
        }
        _playing = true;
        var target = brain.Decide(time, Host.Time.DeltaTime, Local(_movement.Transform.Position), Local(_opponent.Position));
        _movement.Steer(Local(new Vector3(target, 0f)));
    }

    private void HandleGoal(GoalEvent goal) => HearScore(goal.Score.LeftPlayer, goal.Score.RightPlayer);

    /// <summary>The score as it stands, from this table's goals or from the host's on a joining one.</summary>
    public void HearScore(uint left, uint right)
    {
        int own = (int)Math.Min(_side > 0f ? right : left, int.MaxValue);
        int opponent = (int)Math.Min(_side > 0f ? left : right, int.MaxValue);
        Brain.ScoreChanged(own, opponent);
    }

    /// <summary>Between the world and the computer's own frame, where its goal is at +x; the same both ways.</summary>
    private Vector2 Local(Vector3 point) => new(point.X * _side, point.Y);
}
