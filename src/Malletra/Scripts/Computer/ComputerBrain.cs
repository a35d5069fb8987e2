using System.Numerics;
using Malletra.Match;

namespace Malletra.Computer;

/// <summary>
/// The computer's mind, in its own frame (its goal at +x): it sees the puck late and misjudges it a
/// little, predicts its path, and each frame chooses to defend, attack, prepare or recover, answering
/// with the point its hand drags the mallet to. It never pushes the puck toward its own goal on
/// purpose. Nothing here allocates after construction.
/// </summary>
public sealed class ComputerBrain
{
    private const float Horizon = 3f;
    private const float InterceptStep = 0.04f;
    private const int InterceptSteps = 40;
    private const float StrikeSeconds = 0.3f;
    // The mallet outruns the puck it strikes: through the puck by this little, it does not meet it a second time.
    private const float StrikeThrough = 0.2f;
    private const float ShotSpeed = 15f;

    private readonly TableModel _table;
    private readonly Random _random;
    private readonly PuckPath _path;
    private readonly PuckPath _shotPath;
    private readonly bool _adaptive;

    private Vector2 _lastSeenMotion;
    private float _directionError;
    private float _speedError;
    private float _strikeLeft;
    private Vector2 _strikeDirection;
    private int _shot = -1;
    private Vector2 _shotPuck;

    public ComputerBrain(TableModel table, ComputerLevel level, int seed)
    {
        _table = table;
        _random = new Random(seed);
        _path = new PuckPath(table);
        _shotPath = new PuckPath(table);
        _adaptive = level == ComputerLevel.Adaptive;
        SetSkill(ComputerSkill.SkillOf(level));
    }

    /// <summary>The skill it plays at now: 0 is EASY, 1 HARD; ADAPTIVE's moves with the score, from a little below EASY's up to HARD's.</summary>
    public float Skill { get; private set; }

    public ComputerSkill Profile { get; private set; }

    public ComputerAction Action { get; private set; }

    /// <summary>What it has seen of the puck.</summary>
    public PuckSight Sight { get; } = new();

    /// <summary>The path it last predicted, from the sighting it reacted to.</summary>
    public PuckPath Path => _path;

    /// <summary>A new face-off: whatever it was about to do is dropped.</summary>
    public void Reset()
    {
        _strikeLeft = 0f;
        _shot = -1;
        Action = ComputerAction.Recover;
    }

    /// <summary>The score changed: ADAPTIVE plays better the further it is behind and worse the further ahead.</summary>
    public void ScoreChanged(int own, int opponent)
    {
        if (_adaptive)
        {
            SetSkill(ComputerSkill.AdaptiveStart + ComputerSkill.AdaptiveStep * (opponent - own));
        }
    }

    /// <summary>Where its hand drags the mallet this frame; within its own half and within a frame's reach at its speed.</summary>
    public Vector2 Decide(double time, float deltaTime, Vector2 mallet, Vector2 opponent)
    {
        var target = Think(time, deltaTime, mallet, opponent);
        var table = _table;
        target = table.ClampMallet(target);
        var step = target - mallet;
        float reach = Profile.Speed * deltaTime;
        float length = step.Length();
        return length > reach && length > 0f ? mallet + step * (reach / length) : target;
    }

    private void SetSkill(float skill)
    {
        Skill = Math.Clamp(skill, ComputerSkill.MinimumSkill, ComputerSkill.MaximumSkill);
        Profile = ComputerSkill.At(Skill, _table.MalletMaximumSpeed);
    }

    private Vector2 Think(double time, float deltaTime, Vector2 mallet, Vector2 opponent)
    {
        var skill = Profile;
        if (!Sight.Recall(time - skill.ReactionDelay, out var seen, out var motion, out double seenAt))
        {
            Action = ComputerAction.Recover;
            return _table.Home;
        }
        _path.Predict(seen, Judge(motion), Horizon);
        float now = (float)(time - seenAt);
        var puck = _path.PositionAt(now);
        var velocity = _path.VelocityAt(now);

        if (_strikeLeft > 0f)
        {
            _strikeLeft -= deltaTime;
            // Seen going away: the strike landed.
            if (velocity.X < -3f)
            {
                _strikeLeft = 0f;
            }
            else
            {
                return puck + _strikeDirection * StrikeThrough;
            }
        }

        bool onOwnHalf = puck.X > -0.3f;
        float speed = velocity.Length();
        if (onOwnHalf && (speed < skill.ChaseSpeed || (velocity.X < 1f && velocity.X > -4f)))
        {
            return Engage(puck, now, mallet, opponent);
        }
        _shot = -1;
        if (velocity.X > 0.5f)
        {
            Action = ComputerAction.Defend;
            return AvoidPushingHome(mallet, Defend(puck, now, mallet), puck);
        }
        Action = ComputerAction.Recover;
        float reach = _table.MouthHalfWidth + 2f * (Profile.Shadowing - 0.3f);
        var home = new Vector2(_table.HomeX, Math.Clamp(puck.Y * Profile.Shadowing, -reach, reach));
        return AvoidPushingHome(mallet, home, puck);
    }

