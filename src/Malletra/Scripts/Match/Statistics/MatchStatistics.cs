using System.Numerics;

namespace Malletra.Match.Statistics;

/// <summary>
/// The story of a match, told from its touches and goals. A shot on goal is a strike of the puck by
/// a player's mallet that either scores or is saved. A save is the defender's mallet touching a puck
/// the opponent struck last while, just before the touch, it was moving towards the defender's goal
/// line on a straight path that would cross it inside the mouth (a bank shot counts once it comes off
/// the rail on target). A shot the defender touches and still lets in is the shooter's goal and no
/// save, however many touches the defender had before it went in. An own goal that no shot of the opponent's led to, or a puck nobody struck, is nobody's
/// shot. The fastest shot is the puck's speed just after the strike.
/// </summary>
internal sealed class MatchStatistics
{
    private readonly float _goalLine;
    private readonly float _mouthHalfWidth;
    private Player? _striker;
    private float _strikeSpeed;
    private bool _strikeCounted;

    // The strike before the last touch, and whether that touch was a save: a shot touched on its way
    // in is still the shooter's.
    private Player? _shooter;
    private float _shotSpeed;
    private bool _shotCounted;

    // The last save, until the shooter touches the puck again or play restarts: if the shot it
    // stopped goes in after all (the defender's later touches included), it was no save.
    private (Player Shooter, Player Defender)? _pendingSave;
    private int _leftGoalsWithoutShot;
    private int _rightGoalsWithoutShot;

    /// <param name="goalLine">Distance of each goal line from the centre; the left player defends −x.</param>
    public MatchStatistics(float goalLine, float mouthHalfWidth)
    {
        _goalLine = goalLine;
        _mouthHalfWidth = mouthHalfWidth;
    }

    public PlayerStatistics Left { get; private set; }

    public PlayerStatistics Right { get; private set; }

    /// <summary>The fastest shot on goal's speed in world units a second, 0 before the first.</summary>
    public float FastestShot { get; private set; }

    /// <summary>Who took the fastest shot; null before the first.</summary>
    public Player? FastestShooter { get; private set; }

    /// <summary>A mallet touched the puck: its position and velocity just before, and its velocity just after.</summary>
    public void Touch(Player player, Vector2 position, Vector2 velocityBefore, Vector2 velocityAfter)
    {
        (_shooter, _shotSpeed, _shotCounted) = (_striker, _strikeSpeed, _strikeCounted);
        if (_pendingSave is { Shooter: var shooter } && shooter == player)
        {
            _pendingSave = null;
        }
        if (_striker is { } striker && striker != player && !_strikeCounted && IsOnTarget(player, position, velocityBefore))
        {
            CountShot(striker);
            Add(player, saves: 1);
            _pendingSave = (striker, player);
        }
        _striker = player;
        _strikeSpeed = velocityAfter.Length();
        _strikeCounted = false;
    }

    /// <summary>A goal for <paramref name="scorer"/>; the puck is placed again afterwards, so every strike before it is over.</summary>
    public void Goal(Player scorer)
    {
        bool fromShot = true;
        if (_pendingSave is { Shooter: var shooter, Defender: var defender } && shooter == scorer)
        {
            // The saved shot went in after all: a goal, and no save.
            Add(defender, saves: -1);
        }
        else if (_striker == scorer && !_strikeCounted)
        {
            CountShot(scorer);
        }
        else if (_striker is { } toucher && toucher != scorer && _shooter == scorer && !_shotCounted)
        {
            // The defender got a touch to the scorer's shot and no more.
            _strikeSpeed = _shotSpeed;
            CountShot(scorer);
        }
        else
        {
            fromShot = false;
        }
        if (!fromShot)
        {
            _ = scorer == Player.LeftPlayer ? ++_leftGoalsWithoutShot : ++_rightGoalsWithoutShot;
        }
        _striker = null;
        _shooter = null;
        _pendingSave = null;
    }

    /// <summary>Goals for <paramref name="scorer"/> that no shot of theirs led to: own goals, a puck nobody struck.</summary>
    public int GoalsWithoutShot(Player scorer) => scorer == Player.LeftPlayer ? _leftGoalsWithoutShot : _rightGoalsWithoutShot;

    /// <summary>The puck was placed by hand (a face-off): the last strike is over.</summary>
    public void Regroup() => (_striker, _shooter, _pendingSave) = (null, null, null);

    public PlayerStatistics Of(Player player) => player == Player.LeftPlayer ? Left : Right;

    /// <summary>The numbers as they stand, for the end popup and an online joiner's.</summary>
    public StatisticsFigures Figures => new(Left, Right, FastestShot, FastestShooter);

    /// <summary>The lines under the end popup's result, player 1's figure first; speeds in km/h at <paramref name="metresPerUnit"/>.</summary>
    public string Describe(float metresPerUnit) => Figures.Describe(metresPerUnit);

    private bool IsOnTarget(Player defender, Vector2 position, Vector2 velocity)
    {
        float line = defender == Player.LeftPlayer ? -_goalLine : _goalLine;
        float towards = (line - position.X) * velocity.X;
        if (towards <= 0f)
        {
            return false;
        }
        float y = position.Y + velocity.Y * ((line - position.X) / velocity.X);
        return MathF.Abs(y) <= _mouthHalfWidth;
    }

    private void CountShot(Player shooter)
    {
        _strikeCounted = true;
        Add(shooter, shots: 1);
        if (_strikeSpeed > FastestShot)
        {
            FastestShot = _strikeSpeed;
            FastestShooter = shooter;
        }
    }

    private void Add(Player player, int shots = 0, int saves = 0)
    {
        var now = Of(player);
        var next = new PlayerStatistics(now.ShotsOnGoal + shots, now.Saves + saves);
        if (player == Player.LeftPlayer)
        {
            Left = next;
        }
        else
        {
            Right = next;
        }
    }
}
