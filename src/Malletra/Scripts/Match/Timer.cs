using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.Match;

/// <summary>The clock of a timed match: shown at the first second the match tells and set at each, as minutes and seconds.</summary>
internal sealed class Timer : Component
{
    /// <summary>How many seconds of a match have their text written at its first, so that telling the rest allocates nothing: an hour.</summary>
    public const ulong WrittenAhead = 3600;

    internal required Text _text;
    internal required MatchEvents _events;

    private string[] _texts = [];

    protected override void OnCreate() => Bind<ulong>(h => _events.OnClock += h, h => _events.OnClock -= h, SetTime);

    // The longest match the menus accept runs to billions of seconds, so the count is 64-bit.
    private static string Write(ulong seconds) => $"{seconds / 60:00}:{seconds % 60:00}";

    private void SetTime(ulong seconds)
    {
        // The first second told is the match's length, and the clock only counts down from it.
        if (_texts.Length == 0)
        {
            _texts = new string[Math.Min(seconds, WrittenAhead) + 1];
            for (int i = 0; i < _texts.Length; i++)
            {
                _texts[i] = Write((ulong)i);
            }
        }
        _text.Value = seconds < (ulong)_texts.Length ? _texts[seconds] : Write(seconds);
        GameObject.SetActive(true);
    }
}