    /// <summary>A new motion of the puck (a bounce, a hit) is misjudged afresh; a steady one stays misjudged the same way.</summary>
    private Vector2 Judge(Vector2 motion)
    {
        var change = motion - _lastSeenMotion;
        if (change.LengthSquared() > MathF.Pow(0.5f + 0.2f * _lastSeenMotion.Length(), 2f))
        {
            _directionError = Gaussian() * Profile.DirectionError;
            _speedError = Gaussian() * Profile.SpeedError;
        }
        _lastSeenMotion = motion;
        return Rotate(motion, _directionError) * MathF.Max(0.2f, 1f + _speedError);
    }

    /// <summary>Meets the shot as early as its hand can get there, standing between the puck and the goal.</summary>
    private Vector2 Defend(Vector2 puck, float now, Vector2 mallet)
    {
        var table = _table;
        float last = _path.End == PathEnd.OwnGoal ? _path.GoalTime : Horizon;
        float speed = Profile.Speed;
        for (int k = 1; k <= InterceptSteps; k++)
        {
            float t = now + k * InterceptStep;
            if (t > last)
            {
                break;
            }
            var at = _path.PositionAt(t);
            if (at.X < Profile.InterceptLine || at.X < mallet.X - 0.2f && at.X < puck.X)
            {
                continue;
            }
            var toGoal = Vector2.Normalize(table.OwnGoal - at);
            var block = table.ClampMallet(at + toGoal * (table.Reach * 0.5f));
            if (MathF.Abs(at.Y) > table.RailY - 0.3f)
            {
                // A puck running along a rail: met at forty-five degrees from the table side, it goes into the
                // rail and comes off it across the table, instead of running on along the rail for ever.
                float inward = MathF.Sign(at.Y);
                block = table.ClampMallet(new Vector2(at.X + table.Reach * 0.7f, at.Y - inward * table.Reach * 0.7f));
            }
            if (Vector2.Distance(block, at) > table.Reach * 0.9f || block.X < mallet.X - 0.1f && mallet.X < at.X)
            {
                continue;
            }
            float seconds = t - now;
            // Be there a little early: a mallet still rushing sideways when the puck arrives deflects it anywhere.
            if (Vector2.Distance(block, mallet) <= speed * (seconds - 0.08f))
            {
                // Nearly there and a good reader of the game: strike it back rather than let it bounce off.
                return seconds < 0.1f && Profile.ShotJudgement > 0.5f ? at - toGoal * table.Reach : block;
            }
        }
        float y = _path.End == PathEnd.OwnGoal ? _path.GoalY : puck.Y;
        return new Vector2(table.HalfLength - table.MalletRadius - 0.1f, Math.Clamp(y, -table.MouthHalfWidth, table.MouthHalfWidth));
    }

    /// <summary>A puck it can reach on its half: line up behind it and strike, or knock it off a rail first.</summary>
    private Vector2 Engage(Vector2 puck, float now, Vector2 mallet, Vector2 opponent)
    {
        var table = _table;
        float eta = Vector2.Distance(puck, mallet) / Profile.Speed;
        var at = _path.PositionAt(now + MathF.Min(eta, 0.5f));
        var direction = ShotDirection(at, mallet, opponent, out var action);
        Action = action;

        // Where it can get: deep in its end the spot behind the puck may lie past the rail.
        var behind = table.ClampMallet(at - direction * (table.Reach + 0.25f));
        var offset = mallet - at;
        float along = Vector2.Dot(offset, direction);
        float lateral = Cross(direction, offset);
        // A strike only from right behind: a twentieth of a unit to the side turns the shot by some three degrees.
        float slack = 0.02f + 0.03f * _path.VelocityAt(now).Length();
        if (along < -table.Reach * 0.6f && Vector2.Distance(mallet, behind) < slack)
        {
            var strike = Rotate(direction, Gaussian() * Profile.AimError);
            _shotPath.Predict(at, strike * ShotSpeed, 2f);
            if (_shotPath.End == PathEnd.OwnGoal)
            {
                strike = direction;
            }
            _strikeDirection = strike;
            _strikeLeft = StrikeSeconds;
            _shot = -1;
            return at + strike * StrikeThrough;
        }
        if (along < -table.Reach * 0.6f)
        {
            return AvoidPushingHome(mallet, behind, at);
        }
        // Not behind it yet: round it at a safe distance, on whichever side the table leaves room.
        float side = lateral >= 0f ? 1f : -1f;
        var across = new Vector2(-direction.Y, direction.X) * side;
        float gap = table.Reach + 0.45f;
        var round = MathF.Abs(lateral) < table.Reach + 0.3f ? at + across * gap + direction * along : at + across * gap - direction * (table.Reach + 0.3f);
        if (Vector2.DistanceSquared(table.ClampMallet(round), round) > 0.04f)
        {
            across = -across;
            round = at + across * gap + direction * MathF.Min(along, 0f);
        }
        return round;
    }

