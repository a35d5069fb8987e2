using Malletra.Engine.Objects;
using Malletra.Engine.UI;
using Malletra.UI.Popups;

namespace Malletra.Match;

/// <summary>The end popup, filled and shown when the match's end is told: the verdict and the statistics under it.</summary>
internal sealed class ResultPopup : Component
{
    internal required ChoicePopup _popup;
    internal required Text _statisticsText;
    internal required MatchEvents _events;

    /// <summary>How long a world unit is on a full-size table, for the speeds in km/h.</summary>
    internal required float _metresPerUnit;

    protected override void OnCreate() => Bind<EndEvent>(h => _events.OnEnd += h, h => _events.OnEnd -= h, Show);

    private void Show(EndEvent end)
    {
        _popup.Message = ResultText.For(end.Left, end.Right);
        _statisticsText.Value = end.Figures.Describe(_metresPerUnit);
        _popup.Show();
    }
}
