namespace Malletra.Engine.Audio.Mixing;

/// <summary>A gain that moves to each new target in a straight line over a fixed number of frames, so no change is a step.</summary>
internal struct GainRamp
{
    private float _step;
    private int _remaining;

    public GainRamp(float value, int frames)
    {
        Value = value;
        Target = value;
        Frames = Math.Max(1, frames);
    }

    public float Value { get; private set; }

    public float Target { get; private set; }

    public int Frames { get; }

    public readonly bool IsSteady => _remaining == 0;

    public void MoveTo(float target)
    {
        if (target == Target)
        {
            return;
        }
        Target = target;
        _remaining = Frames;
        _step = (target - Value) / Frames;
    }

    /// <summary>Jumps to the value at once: for a voice that has not sounded yet.</summary>
    public void Set(float value)
    {
        Value = value;
        Target = value;
        _remaining = 0;
    }

    /// <summary>The gain for the next frame.</summary>
    public float Next()
    {
        if (_remaining > 0)
        {
            Value = --_remaining == 0 ? Target : Value + _step;
        }
        return Value;
    }
}
