using System.Globalization;
using System.Text;

namespace Malletra.Network;

/// <summary>Joiners turned away, counted by reason and told in one log line once they stop for a moment: a flood of requests never floods the log.</summary>
internal sealed class RefusalTally
{
    private readonly int[] _counts = new int[(int)Refusal.Busy + 1];
    private int _total;
    private double _last;

    public void Add(Refusal refusal, double now)
    {
        _counts[(int)refusal]++;
        _total++;
        _last = now;
    }

    /// <summary>The line for the refusals since the last one, once <paramref name="quiet"/> seconds passed without any (or at once when closing); null when there is nothing to say yet.</summary>
    public string? Take(double now, double quiet, bool closing)
    {
        if (_total == 0 || (!closing && now - _last < quiet))
        {
            return null;
        }
        var line = new StringBuilder(_total == 1 ? "Refused a joiner: " : string.Create(CultureInfo.InvariantCulture, $"Refused {_total} joiners: "));
        bool first = true;
        for (int i = 0; i < _counts.Length; i++)
        {
            if (_counts[i] == 0)
            {
                continue;
            }
            line.Append(first ? "" : ", ").Append((Refusal)i);
            if (_counts[i] < _total)
            {
                line.Append(CultureInfo.InvariantCulture, $" {_counts[i]}");
            }
            first = false;
            _counts[i] = 0;
        }
        _total = 0;
        return line.Append('.').ToString();
    }
}
