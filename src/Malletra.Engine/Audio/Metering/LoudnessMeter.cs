namespace Malletra.Engine.Audio.Metering;

/// <summary>
/// A loudness meter after ITU-R BS.1770-4 and EBU R128 for interleaved stereo: K-weighted mean
/// square in blocks of 100 ms; momentary loudness over the last 400 ms and short-term over the
/// last 3 s, each updated every 100 ms; integrated loudness over the 400 ms blocks (75 % overlap)
/// gated at −70 LUFS and then 10 LU under the loudness of what passed; true peak four times
/// oversampled (<see cref="TruePeakFilter"/>); and a count of samples at full scale (those that
/// 16-bit output would clip).
/// </summary>
public sealed class LoudnessMeter
{
    public const double AbsoluteGate = -70;
    public const double RelativeGate = -10;
    private const int MomentaryBlocks = 4;
    private const int ShortTermBlocks = 30;

    /// <summary>The level at which 16-bit output reaches its largest value.</summary>
    public const float FullScale = 32767f / 32768f;

    private readonly KWeighting _leftWeight;
    private readonly KWeighting _rightWeight;
    private readonly TruePeakFilter _leftPeak = new();
    private readonly TruePeakFilter _rightPeak = new();
    private readonly int _blockLength;
    private readonly double[] _recent = new double[ShortTermBlocks];
    private readonly List<double> _gatingBlocks = new(4096);
    private double _blockSum;
    private int _blockFill;
    private long _blocks;

    public LoudnessMeter(int sampleRate = 48_000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _leftWeight = new KWeighting(sampleRate);
        _rightWeight = new KWeighting(sampleRate);
        _blockLength = sampleRate / 10;
    }

    public int SampleRate { get; }

    public long Frames { get; private set; }

    /// <summary>The last 400 ms, in LUFS (−∞ before 400 ms have passed, or in silence).</summary>
    public double MomentaryLufs { get; private set; } = double.NegativeInfinity;

    public double MaxMomentaryLufs { get; private set; } = double.NegativeInfinity;

    /// <summary>The last 3 s, in LUFS (−∞ before 3 s have passed).</summary>
    public double ShortTermLufs { get; private set; } = double.NegativeInfinity;

    public double MaxShortTermLufs { get; private set; } = double.NegativeInfinity;

    public float SamplePeak { get; private set; }

    /// <summary>The largest magnitude found four times oversampled, linear.</summary>
    public float TruePeak { get; private set; }

    public double TruePeakDbtp => 20 * Math.Log10(TruePeak);

    public long FullScaleSamples { get; private set; }

    /// <summary>The gated loudness of everything so far, in LUFS (−∞ when no block passes the gate).</summary>
    public double IntegratedLufs
    {
        get
        {
            double absolute = 0;
            int passed = 0;
            foreach (double power in _gatingBlocks)
            {
                if (Lufs(power) > AbsoluteGate)
                {
                    absolute += power;
                    passed++;
                }
            }
            if (passed == 0)
            {
                return double.NegativeInfinity;
            }
            double threshold = Lufs(absolute / passed) + RelativeGate;
            double relative = 0;
            passed = 0;
            foreach (double power in _gatingBlocks)
            {
                double lufs = Lufs(power);
                if (lufs > AbsoluteGate && lufs > threshold)
                {
                    relative += power;
                    passed++;
                }
            }
            return passed == 0 ? double.NegativeInfinity : Lufs(relative / passed);
        }
    }

    /// <summary>−0.691 + 10·log10 of a summed mean square, as BS.1770 defines loudness.</summary>
    public static double Lufs(double power) => power > 0 ? -0.691 + 10 * Math.Log10(power) : double.NegativeInfinity;

    public void Add(ReadOnlySpan<float> interleavedStereo)
    {
        for (int i = 0; i + 1 < interleavedStereo.Length; i += 2)
        {
            float left = interleavedStereo[i];
            float right = interleavedStereo[i + 1];
            CountPeaks(left, _leftPeak);
            CountPeaks(right, _rightPeak);
            double l = _leftWeight.Next(left);
            double r = _rightWeight.Next(right);
            _blockSum += l * l + r * r;
            Frames++;
            if (++_blockFill == _blockLength)
            {
                EndBlock();
            }
        }
    }

    private void CountPeaks(float sample, TruePeakFilter filter)
    {
        float magnitude = Math.Abs(sample);
        SamplePeak = Math.Max(SamplePeak, magnitude);
        TruePeak = Math.Max(TruePeak, Math.Max(magnitude, filter.Push(sample)));
        if (magnitude >= FullScale)
        {
            FullScaleSamples++;
        }
    }

    private void EndBlock()
    {
        _recent[_blocks % ShortTermBlocks] = _blockSum / _blockLength;
        _blocks++;
        _blockSum = 0;
        _blockFill = 0;
        if (_blocks >= MomentaryBlocks)
        {
            double power = Mean(MomentaryBlocks);
            _gatingBlocks.Add(power);
            MomentaryLufs = Lufs(power);
            MaxMomentaryLufs = Math.Max(MaxMomentaryLufs, MomentaryLufs);
        }
        if (_blocks >= ShortTermBlocks)
        {
            ShortTermLufs = Lufs(Mean(ShortTermBlocks));
            MaxShortTermLufs = Math.Max(MaxShortTermLufs, ShortTermLufs);
        }
    }

    private double Mean(int blocks)
    {
        double sum = 0;
        for (int i = 1; i <= blocks; i++)
        {
            sum += _recent[(_blocks - i) % ShortTermBlocks];
        }
        return sum / blocks;
    }
}
