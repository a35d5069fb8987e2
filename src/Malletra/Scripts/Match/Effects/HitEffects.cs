using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;

namespace Malletra.Match.Effects;

/// <summary>
/// What makes a hit feel like one: a short trail behind a fast puck, sparks where it strikes a
/// mallet or a rail (more and bigger the harder the hit), and a small shake of the table on the
/// hardest hits. A goal is the biggest moment: a burst and a ring at the mouth, the conceding half
/// lit in the scorer's colour, the scorer's number pulsing and the camera punched towards the goal;
/// the puck is hidden from the goal until it is placed on the ice again. Every shape is built with the scene and
/// reused; nothing is allocated while it plays. Effects run on game time, so a pause holds them too.
/// Reduced motion keeps the sparks, the trail and a soft wash of the scorer's colour, and drops the
/// shake, the ring, the flash, the pulse and the punch.
/// On a table that only mirrors another's match, the hits and goals come from there and the trail
/// follows the puck as it is drawn.
/// </summary>
internal sealed class HitEffects : Component
{
    internal required Rigidbody2D _puckBody;
    internal required MatchEvents _events;
    internal required Transform _camera;
    internal required ShapeRenderer[] _sparks;
    internal required ShapeRenderer[] _trail;
    internal required ShapeRenderer _flash;
    internal required ShapeRenderer _halfFlash;
    internal required ShapeRenderer[] _puckShapes;
    internal required Text _leftScore;
    internal required Text _rightScore;
    internal required Color _leftColor;
    internal required Color _rightColor;
    internal required Color _railColor;
    internal required float _goalLine;
    internal required float _trailSpeed;
    internal required float _shakeSpeed;
    internal required bool _reduceMotion;

    /// <summary>The puck is placed, not simulated: its speed is read from how far it moved.</summary>
    internal bool _mirrored;

    private const float SparkLife = 0.35f;
    private const float FlashLife = 0.45f;
    private const float ShakeLife = 0.18f;
    private const float HalfFlashLife = 0.7f;
    private const float SoftWashLife = 1.2f;
    private const float PulseLife = 0.6f;
    private const float PunchLife = 0.3f;
    private const float PunchReach = 0.22f;

    private Vector2[] _sparkVelocity = [];
    private float[] _sparkAge = [];
    private Color[] _sparkColor = [];
    private int _nextSpark;
    private Vector2[] _past = [];
    private int _pastCount;
    private float _flashAge = FlashLife;
    private Color _flashColor;
    private float _shakeAge = ShakeLife;
    private float _shakeStrength;
    private Vector3 _shakeOffset;
    private float _halfFlashAge = SoftWashLife;
    private Color _halfFlashColor;
    private float _pulseAge = PulseLife;
    private Text? _pulsed;
    private float _scoreSize;
    private float _punchAge = PunchLife;
    private float _punchSide;
    private bool _puckInPocket;
    private Vector3 _cameraHome;
    private uint _noise = 2463534242u;
    private Vector2 _lastPuck;
    private bool _lastKnown;

    /// <summary>Sparks alight now, for tests and the benchmark.</summary>
    internal int LiveSparks
    {
        get
        {
            int live = 0;
            foreach (float age in _sparkAge)
            {
                live += age < SparkLife ? 1 : 0;
            }
            return live;
        }
    }

    internal bool IsShaking => _shakeAge < ShakeLife;

    internal bool IsFlashing => _flashAge < FlashLife;

    protected override void OnCreate()
    {
        _sparkVelocity = new Vector2[_sparks.Length];
        _sparkAge = new float[_sparks.Length];
        _sparkColor = new Color[_sparks.Length];
        Array.Fill(_sparkAge, SparkLife);
        _past = new Vector2[_trail.Length];
        _cameraHome = _camera.Position;
        foreach (var spark in _sparks)
        {
            spark.GameObject.SetActive(false);
        }
        foreach (var dot in _trail)
        {
            dot.GameObject.SetActive(false);
        }
        _flash.GameObject.SetActive(false);
        _halfFlash.GameObject.SetActive(false);
        _scoreSize = _leftScore.FontSize;
        Bind<HitEvent>(h => _events.OnHit += h, h => _events.OnHit -= h, HandleHit);
        Bind(h => _events.OnRegroup += h, h => _events.OnRegroup -= h, ClearTrail);
        Bind<GoalEvent>(h => _events.OnGoal += h, h => _events.OnGoal -= h, HandleGoal);
    }

