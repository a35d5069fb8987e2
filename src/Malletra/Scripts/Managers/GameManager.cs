using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;
using Malletra.Engine.Tasks;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Menu;
using Malletra.SceneManagement;
using Malletra.UI;

namespace Malletra.Managers;

/// <summary>
/// The spine of the game, in the persistent scene: switches between the menu and the match scene
/// behind a full-screen cover, carries the match settings across, and owns the back-key policy.
/// </summary>
internal sealed class GameManager : Component
{
    internal required SceneReference _menuScene;
    internal required SceneReference _matchScene;
    internal required CanvasFader _transition;
    internal required InputManager _inputManager;
    internal required Seating _seating;
    internal required float _transitionDuration;

    private MenuManager? _menuManager;
    private MatchManager? _matchManager;
    private Scene? _scene;
    private MatchSettings _matchSettings;
    private GamePart _part = GamePart.None;
    private bool _loading;
    private bool _onMainMenu;

    public enum GamePart
    {
        None = 0,
        Menu = 1,
        Match = 2,
    }

    public GamePart Part => _part;

    internal bool IsLoading => _loading;

    /// <summary>Leaves the match for the menu, as the back key does: an online match that ended on the other side.</summary>
    public void ReturnToMenu() => HandleReturn();

    /// <summary>Starts a match as if the play screen had asked for it (the command line's quick start).</summary>
    public void RequestMatch(MatchSettings settings)
    {
        // From the play screen the flag is already off, as on any sub-screen; asked from anywhere
        // else, the back key in the match must still lead to the menu rather than quit the game.
        SetOnMainMenu(false);
        HandleStartMatch(settings);
    }

    protected override void OnStart() => StartUpAsync().Forget();

    protected override void OnDestroy()
    {
        _inputManager.OnReturn -= HandleReturn;
        if (_menuManager is { IsAlive: true })
        {
            _menuManager.OnReturnToMainMenu -= HandleReturnToMainMenu;
            _menuManager.OnEnterMenu -= HandleEnterSubmenu;
            _menuManager.OnPopupChanged -= UpdateBackPolicy;
        }
    }

    private async Task StartUpAsync()
    {
        Host.Application.BackButtonLeavesApplication = true;
        try
        {
            await LoadMenuAsync(false);
            SetOnMainMenu(true);
            _inputManager.OnReturn += HandleReturn;
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Game manager start stopped because the operation was cancelled.");
        }
    }

    private void HandleReturn() => HandleReturnAsync().Forget();

    private async Task HandleReturnAsync()
    {
        if (_loading)
        {
            return;
        }
        var token = DestroyToken;
        try
        {
            switch (_part)
            {
                case GamePart.None:
                    Host.Log.Write("Can't return when the application is loading.");
                    return;
                case GamePart.Menu:
                    await _menuManager!.ReturnAsync(token);
                    break;
                case GamePart.Match:
                    _seating.Link?.LeaveMatch();
                    var stop = _matchManager!.StopMatchAsync(0.9f * _transitionDuration, token);
                    var menu = LoadMenuAsync(true);
                    await Task.WhenAll(stop, menu);
                    SetOnMainMenu(true);
                    break;
                default:
                    throw new NotImplementedException($"Game part not implemented: {_part}");
            }
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Return handling stopped because the operation was cancelled.");
        }
    }

    private void HandleStartMatch(MatchSettings settings) => HandleStartMatchAsync(settings).Forget();

    private async Task HandleStartMatchAsync(MatchSettings settings)
    {
        if (_menuManager is not null)
        {
            _menuManager.OnStartMatch -= HandleStartMatch;
        }
        _matchSettings = settings;
        try
        {
            await StartMatch(settings);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Match start was cancelled.");
        }
    }

    private void HandleRestartMatch()
    {
        // Online, the host restarts for both: a joiner's RESTART only asks it to.
        if (_seating.Link?.InterceptRestart() == true)
        {
            return;
        }
        HandleRestartMatchAsync().Forget();
    }

    private async Task HandleRestartMatchAsync()
    {
        _matchManager!.OnLeaveRequest -= HandleReturn;
        _matchManager.OnRestartRequest -= HandleRestartMatch;
        try
        {
            await StartMatch(_matchSettings);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Match restart was cancelled.");
        }
    }

    private void HandleEnterSubmenu() => SetOnMainMenu(false);

    private void HandleReturnToMainMenu() => SetOnMainMenu(true);

    private void SetOnMainMenu(bool onMainMenu)
    {
        _onMainMenu = onMainMenu;
        UpdateBackPolicy();
    }

    /// <summary>The back key quits only from the bare main menu: over a popup it closes the popup, on any other screen it goes back.</summary>
    private void UpdateBackPolicy() =>
        Host.Application.BackButtonLeavesApplication = _onMainMenu && _part == GamePart.Menu && _menuManager is not { PopupShown: true };

    private async Task LoadMenuAsync(bool transition)
    {
        if (transition)
        {
            await StartTransitionAsync();
        }
        _menuManager = await LoadManagedSceneAsync<MenuManager>(_menuScene);
        _menuManager!.OnStartMatch += HandleStartMatch;
        _menuManager.OnReturnToMainMenu += HandleReturnToMainMenu;
        _menuManager.OnEnterMenu += HandleEnterSubmenu;
        _menuManager.OnPopupChanged += UpdateBackPolicy;
        _part = GamePart.Menu;
        if (transition)
        {
            await EndTransitionAsync();
        }
    }

    private async Task StartMatch(MatchSettings settings)
    {
        await StartTransitionAsync();
        // The match scene seats its players and words its scoreboard as it builds, so the settings go before the load.
        _seating.Settings = settings;
        _matchManager = await LoadManagedSceneAsync<MatchManager>(_matchScene);
        _matchManager!.OnLeaveRequest += HandleReturn;
        _matchManager.OnRestartRequest += HandleRestartMatch;
        _part = GamePart.Match;
        await EndTransitionAsync();
        // Online, the host starts once the joiner's table is up, and the joiner's table follows the host's.
        if (_seating.Link is { } link && !await link.ReadyToPlayAsync(DestroyToken))
        {
            return;
        }
        await _matchManager.StartMatchAsync(settings, DestroyToken);
    }

    private async Task StartTransitionAsync()
    {
        _loading = true;
        await _transition.FadeInAsync(_transitionDuration, DestroyToken);
        // A fade stops quietly where it is when cancelled: the change must stop here too.
        DestroyToken.ThrowIfCancellationRequested();
    }

    private async Task EndTransitionAsync()
    {
        await _transition.FadeOutAsync(_transitionDuration, DestroyToken);
        DestroyToken.ThrowIfCancellationRequested();
        _loading = false;
    }

    private async Task<T?> LoadManagedSceneAsync<T>(SceneReference scene)
        where T : class
    {
        var scenes = Host.Scenes;
        if (_scene is not null)
        {
            await scenes.UnloadSceneAsync(_scene);
            // Scene operations take no token: a manager destroyed meanwhile must not go on to the next one.
            DestroyToken.ThrowIfCancellationRequested();
        }
        await scenes.LoadSceneAsync(scene);
        DestroyToken.ThrowIfCancellationRequested();
        _scene = scenes.GetSceneByPath(scene);
        if (_scene is null)
        {
            throw new InvalidOperationException($"Managed scene wasn't loaded ({typeof(T).FullName}).");
        }
        scenes.SetActiveScene(_scene);
        return scenes.FindComponent<T>();
    }
}
