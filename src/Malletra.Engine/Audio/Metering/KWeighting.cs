namespace Malletra.Engine.Audio.Metering;

/// <summary>
/// The K-weighting of ITU-R BS.1770: a high shelf of about +4 dB above 1.5 kHz (the head), then a
/// high-pass near 38 Hz, both biquads designed for the sample rate from the standard's analogue
/// values (at 48 kHz they give the coefficients the standard lists). One per channel.
/// </summary>
internal sealed class KWeighting
{
    private readonly double _sb0, _sb1, _sb2, _sa1, _sa2;
    private readonly double _ha1, _ha2;
    private double _s1, _s2, _h1, _h2;

    public KWeighting(int sampleRate)
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        const double Q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / Q + k * k;
        _sb0 = (vh + vb * k / Q + k * k) / a0;
        _sb1 = 2 * (k * k - vh) / a0;
        _sb2 = (vh - vb * k / Q + k * k) / a0;
        _sa1 = 2 * (k * k - 1) / a0;
        _sa2 = (1 - k / Q + k * k) / a0;

        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        const double Qh = 0.5003270373238773;
        a0 = 1 + k / Qh + k * k;
        _ha1 = 2 * (k * k - 1) / a0;
        _ha2 = (1 - k / Qh + k * k) / a0;
    }

    /// <summary>The shelf's b0, b1, b2, a1, a2 and the high-pass's a1, a2 (its b are 1, −2, 1).</summary>
    internal (double B0, double B1, double B2, double A1, double A2, double HighA1, double HighA2) Coefficients =>
        (_sb0, _sb1, _sb2, _sa1, _sa2, _ha1, _ha2);

    /// <summary>Filters one sample (transposed direct form II for the shelf, direct form for the high-pass's 1, −2, 1).</summary>
    public double Next(double x)
    {
        double shelf = _sb0 * x + _s1;
        _s1 = _sb1 * x - _sa1 * shelf + _s2;
        _s2 = _sb2 * x - _sa2 * shelf;
        double y = shelf - _ha1 * _h1 - _ha2 * _h2;
        double high = y - 2 * _h1 + _h2;
        _h2 = _h1;
        _h1 = y;
        return high;
    }
}
