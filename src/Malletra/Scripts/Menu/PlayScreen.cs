using System.Globalization;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.UI;
using Malletra.UI.Generic;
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
    internal required OpponentToggleGroup _opponentSelector;
    internal required LevelToggleGroup _levelSelector;
    internal required GameObject _levelRow;

    /// <summary>Shown in the level row's place when two people play: who steers with which keys.</summary>
    internal required GameObject _twoPlayersHint;

    /// <summary>The opponent choice, hidden when hosting: the other machine's player is the opponent.</summary>
    internal required GameObject _opponentPanel;

    /// <summary>Shown in the opponent choice's place when hosting: who plays which end.</summary>
    internal required GameObject _hostingHint;

    /// <summary>The settings key of the opponent chosen last: -1 for two players, else the computer's level.</summary>
    internal const string OpponentKey = "Opponent";

    private MatchMode _matchMode = MatchMode.HighScore;
    private uint _extraInfo;
    private bool _needsExtraInfo;

    // Endless warnings shown and not yet acknowledged: one subscription to the popup each.
    private int _pendingAcknowledgements;

    private bool _againstComputer;
    private ComputerLevel _level;
    private float _remembered = -1f;
    private bool _restored;

    public event Action<MatchSettings>? OnStartMatch;

    /// <summary>Opened by HOST: no opponent to choose, so none is offered.</summary>
    public bool Hosting
    {
        get => _hostingHint.ActiveSelf;
        set
        {
            _opponentPanel.SetActive(!value);
            _hostingHint.SetActive(value);
        }
    }

    /// <summary>Who the match started from here is played by.</summary>
    public MatchLineup Lineup => _againstComputer ? MatchLineup.AgainstComputer(_level) : MatchLineup.TwoPlayers;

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
        Bind(h => _startButton.OnClick += h, h => _startButton.OnClick -= h, HandleStart);
        Bind<MatchMode>(h => _modeSelector.OnSelect += h, h => _modeSelector.OnSelect -= h, HandleModeSelect);
        // Created after the group, the screen missed its first choice: show it now, so either order shows it once.
        if (_modeSelector.TryGetSelected(out var mode))
        {
            HandleModeSelect(mode);
        }
        _remembered = Host.Settings.GetFloat(OpponentKey, -1f);
        Bind<bool>(h => _opponentSelector.OnSelect += h, h => _opponentSelector.OnSelect -= h, HandleOpponentSelect);
        Bind<ComputerLevel>(h => _levelSelector.OnSelect += h, h => _levelSelector.OnSelect -= h, HandleLevelSelect);
    }

    /// <summary>
    /// The opponent chosen last time comes back the first time the screen shows: by then both groups
    /// have made their own first choice, whichever was created first, and cannot overwrite it.
    /// </summary>
    protected override void OnStart()
    {
        bool computer = _remembered >= 0f && _remembered <= (float)ComputerLevel.Adaptive && _remembered == MathF.Floor(_remembered);
        Select(_opponentSelector, computer);
        if (computer)
        {
            Select(_levelSelector, (ComputerLevel)(int)_remembered);
        }
        else if (_levelSelector.TryGetSelected(out var level))
        {
            _level = level;
        }
        _againstComputer = computer;
        ShowLevels(computer);
        _restored = true;
    }

    /// <summary>Selects the toggle of that value, unless it is already: forced again, it would show as unselected.</summary>
    private static void Select<T, TU>(GenericToggleGroup<T, TU> group, TU value)
        where T : GenericToggle<TU>
    {
        if (group.TryGetSelected(out var selected) && EqualityComparer<TU>.Default.Equals(selected, value))
        {
            return;
        }
        foreach (var toggle in group._toggles)
        {
            if (EqualityComparer<TU>.Default.Equals(toggle.Value, value))
            {
                toggle.ForceSelection();
                return;
            }
        }
    }

    private void HandleOpponentSelect(bool computer)
    {
        _againstComputer = computer;
        ShowLevels(computer);
        Remember();
    }

    private void ShowLevels(bool computer)
    {
        _levelRow.SetActive(computer);
        _twoPlayersHint.SetActive(!computer);
    }

    private void HandleLevelSelect(ComputerLevel level)
    {
        _level = level;
        Remember();
    }

    private void Remember()
    {
        if (_restored)
        {
            Host.Settings.SetFloat(OpponentKey, _againstComputer ? (float)_level : -1f);
        }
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
        var settings = (_needsExtraInfo ? new MatchSettings(_matchMode, _extraInfo) : new MatchSettings(_matchMode)) with { Lineup = Lineup };
        OnStartMatch?.Invoke(settings);
    }

    private void HandleModeSelect(MatchMode matchMode)
    {
        _matchMode = matchMode;
        switch (matchMode)
        {
            case MatchMode.HighScore or MatchMode.BestOfScore or MatchMode.Time:
                _extraInfoInput.GameObject.SetActive(true);
                _extraFieldLabel.GameObject.SetActive(true);
                _extraFieldLabel.Value = "INSERT " + _matchMode.InfoName().ToUpperInvariant() + " HERE";
                _extraInfoInput.Text = "";
                _extraInfoUnit.Value = _matchMode.InfoUnitName().ToUpperInvariant();
                _needsExtraInfo = true;
                break;
            case MatchMode.Endless:
                // No field, so no caption asking for one.
                _extraInfoInput.GameObject.SetActive(false);
                _extraFieldLabel.GameObject.SetActive(false);
                _needsExtraInfo = false;
                _extraInfoUnit.Value = "";
                break;
            default:
                throw new NotImplementedException($"Match mode not implemented: {matchMode}");
        }
    }
}
