using System.Numerics;

namespace Malletra.Match.Statistics;

/// <summary>
/// The story of a match, told from its touches and goals. A shot on goal is a strike of the puck by
/// a player's mallet that either scores or is saved. A save is the defender's mallet touching a puck
/// the opponent struck last while, just before the touch, it was moving towards the defender's goal
/// line on a straight path that would cross it inside the mouth (a bank shot counts once it comes off
/// the rail on target). A shot the defender touches and still lets in is the shooter's goal and no
/// save. An own goal that no shot of the opponent's led to, or a puck nobody struck, is nobody's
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
    private bool _lastTouchSaved;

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
        _lastTouchSaved = false;
        if (_striker is { } striker && striker != player && !_strikeCounted && IsOnTarget(player, position, velocityBefore))
        {
            CountShot(striker);
            Add(player, saves: 1);
            _lastTouchSaved = true;
        }
        _striker = player;
        _strikeSpeed = velocityAfter.Length();
        _strikeCounted = false;
    }

    /// <summary>A goal for <paramref name="scorer"/>; the puck is placed again afterwards, so every strike before it is over.</summary>
    public void Goal(Player scorer)
    {
        if (_striker == scorer && !_strikeCounted)
        {
            CountShot(scorer);
        }
        else if (_striker is { } defender && defender != scorer && _shooter == scorer)
        {
            // The defender got a touch to the scorer's shot and no more: a goal, not a save.
            if (_lastTouchSaved)
            {
                Add(defender, saves: -1);
            }
            else if (!_shotCounted)
            {
                _strikeSpeed = _shotSpeed;
                CountShot(scorer);
            }
        }
        _striker = null;
        _shooter = null;
    }

    /// <summary>The puck was placed by hand (a face-off): the last strike is over.</summary>
    public void Regroup() => (_striker, _shooter) = (null, null);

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
