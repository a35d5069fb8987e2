using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.Match;

/// <summary>The clock of a timed match: shows what it is given, as minutes and seconds.</summary>
public sealed class Timer : Component
{
    internal Text _text = null!;

    public void SetTime(uint seconds) => _text.Value = $"{seconds / 60:00}:{seconds % 60:00}";

    public void Show(uint minutes)
    {
        SetTime(unchecked(minutes * 60));
        GameObject.SetActive(true);
    }
}
