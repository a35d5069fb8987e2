using System.Globalization;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.UI;
using Malletra.UI.Menu;
using Malletra.UI.Popups;

namespace Malletra.Menu;

/// <summary>Where the players pick a mode and its number and start a match.</summary>
internal sealed class PlayScreen : Screen
{
    internal required ModeToggleGroup _modeSelector;
    internal required Button _startButton;
    internal required InputField _extraInfoInput;
    internal required Text _extraFieldLabel;
    internal required Text _extraInfoUnit;
    internal required MessagePopup _popup;
    internal required string _endlessModeWarning;

    private MatchMode _matchMode = MatchMode.HighScore;
    private uint _extraInfo;
    private bool _needsExtraInfo;

    // Endless warnings shown and not yet acknowledged: one subscription to the popup each.
    private int _pendingAcknowledgements;

    public event Action<MatchSettings>? OnStartMatch;

    public override void Hide()
    {
        GameObject.SetActive(false);
        _popup.Hide();
        // A warning closed with the screen goes unanswered: no later OK, the error's included, may start its match.
        for (; _pendingAcknowledgements > 0; _pendingAcknowledgements--)
        {
            _popup.OnAcknowledge -= StartMatch;
        }
        base.Hide();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _startButton.OnClick += HandleStart;
        _modeSelector.OnSelect += HandleModeSelect;
        // Created after the group, the screen missed its first choice: show it now, so either order shows it once.
        if (_modeSelector.TryGetSelected(out var mode))
        {
            HandleModeSelect(mode);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _startButton.OnClick -= HandleStart;
        _modeSelector.OnSelect -= HandleModeSelect;
    }

    private void HandleStart()
    {
        if (_needsExtraInfo && !TryGetExtraInfo())
        {
            _popup.Message = "PROVIDE THE MODE " + _matchMode.InfoName().ToUpperInvariant() + " BEFORE STARTING A MATCH";
        }
        else if (_matchMode != MatchMode.Endless)
        {
            StartMatch();
            return;
        }
        else
        {
            _popup.Message = _endlessModeWarning;
            _popup.OnAcknowledge += StartMatch;
            _pendingAcknowledgements++;
        }
        _popup.Show();

        bool TryGetExtraInfo()
        {
            if (!int.TryParse(_extraInfoInput.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 1)
            {
                return false;
            }
            _extraInfo = (uint)value;
            return true;
        }
    }

    private void StartMatch()
    {
        _popup.OnAcknowledge -= StartMatch;
        _pendingAcknowledgements = Math.Max(0, _pendingAcknowledgements - 1);
        var settings = _needsExtraInfo ? new MatchSettings(_matchMode, _extraInfo) : new MatchSettings(_matchMode);
        OnStartMatch?.Invoke(settings);
    }

    private void HandleModeSelect(MatchMode matchMode)
    {
        _matchMode = matchMode;
        switch (matchMode)
        {
            case MatchMode.HighScore or MatchMode.BestOfScore or MatchMode.Time:
                _extraInfoInput.GameObject.SetActive(true);
                _extraFieldLabel.Value = "INSERT " + _matchMode.InfoName().ToUpperInvariant() + " HERE";
                _extraInfoInput.Text = "";
                _extraInfoUnit.Value = _matchMode.InfoUnitName().ToUpperInvariant();
                _needsExtraInfo = true;
                break;
            case MatchMode.Endless:
                _extraInfoInput.GameObject.SetActive(false);
                _needsExtraInfo = false;
                _extraInfoUnit.Value = "";
                break;
            default:
                throw new NotImplementedException($"Match mode not implemented: {matchMode}");
        }
    }
}
