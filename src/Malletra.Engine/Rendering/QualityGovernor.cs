using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Rendering;

/// <summary>
/// Lowers the quality one level when drawn frames keep missing their budget: each second's mean
/// is checked, and after <see cref="SecondsOverBudget"/> seconds over in a row the level drops,
/// with one log line. Only the automatic mode moves; a level the player chose holds.
/// </summary>
public sealed class QualityGovernor
{
    public const int SecondsOverBudget = 3;

    private readonly DebugLog _log;
    private RenderQualityMode _mode;
    private RenderQuality _automatic = RenderQuality.High;
    private double _windowStart = double.NaN;
    private double _windowWork;
    private double _windowBudget;
    private int _windowFrames;
    private int _secondsOver;

    internal QualityGovernor(DebugLog log)
    {
        _log = log;
    }

    /// <summary>The player's setting; choosing AUTO again starts from the top level.</summary>
    public RenderQualityMode Mode
    {
        get => _mode;
        set
        {
            if (value == _mode)
            {
                return;
            }
            _mode = value;
            _automatic = RenderQuality.High;
            Restart();
        }
    }

    public RenderQuality Quality => _mode switch
    {
        RenderQualityMode.High => RenderQuality.High,
        RenderQualityMode.Low => RenderQuality.Low,
        _ => _automatic,
    };

    /// <summary>
    /// One drawn frame took <paramref name="workSeconds"/> (simulating, drawing and presenting,
    /// not waiting) against <paramref name="budgetSeconds"/>, at <paramref name="now"/> on the real clock.
    /// </summary>
    public void ReportFrame(double now, double workSeconds, double budgetSeconds)
    {
        if (_mode != RenderQualityMode.Auto || _automatic == RenderQuality.Low)
        {
            return;
        }
        if (double.IsNaN(_windowStart))
        {
            _windowStart = now;
        }
        _windowWork += workSeconds;
        _windowBudget += budgetSeconds;
        _windowFrames++;
        if (now - _windowStart < 1.0)
        {
            return;
        }
        _secondsOver = _windowWork > _windowBudget ? _secondsOver + 1 : 0;
        double meanMilliseconds = _windowWork / _windowFrames * 1000.0;
        double budgetMilliseconds = _windowBudget / _windowFrames * 1000.0;
        _windowStart = now;
        _windowWork = _windowBudget = 0;
        _windowFrames = 0;
        if (_secondsOver < SecondsOverBudget)
        {
            return;
        }
        _automatic--;
        _secondsOver = 0;
        _log.Write($"Frames took {meanMilliseconds:0.0} ms against a budget of {budgetMilliseconds:0.0} ms for {SecondsOverBudget} s: quality lowered to {_automatic.ToString().ToUpperInvariant()} (fewer glow layers).");
    }

    /// <summary>Forgets the frames so far: after a pause in drawing, say, or a change of scene.</summary>
    public void Restart()
    {
        _windowStart = double.NaN;
        _windowWork = _windowBudget = 0;
        _windowFrames = 0;
        _secondsOver = 0;
    }
}
