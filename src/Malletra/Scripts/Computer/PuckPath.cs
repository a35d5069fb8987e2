using System.Numerics;

namespace Malletra.Computer;

/// <summary>
/// Where a puck will go, in the computer's frame: straight runs between rail bounces, each bounce
/// keeping the speed along the rail and a share of the speed across it, and the puck slowing all
/// the while (with linear damping its speed drops by the damping times the distance run). Worked out
/// in closed form into a few fixed slots, so a prediction allocates nothing.
/// </summary>
public sealed class PuckPath
{
    private const int MaxRuns = 8;
    private const float RestSpeed = 0.05f;

    private readonly TableModel _table;
    private readonly Vector2[] _start = new Vector2[MaxRuns];
    private readonly Vector2[] _direction = new Vector2[MaxRuns];
    private readonly float[] _speed = new float[MaxRuns];
    private readonly float[] _length = new float[MaxRuns];
    private readonly float[] _time = new float[MaxRuns];
    private int _runs;

    public PuckPath(TableModel table)
    {
        _table = table;
    }

    /// <summary>Where the path ends within its horizon: in a goal, or nowhere in particular.</summary>
    public PathEnd End { get; private set; }

    /// <summary>Seconds from the start of the path until the puck crosses a goal line; infinite when it does not.</summary>
    public float GoalTime { get; private set; }

    /// <summary>Where it crosses that goal line, across the table.</summary>
    public float GoalY { get; private set; }

    /// <summary>Rail bounces on the way.</summary>
    public int Bounces => Math.Max(0, _runs - 1);

    /// <summary>Predicts the path of a puck at <paramref name="position"/> moving at <paramref name="velocity"/> for <paramref name="horizon"/> seconds.</summary>
    public void Predict(Vector2 position, Vector2 velocity, float horizon)
    {
        var table = _table;
        float damping = MathF.Max(table.PuckDamping, 1e-4f);
        float railY = table.RailY, endX = table.EndX;
        End = PathEnd.None;
        GoalTime = float.PositiveInfinity;
        GoalY = 0f;
        _runs = 0;
        float time = 0f;
        var p = position;
        var v = velocity;
        while (_runs < MaxRuns)
        {
            float speed = v.Length();
            int i = _runs++;
            _start[i] = p;
            _time[i] = time;
            _speed[i] = speed;
            if (speed < RestSpeed)
            {
                _direction[i] = Vector2.Zero;
                _length[i] = 0f;
                return;
            }
            var u = v / speed;
            // The distance it still runs before it stops.
            float length = speed / damping;
            int wall = 0;
            if (u.Y > 1e-6f && (railY - p.Y) / u.Y < length)
            {
                length = MathF.Max(0f, (railY - p.Y) / u.Y);
                wall = 1;
            }
            else if (u.Y < -1e-6f && (-railY - p.Y) / u.Y < length)
            {
                length = MathF.Max(0f, (-railY - p.Y) / u.Y);
                wall = 1;
            }
            if (u.X > 1e-6f && (endX - p.X) / u.X < length)
            {
                length = MathF.Max(0f, (endX - p.X) / u.X);
                wall = 2;
            }
            else if (u.X < -1e-6f && (-endX - p.X) / u.X < length)
            {
                length = MathF.Max(0f, (-endX - p.X) / u.X);
                wall = 2;
            }
            _direction[i] = u;
            _length[i] = length;
            if (wall == 0)
            {
                return;
            }
            float endSpeed = MathF.Max(speed - damping * length, RestSpeed);
            time += MathF.Log(speed / endSpeed) / damping;
            p += u * length;
            if (wall == 2 && MathF.Abs(p.Y) < table.MouthHalfWidth)
            {
                End = u.X > 0f ? PathEnd.OwnGoal : PathEnd.OpponentGoal;
                GoalTime = time;
                GoalY = p.Y;
                return;
            }
            if (time > horizon)
            {
                return;
            }
            v = u * endSpeed;
            v = wall == 1 ? new Vector2(v.X, -v.Y * table.Restitution) : new Vector2(-v.X * table.Restitution, v.Y);
        }
    }

    /// <summary>Where the puck is <paramref name="time"/> seconds after the start of the path.</summary>
    public Vector2 PositionAt(float time)
    {
        int i = RunAt(time);
        return _start[i] + _direction[i] * Distance(i, time - _time[i]);
    }

    /// <summary>The puck's velocity <paramref name="time"/> seconds after the start of the path.</summary>
    public Vector2 VelocityAt(float time)
    {
        int i = RunAt(time);
        float tau = MathF.Max(0f, time - _time[i]);
        float distance = Distance(i, tau);
        if (distance >= _length[i] && i == _runs - 1)
        {
            return Vector2.Zero;
        }
        return _direction[i] * (_speed[i] * MathF.Exp(-_table.PuckDamping * tau));
    }

    private int RunAt(float time)
    {
        int i = 0;
        while (i + 1 < _runs && _time[i + 1] <= time)
        {
            i++;
        }
        return i;
    }

    private float Distance(int run, float tau)
    {
        if (tau <= 0f || _speed[run] < RestSpeed)
        {
            return 0f;
        }
        float damping = MathF.Max(_table.PuckDamping, 1e-4f);
        return MathF.Min(_length[run], _speed[run] / damping * (1f - MathF.Exp(-damping * tau)));
    }
}