    /// <summary>The direction to strike the puck in: a shot at the goal, or off a rail or out of a corner when no shot is open.</summary>
    private Vector2 ShotDirection(Vector2 puck, Vector2 mallet, Vector2 opponent, out ComputerAction action)
    {
        var table = _table;
        float sign = puck.Y >= 0f ? 1f : -1f;
        action = ComputerAction.Prepare;
        // Too deep to get behind: into the corner it comes out of, or away from the mouth.
        if (puck.X > table.HalfLength - table.MalletRadius - 0.45f)
        {
            if (MathF.Abs(puck.Y) > table.MouthHalfWidth + 0.3f)
            {
                return Vector2.Normalize(new Vector2(table.HalfLength, sign * table.HalfWidth) - puck);
            }
            float away = mallet.Y > puck.Y ? -1f : 1f;
            return Vector2.Normalize(new Vector2(-0.25f, away));
        }
        // Along a rail: into the rail, so it runs along it up the table.
        if (MathF.Abs(puck.Y) > table.RailY - 0.3f)
        {
            return Vector2.Normalize(new Vector2(-1f, 0.35f * sign));
        }
        action = ComputerAction.Attack;
        if (_shot < 0 || Vector2.DistanceSquared(puck, _shotPuck) > 0.36f)
        {
            _shot = PickShot(puck, opponent);
            _shotPuck = puck;
        }
        return Shot(_shot, puck, out _);
    }

    private int PickShot(Vector2 puck, Vector2 opponent)
    {
        const int Shots = 5;
        bool judge = _random.NextSingle() < Profile.ShotJudgement;
        int pick = judge ? 0 : _random.Next(Shots);
        float best = float.NegativeInfinity;
        for (int i = 0; i < Shots && judge; i++)
        {
            var direction = Shot(i, puck, out var bank);
            var behind = puck - direction * (_table.Reach + 0.25f);
            if (direction == Vector2.Zero || Vector2.DistanceSquared(_table.ClampMallet(behind), behind) > 1e-4f)
            {
                continue;
            }
            float clearance = bank.HasValue
                ? MathF.Min(SegmentDistance(opponent, puck, bank.Value), SegmentDistance(opponent, bank.Value, Goal(i)))
                : SegmentDistance(opponent, puck, Goal(i));
            float score = MathF.Min(clearance, _table.Reach + 0.6f) - (bank.HasValue ? 0.15f : 0f);
            if (score > best)
            {
                best = score;
                pick = i;
            }
        }
        return Shot(pick, puck, out _) == Vector2.Zero ? 0 : pick;
    }

    /// <summary>Where in the mouth each shot goes: a bank comes in at its rail's post, clear of a keeper in the middle.</summary>
    private Vector2 Goal(int shot) => shot switch
    {
        1 or 3 => new Vector2(-_table.HalfLength, 0.6f),
        2 or 4 => new Vector2(-_table.HalfLength, -0.6f),
        _ => new Vector2(-_table.HalfLength, 0f),
    };

    /// <summary>Shot 0 to 2 straight at the mouth; 3 and 4 off the top and bottom rail, aimed for the bounce to lose some of its angle.</summary>
    private Vector2 Shot(int shot, Vector2 puck, out Vector2? bank)
    {
        bank = null;
        var goal = Goal(shot);
        if (shot < 3)
        {
            return Vector2.Normalize(goal - puck);
        }
        float rail = shot == 3 ? _table.RailY : -_table.RailY;
        float e = _table.Restitution;
        float run = puck.X - goal.X;
        float inward = MathF.Abs(rail - puck.Y);
        float outward = MathF.Abs(rail - goal.Y);
        float toRail = e * inward * run / (outward + e * inward);
        if (!(toRail > 0.2f && toRail < run - 0.2f))
        {
            return Vector2.Zero;
        }
        var point = new Vector2(puck.X - toRail, rail);
        bank = point;
        return Vector2.Normalize(point - puck);
    }

    /// <summary>Keeps the mallet from running into the puck while moving toward its own goal: it goes round instead.</summary>
    private Vector2 AvoidPushingHome(Vector2 mallet, Vector2 target, Vector2 puck)
    {
        var table = _table;
        var move = target - mallet;
        if (move.X <= 0f || Vector2.Dot(puck - mallet, move) <= 0f || SegmentDistance(puck, mallet, target) > table.Reach + 0.1f)
        {
            return target;
        }
        float side = mallet.Y > puck.Y ? 1f : mallet.Y < puck.Y ? -1f : puck.Y > 0f ? -1f : 1f;
        var round = new Vector2(MathF.Max(mallet.X, puck.X - 0.2f), puck.Y + side * (table.Reach + 0.4f));
        if (Vector2.DistanceSquared(table.ClampMallet(round), round) > 0.04f)
        {
            round = new Vector2(round.X, puck.Y - side * (table.Reach + 0.4f));
        }
        return round;
    }

    private float Gaussian()
    {
        // Box and Muller, one of the pair.
        float u = 1f - _random.NextSingle();
        float v = _random.NextSingle();
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SegmentDistance(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(point, a + ab * t);
    }
}
