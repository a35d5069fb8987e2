using Malletra.Engine.Diagnostics;
using Malletra.Engine.Objects;
using Malletra.Engine.Platform;
using Malletra.Engine.Tasks;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Network;
using Malletra.UI;
using Malletra.UI.Popups;
using Malletra.Utils;

namespace Malletra.Menu;

/// <summary>
/// The menu: a main screen with play, settings and credits, each opening its sub-screen behind the
/// menu's own cover; reports when a sub-screen opens, when the main screen is back and when a match is asked for.
/// </summary>
internal sealed class MenuManager : Component
{
    internal required Button _playButton;
    internal required Button _settingsButton;
    internal required Button _creditsButton;
    internal required Button _onlineButton;
    internal required OnlineScreen _onlineScreen;
    internal required MessagePopup _onlinePopup;
    internal required NetSession? _session;
    internal required PlayScreen _playScreen;
    internal required SettingsScreen _settingsScreen;
    internal required Screen _creditsScreen;
    internal required CanvasFader _transition;
    internal required float _transitionDuration;

    private Screen? _currentScreen;

    // The play screen was opened by HOST: its START hosts the match instead of starting it here.
    private bool _hosting;

    public event Action<MatchSettings>? OnStartMatch;

    public event Action? OnEnterMenu;

    public event Action? OnReturnToMainMenu;

    /// <summary>Whether the online popup is up: the back key closes it before anything else.</summary>
    public bool PopupShown => _onlinePopup.IsShown;

    internal int SubscriberCount => Subscribers.Count(OnStartMatch) + Subscribers.Count(OnEnterMenu) + Subscribers.Count(OnReturnToMainMenu);

    /// <summary>The back key over the online popup: it closes, and with it a wait or a connection attempt.</summary>
    public void ClosePopup()
    {
        HandleOnlineAcknowledge();
        _onlinePopup.Hide();
    }

    /// <summary>The back key on a sub-screen: back to the main screen.</summary>
    public async Task ReturnAsync(CancellationToken token)
    {
        using var unified = token.Unify(DestroyToken);
        await ReturnMenuAsync(unified.Token);
    }

    protected override void OnCreate()
    {
        Host.Screen.Orientation = ScreenOrientation.Portrait;
        Bind(h => _playButton.OnClick += h, h => _playButton.OnClick -= h, HandleSelectNewMatch);
        Bind(h => _settingsButton.OnClick += h, h => _settingsButton.OnClick -= h, HandleSelectSettings);
        Bind(h => _creditsButton.OnClick += h, h => _creditsButton.OnClick -= h, HandleSelectCredits);
        Bind(h => _playScreen.OnGoBack += h, h => _playScreen.OnGoBack -= h, HandleReturn);
        Bind(h => _settingsScreen.OnGoBack += h, h => _settingsScreen.OnGoBack -= h, HandleReturn);
        Bind(h => _creditsScreen.OnGoBack += h, h => _creditsScreen.OnGoBack -= h, HandleReturn);
        Bind<MatchSettings>(h => _playScreen.OnStartMatch += h, h => _playScreen.OnStartMatch -= h, StartMatch);
        Bind(h => _onlineButton.OnClick += h, h => _onlineButton.OnClick -= h, HandleSelectOnline);
        Bind(h => _onlineScreen.OnGoBack += h, h => _onlineScreen.OnGoBack -= h, HandleReturn);
        Bind(h => _onlineScreen.OnHost += h, h => _onlineScreen.OnHost -= h, HandleHost);
        Bind(h => _onlinePopup.OnAcknowledge += h, h => _onlinePopup.OnAcknowledge -= h, HandleOnlineAcknowledge);
        if (_session is { } session)
        {
            Bind<string>(h => session.OnNotice += h, h => session.OnNotice -= h, ShowNotice);
            // Back from an online match that ended over there: say why.
            if (_session.Status == NetStatus.Ended && _session.Notice is { } notice)
            {
                ShowNotice(notice);
                _session.Cancel();
            }
        }
        _settingsScreen.LoadAudioLevels();
    }

    private void HandleSelectNewMatch()
    {
        _hosting = false;
        _playScreen.Hosting = false;
        OpenAsync(_playScreen, "New match selection handling stopped because the operation was cancelled.").Forget();
    }

    private void HandleSelectOnline() =>
        OpenAsync(_onlineScreen, "Online selection handling stopped because the operation was cancelled.").Forget();

    private void HandleHost()
    {
        _hosting = true;
        _playScreen.Hosting = true;
        TransitionToAsync(_playScreen).Forget();
    }

    private void ShowNotice(string notice)
    {
        _onlinePopup.Message = notice;
        _onlinePopup.Show();
    }

    /// <summary>The popup's button: a wait or a connection attempt still going is called off.</summary>
    private void HandleOnlineAcknowledge() => _session?.Cancel();

    private void HandleSelectSettings() =>
        OpenAsync(_settingsScreen, "Settings selection handling stopped because the operation was cancelled.").Forget();

    private void HandleSelectCredits() =>
        OpenAsync(_creditsScreen, "Credits selection handling stopped because the operation was cancelled.").Forget();

    /// <summary>What the three main-screen buttons share: announce the sub-screen, then open it.</summary>
    private async Task OpenAsync(Screen screen, string cancelledLine)
    {
        OnEnterMenu?.Invoke();
        try
        {
            await TransitionToAsync(screen);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write(cancelledLine);
        }
    }

    private void StartMatch(MatchSettings settings)
    {
        if (_hosting && _session is not null)
        {
            // The host plays left, in person; the joiner decides who plays right.
            _session.StartHosting(_session.MenuPort, new MatchSettings(settings.Mode, settings.Value));
            return;
        }
        OnStartMatch?.Invoke(settings);
        _currentScreen = null;
    }

    private void HandleReturn() => HandleReturnAsync().Forget();

    private async Task HandleReturnAsync()
    {
        try
        {
            await ReturnMenuAsync(DestroyToken);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Stopped handling menu return because the operation was cancelled.");
        }
    }

    private async Task ReturnMenuAsync(CancellationToken token)
    {
        if (_currentScreen is not { IsAlive: true })
        {
            return;
        }
        await _transition.FadeInAsync(0.5f * _transitionDuration, token);
        // A fade stops quietly where it is when cancelled: the change must stop here too.
        token.ThrowIfCancellationRequested();
        // A second back press within the fade: the first close got there first and uncovers the menu itself.
        if (_currentScreen is not { IsAlive: true })
        {
            return;
        }
        _currentScreen.Hide();
        _currentScreen = null;
        await _transition.FadeOutAsync(0.5f * _transitionDuration, token);
        token.ThrowIfCancellationRequested();
        OnReturnToMainMenu?.Invoke();
    }

    private async Task TransitionToAsync(Screen screen)
    {
        var token = DestroyToken;
        await _transition.FadeInAsync(0.5f * _transitionDuration, token);
        // A fade stops quietly where it is when cancelled: the change must stop here too.
        token.ThrowIfCancellationRequested();
        if (_currentScreen is { IsAlive: true })
        {
            _currentScreen.Hide();
        }
        screen.Show();
        _currentScreen = screen;
        await _transition.FadeOutAsync(0.5f * _transitionDuration, token);
        token.ThrowIfCancellationRequested();
    }
}