    protected override void OnUpdate()
    {
        float dt = Host.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        UpdateSparks(dt);
        UpdateTrail();
        UpdateFlash(dt);
        UpdateHalfFlash(dt);
        UpdatePulse(dt);
        UpdateCamera(dt);
        UpdatePuckShown();
    }

    // The impact's own speed, along the contact: a graze along a rail sparks as little as it knocks.
    private void HandleHit(HitEvent hit) => Hit(hit.Point, hit.Speed, hit.Surface);

    private void HandleGoal(GoalEvent goal) => Goal(goal.Scorer);

    /// <summary>Sparks for a hit, and a shake if it was one of the hardest.</summary>
    public void Hit(Vector2 at, float speed, HitSurface surface)
    {
        var color = surface switch
        {
            HitSurface.LeftMallet => _leftColor,
            HitSurface.RightMallet => _rightColor,
            _ => _railColor,
        };
        int count = Math.Clamp((int)(speed / 4f), 2, 8);
        Burst(at, count, 1.5f + speed * 0.25f, color);
        if (!_reduceMotion && speed >= _shakeSpeed)
        {
            _shakeAge = 0f;
            _shakeStrength = Math.Min(0.08f + (speed - _shakeSpeed) * 0.006f, 0.16f);
        }
    }

    /// <summary>The goal's moment: the burst and ring at the mouth the scorer shot into, the conceding half lit, the number pulsing, the punch.</summary>
    public void Goal(Player player)
    {
        float side = player == Player.LeftPlayer ? 1f : -1f;
        var color = player == Player.LeftPlayer ? _leftColor : _rightColor;
        var mouth = new Vector2(side * _goalLine, 0f);
        Burst(mouth, _sparks.Length / 2, 7f, color);
        _puckInPocket = true;
        _halfFlashAge = 0f;
        _halfFlashColor = color;
        _halfFlash.Transform.Position = new Vector3(side * _goalLine / 2f, 0f, 0f);
        _halfFlash.Color = color.WithAlpha(0f);
        _halfFlash.GameObject.SetActive(true);
        if (_reduceMotion)
        {
            return;
        }
        _flashAge = 0f;
        _flashColor = color;
        _flash.Transform.Position = new Vector3(mouth, 0f);
        _flash.GameObject.SetActive(true);
        if (_pulsed is { } earlier)
        {
            earlier.FontSize = _scoreSize;
        }
        _pulsed = player == Player.LeftPlayer ? _leftScore : _rightScore;
        _pulseAge = 0f;
        _punchAge = 0f;
        _punchSide = side;
    }

