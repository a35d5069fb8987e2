using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;

namespace Malletra.Match.Replay;

/// <summary>
/// A replay's own puck and mallets, drawn in the real ones' place and look, with its own trail,
/// sparks and goal flash: the bodies of the match are never moved, and the real effects keep the
/// state they had. Driven by <see cref="ReplayPlayer"/> on the replay's slowed clock.
/// </summary>
internal sealed class ReplayTable : Component
{
    private const float SparkLife = 0.35f;
    private const float FlashLife = 0.45f;
    private const float WashLife = 0.7f;

    internal required Transform _puck;
    internal required ShapeRenderer[] _puckShapes;
    internal required Transform _leftMallet;
    internal required Transform _rightMallet;
    internal required ShapeRenderer[] _trail;
    internal required ShapeRenderer[] _sparks;
    internal required ShapeRenderer _flash;
    internal required ShapeRenderer _halfFlash;
    internal required Color _leftColor;
    internal required Color _rightColor;
    internal required Color _railColor;
    internal required float _goalLine;

    /// <summary>Slower than this the puck leaves no trail, as in play.</summary>
    internal required float _trailSpeed;
    internal required bool _reduceMotion;

    private Vector2[] _sparkVelocity = [];
    private float[] _sparkAge = [];
    private Color[] _sparkColor = [];
    private int _nextSpark;
    private float _flashAge = FlashLife;
    private float _washAge = WashLife;
    private Color _goalColor;
    private uint _noise = 2891336453u;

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

    internal bool IsFlashing => _washAge < WashLife;

    protected override void OnCreate()
    {
        _sparkVelocity = new Vector2[_sparks.Length];
        _sparkAge = new float[_sparks.Length];
        _sparkColor = new Color[_sparks.Length];
        Clear();
    }

    /// <summary>Puts out every spark, dot and flash, for a replay starting afresh.</summary>
    public void Clear()
    {
        Array.Fill(_sparkAge, SparkLife);
        (_flashAge, _washAge) = (FlashLife, WashLife);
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
    }

    /// <summary>The table at one moment, its trail from the samples before <paramref name="index"/>.</summary>
    public void Show(ReplayClip clip, int index, Vector2 puck, Vector2 left, Vector2 right, bool puckShown)
    {
        _puck.Position = new Vector3(puck, 0f);
        _leftMallet.Position = new Vector3(left, 0f);
        _rightMallet.Position = new Vector3(right, 0f);
        foreach (var shape in _puckShapes)
        {
            shape.Visible = puckShown;
        }
        int dots = 0;
        if (puckShown)
        {
            // Each dot one sample further back, while the puck was shown and moving fast enough to leave one.
            for (int i = index; i > 0 && dots < _trail.Length; i--)
            {
                ref readonly var now = ref clip.Frame(i);
                ref readonly var before = ref clip.Frame(i - 1);
                float speed = Vector2.Distance(now.Puck, before.Puck) / (float)Math.Max(now.Time - before.Time, 1e-6);
                // Far faster than any shot is the puck put back on its spot: no trail across the table.
                if (!now.PuckShown || speed < _trailSpeed || speed > 4f * _trailSpeed)
                {
                    break;
                }
                var dot = _trail[dots++];
                dot.Transform.Position = new Vector3(before.Puck, 0f);
            }
        }
        for (int i = 0; i < _trail.Length; i++)
        {
            bool shown = i < dots;
            if (_trail[i].GameObject.ActiveSelf != shown)
            {
                _trail[i].GameObject.SetActive(shown);
            }
        }
    }

    /// <summary>Sparks where the puck struck, more and faster the harder the hit, in the striker's colour.</summary>
    public void Hit(Vector2 at, float speed, HitSurface surface)
    {
        var color = surface switch
        {
            HitSurface.LeftMallet => _leftColor,
            HitSurface.RightMallet => _rightColor,
            _ => _railColor,
        };
        Burst(at, Math.Clamp((int)(speed / 4f), 2, 8), 1.5f + speed * 0.25f, color);
    }

    /// <summary>The goal's burst at the mouth, its ring and the conceding half lit in the scorer's colour.</summary>
    public void Goal(Player scorer)
    {
        float side = scorer == Player.LeftPlayer ? 1f : -1f;
        _goalColor = scorer == Player.LeftPlayer ? _leftColor : _rightColor;
        var mouth = new Vector2(side * _goalLine, 0f);
        Burst(mouth, _sparks.Length / 2, 7f, _goalColor);
        _washAge = 0f;
        _halfFlash.Transform.Position = new Vector3(side * _goalLine / 2f, 0f, 0f);
        _halfFlash.Color = _goalColor.WithAlpha(0f);
        _halfFlash.GameObject.SetActive(true);
        if (!_reduceMotion)
        {
            _flashAge = 0f;
            _flash.Transform.Position = new Vector3(mouth, 0f);
            _flash.GameObject.SetActive(true);
        }
    }

    /// <summary>Ages the sparks and flashes by <paramref name="dt"/> seconds of the replay's clock.</summary>
    public void Advance(float dt)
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
            _sparkVelocity[i] *= 1f - 4f * dt;
            spark.Transform.Position += new Vector3(_sparkVelocity[i] * dt, 0f);
            spark.Color = _sparkColor[i].WithAlpha(1f - _sparkAge[i] / SparkLife);
        }
        if (_flashAge < FlashLife)
        {
            _flashAge += dt;
            float t = Math.Min(_flashAge / FlashLife, 1f);
            _flash.Size = new Vector2(1f + 5f * t);
            _flash.Color = _goalColor.WithAlpha(0.8f * (1f - t));
            if (_flashAge >= FlashLife)
            {
                _flash.GameObject.SetActive(false);
            }
        }
        if (_washAge < WashLife)
        {
            _washAge += dt;
            float t = Math.Min(_washAge / WashLife, 1f);
            _halfFlash.Color = _goalColor.WithAlpha(0.45f * (t < 0.07f ? t / 0.07f : (1f - t) * (1f - t) / (0.93f * 0.93f)));
            if (_washAge >= WashLife)
            {
                _halfFlash.GameObject.SetActive(false);
            }
        }
    }

    private void Burst(Vector2 at, int count, float speed, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            int slot = _nextSpark;
            _nextSpark = (_nextSpark + 1) % _sparks.Length;
            float angle = Next() * MathF.Tau;
            _sparkVelocity[slot] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (speed * (0.5f + 0.5f * Next()));
            _sparkAge[slot] = 0f;
            _sparkColor[slot] = color;
            var spark = _sparks[slot];
            spark.Transform.Position = new Vector3(at, 0f);
            spark.Color = color;
            spark.GameObject.SetActive(true);
        }
    }

    private float Next()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) * (1f / (1 << 24));
    }
}
