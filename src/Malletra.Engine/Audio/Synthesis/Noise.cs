using System.Runtime.CompilerServices;

namespace Malletra.Engine.Audio.Synthesis;

/// <summary>
/// Seeded noise (xorshift), so a sound rendered twice from the same seed is the same to the sample
/// on every runtime. Also hands out the random numbers a sound needs to vary its voices.
/// </summary>
public sealed class Noise
{
    private uint _state;
    private float _p0, _p1, _p2, _p3, _p4, _p5, _p6;
    private float _brown;

    public Noise(int seed)
    {
        // Xorshift never leaves zero; spread small seeds over the bits.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0)
        {
            _state = 0x6D2B79F5u;
        }
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16_777_216f);
    }

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextWhite() => NextFloat() * 2f - 1f;

    /// <summary>Pink noise by Paul Kellet's filter bank; about the loudness of the white.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextPink()
    {
        float white = NextWhite();
        _p0 = 0.99886f * _p0 + white * 0.0555179f;
        _p1 = 0.99332f * _p1 + white * 0.0750759f;
        _p2 = 0.96900f * _p2 + white * 0.1538520f;
        _p3 = 0.86650f * _p3 + white * 0.3104856f;
        _p4 = 0.55000f * _p4 + white * 0.5329522f;
        _p5 = -0.7616f * _p5 - white * 0.0168980f;
        float pink = _p0 + _p1 + _p2 + _p3 + _p4 + _p5 + _p6 + white * 0.5362f;
        _p6 = white * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>Brown noise: leaky integrated white, so it wanders without drifting off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextBrown()
    {
        _brown = (_brown + 0.02f * NextWhite()) / 1.02f;
        return _brown * 3.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(NoiseColor color) => color switch
    {
        NoiseColor.White => NextWhite(),
        NoiseColor.Pink => NextPink(),
        NoiseColor.Brown => NextBrown(),
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, null),
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Span<float> target, NoiseColor color, float amplitude)
    {
        for (int i = 0; i < target.Length; i++)
        {
            target[i] += amplitude * Next(color);
        }
    }
}