    private void Burst(Vector2 at, int count, float speed, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            int slot = _nextSpark;
            _nextSpark = (_nextSpark + 1) % _sparks.Length;
            float angle = Next() * MathF.Tau;
            float pace = speed * (0.5f + 0.5f * Next());
            _sparkVelocity[slot] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * pace;
            _sparkAge[slot] = 0f;
            _sparkColor[slot] = color;
            var spark = _sparks[slot];
            spark.Transform.Position = new Vector3(at, 0f);
            spark.Color = color;
            spark.GameObject.SetActive(true);
        }
    }

    private void UpdateSparks(float dt)
    {
        for (int i = 0; i < _sparks.Length; i++)
        {
            if (_sparkAge[i] >= SparkLife)
            {
                continue;
            }
            _sparkAge[i] += dt;
            var spark = _sparks[i];
            if (_sparkAge[i] >= SparkLife)
            {
                spark.GameObject.SetActive(false);
                continue;
            }
            float left = 1f - _sparkAge[i] / SparkLife;
            _sparkVelocity[i] *= 1f - 4f * dt;
            spark.Transform.Position += new Vector3(_sparkVelocity[i] * dt, 0f);
            spark.Color = _sparkColor[i].WithAlpha(left);
        }
    }

    private void UpdateTrail()
    {
        var position = _puckBody.Position;
        float speed = _mirrored ? MeasuredSpeed(position) : _puckBody.Velocity.Length();
        if (speed < _trailSpeed)
        {
            // Slowing down: the trail shortens by one a frame until it is gone.
            _pastCount = Math.Max(0, _pastCount - 1);
        }
        else
        {
            for (int i = _past.Length - 1; i > 0; i--)
            {
                _past[i] = _past[i - 1];
            }
            _past[0] = position;
            _pastCount = Math.Min(_pastCount + 1, _past.Length);
        }
        for (int i = 0; i < _trail.Length; i++)
        {
            var dot = _trail[i];
            bool shown = i < _pastCount;
            if (dot.GameObject.ActiveSelf != shown)
            {
                dot.GameObject.SetActive(shown);
            }
            if (shown)
            {
                dot.Transform.Position = new Vector3(_past[i], 0f);
            }
        }
    }

    private void ClearTrail() => _pastCount = 0;

    private float MeasuredSpeed(Vector2 position)
    {
        float speed = _lastKnown ? Vector2.Distance(position, _lastPuck) / Host.Time.DeltaTime : 0f;
        (_lastPuck, _lastKnown) = (position, true);
        // Far faster than any shot is the puck put back on its spot: no trail across the table.
        if (speed > 4f * _trailSpeed)
        {
            ClearTrail();
            return 0f;
        }
        return speed;
    }

    private void UpdateFlash(float dt)
    {
        if (_flashAge >= FlashLife)
        {
            return;
        }
        _flashAge += dt;
        if (_flashAge >= FlashLife)
        {
            _flash.GameObject.SetActive(false);
            return;
        }
        float t = _flashAge / FlashLife;
        _flash.Size = new Vector2(1f + 5f * t);
        _flash.Color = _flashColor.WithAlpha(0.8f * (1f - t));
    }

    /// <summary>A flash over the conceding half; under reduced motion a softer wash that rises and falls slowly.</summary>
    private void UpdateHalfFlash(float dt)
    {
        float life = _reduceMotion ? SoftWashLife : HalfFlashLife;
        if (_halfFlashAge >= life)
        {
            return;
        }
        _halfFlashAge += dt;
        if (_halfFlashAge >= life)
        {
            _halfFlash.GameObject.SetActive(false);
            return;
        }
        float t = _halfFlashAge / life;
        float alpha = _reduceMotion
            ? 0.2f * MathF.Sin(MathF.PI * t)
            : 0.45f * (t < 0.07f ? t / 0.07f : (1f - t) * (1f - t) / (0.93f * 0.93f));
        _halfFlash.Color = _halfFlashColor.WithAlpha(alpha);
    }

    private void UpdatePulse(float dt)
    {
        if (_pulsed is not { } text)
        {
            return;
        }
        _pulseAge += dt;
        if (_pulseAge >= PulseLife)
        {
            text.FontSize = _scoreSize;
            _pulsed = null;
            return;
        }
        float left = 1f - _pulseAge / PulseLife;
        text.FontSize = _scoreSize * (1f + 0.6f * left * left);
    }

    /// <summary>The shake of a hard hit and the goal's punch towards the mouth, over the camera's home.</summary>
    private void UpdateCamera(float dt)
    {
        bool moving = _shakeAge < ShakeLife || _punchAge < PunchLife;
        if (!moving)
        {
            return;
        }
        if (_shakeAge < ShakeLife)
        {
            _shakeAge += dt;
            float strength = _shakeAge >= ShakeLife ? 0f : _shakeStrength * (1f - _shakeAge / ShakeLife);
            _shakeOffset = new Vector3((Next() * 2f - 1f) * strength, (Next() * 2f - 1f) * strength, 0f);
        }
        float punch = 0f;
        if (_punchAge < PunchLife)
        {
            _punchAge += dt;
            // In fast, back slower: a hit, not a sway.
            float t = _punchAge / PunchLife;
            punch = t >= 1f ? 0f : PunchReach * (t < 0.2f ? t / 0.2f : (1f - t) * (1f - t) / 0.64f);
        }
        _camera.Position = _cameraHome + _shakeOffset + new Vector3(_punchSide * punch, 0f, 0f);
    }

    /// <summary>
    /// The puck leaves the picture with the goal, in the mouth, and comes back once it is on the ice
    /// again, placed for the face-off (a puck frozen at the end stays out of sight).
    /// </summary>
    private void UpdatePuckShown()
    {
        if (_puckInPocket && MathF.Abs(_puckBody.Position.X) < _goalLine - 1f)
        {
            _puckInPocket = false;
        }
        bool shown = !_puckInPocket;
        if (shown == _puckShapes[0].Visible)
        {
            return;
        }
        foreach (var shape in _puckShapes)
        {
            shape.Visible = shown;
        }
    }

    // A tiny xorshift: the host's seeded generator stays the computer players' alone.
    private float Next()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) * (1f / (1 << 24));
    }
}
