using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.Match;

/// <summary>The clock of a timed match: shows what it is given, as minutes and seconds.</summary>
internal sealed class Timer : Component
{
    internal required Text _text;

    // The longest match the menus accept runs to billions of seconds, so the count is 64-bit.
    public void SetTime(ulong seconds) => _text.Value = $"{seconds / 60:00}:{seconds % 60:00}";

    public void Show(uint minutes)
    {
        SetTime(minutes * 60UL);
        GameObject.SetActive(true);
    }
}
