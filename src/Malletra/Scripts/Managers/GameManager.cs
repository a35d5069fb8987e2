using Malletra.Engine.Objects;
using Malletra.Engine.Platform;
using Malletra.Engine.Scenes;
using Malletra.Engine.Tasks;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Setup;
using Malletra.Menu;
using Malletra.Network;
using Malletra.SceneManagement;
using Malletra.UI;

namespace Malletra.Managers;

/// <summary>
/// The spine of the game, in the persistent scene: switches between the menu and the match scene
/// behind a full-screen cover, loads each with what it needs, and owns the back key's chain.
/// </summary>
internal sealed class GameManager : Component, IBackKeyHandler, IGameFlow
{
    internal required SceneReference _menuScene;
    internal required SceneReference _matchScene;
    internal required CanvasFader _transition;
    internal required float _transitionDuration;

    /// <summary>What each menu is loaded with; set by the persistent scene once the session beside this manager exists.</summary>
    internal MenuSetup _menuSetup = MenuSetup.Offline;

    private MenuManager? _menuManager;
    private MatchManager? _matchManager;
    private Scene? _scene;
    private MatchSettings _matchSettings;
    private IMatchLink? _link;
    private bool _backPressed;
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

    bool IGameFlow.IsLoading => _loading;

    bool IGameFlow.InMatch => _part == GamePart.Match;

    /// <summary>Leaves the match for the menu, as the back key does: an online match that ended on the other side.</summary>
    public void ReturnToMenu() => HandleReturn();

    /// <summary>
    /// Starts a match as if the play screen had asked for it: the command line's quick start, or an
    /// online match through <paramref name="link"/>, which then stays with the match through its restarts.
    /// </summary>
    public void RequestMatch(MatchSettings settings, IMatchLink? link = null)
    {
        // From the play screen the flag is already off, as on any sub-screen; asked from anywhere
        // else, the back key in the match must still lead to the menu rather than quit the game.
        _onMainMenu = false;
        StartMatchFor(settings, link);
    }

    /// <summary>
    /// The back key's one chain, top first: a scene change swallows it, then the online popup over the
    /// menu, then the screen (a sub-menu or the match), and only the bare main menu lets the application quit.
    /// </summary>
    internal BackStep NextBack => _loading ? BackStep.Ignore : _part switch
    {
        GamePart.Match => BackStep.LeaveMatch,
        GamePart.Menu when _menuManager is { PopupShown: true } => BackStep.ClosePopup,
        GamePart.Menu when !_onMainMenu => BackStep.BackToMainMenu,
        _ => BackStep.Quit,
    };

    /// <summary>Asked by the engine in the input phase; the step itself runs in this frame's update, where the game's keys are read.</summary>
    bool IBackKeyHandler.TakeBack()
    {
        if (NextBack == BackStep.Quit)
        {
            return false;
        }
        _backPressed = true;
        return true;
    }

    protected override void OnStart()
    {
        Host.Application.BackKey = this;
        StartUpAsync().Forget();
    }

    protected override void OnUpdate()
    {
        if (_backPressed)
        {
            _backPressed = false;
            HandleReturn();
        }
    }

    protected override void OnDestroy()
    {
        if (Host.Application.BackKey == this)
        {
            Host.Application.BackKey = null;
        }
        if (_menuManager is { IsAlive: true })
        {
            _menuManager.OnReturnToMainMenu -= HandleReturnToMainMenu;
            _menuManager.OnEnterMenu -= HandleEnterSubmenu;
        }
    }

    private async Task StartUpAsync()
    {
        try
        {
            await LoadMenuAsync(false);
            _onMainMenu = true;
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Game manager start stopped because the operation was cancelled.");
        }
    }

    private void HandleReturn() => HandleReturnAsync().Forget();

    private async Task HandleReturnAsync()
    {
        var token = DestroyToken;
        try
        {
            switch (NextBack)
            {
                case BackStep.Ignore:
                case BackStep.Quit:
                    return;
                case BackStep.ClosePopup:
                    _menuManager!.ClosePopup();
                    break;
                case BackStep.BackToMainMenu:
                    await _menuManager!.ReturnAsync(token);
                    break;
                case BackStep.LeaveMatch:
                    _link?.LeaveMatch();
                    _link = null;
                    var stop = _matchManager!.StopMatchAsync(0.9f * _transitionDuration, token);
                    var menu = LoadMenuAsync(true);
                    await Task.WhenAll(stop, menu);
                    _onMainMenu = true;
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Return handling stopped because the operation was cancelled.");
        }
    }

    /// <summary>The play screen's START: a match at this screen alone.</summary>
    private void HandleStartMatch(MatchSettings settings) => StartMatchFor(settings, null);

    private void StartMatchFor(MatchSettings settings, IMatchLink? link) => HandleStartMatchAsync(settings, link).Forget();

    private async Task HandleStartMatchAsync(MatchSettings settings, IMatchLink? link)
    {
        if (_menuManager is not null)
        {
            _menuManager.OnStartMatch -= HandleStartMatch;
        }
        _matchSettings = settings;
        _link = link;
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
        if (_link?.InterceptRestart() == true)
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

    private void HandleEnterSubmenu() => _onMainMenu = false;

    private void HandleReturnToMainMenu() => _onMainMenu = true;

    private async Task LoadMenuAsync(bool transition)
    {
        if (transition)
        {
            await StartTransitionAsync();
        }
        _menuManager = await LoadManagedSceneAsync<MenuManager, MenuSetup>(_menuScene, _menuSetup);
        _menuManager!.OnStartMatch += HandleStartMatch;
        _menuManager.OnReturnToMainMenu += HandleReturnToMainMenu;
        _menuManager.OnEnterMenu += HandleEnterSubmenu;
        _part = GamePart.Menu;
        if (transition)
        {
            await EndTransitionAsync();
        }
    }

    private async Task StartMatch(MatchSettings settings)
    {
        await StartTransitionAsync();
        // The match scene seats its players and words its scoreboard as it builds, from what it is loaded with.
        _matchManager = await LoadManagedSceneAsync<MatchManager, MatchSetup>(_matchScene, new MatchSetup(settings, _link));
        _matchManager!.OnLeaveRequest += HandleReturn;
        _matchManager.OnRestartRequest += HandleRestartMatch;
        _part = GamePart.Match;
        await EndTransitionAsync();
        // Online, the host starts once the joiner's table is up, and the joiner's table follows the host's.
        if (_link is { } link && !await link.ReadyToPlayAsync(DestroyToken))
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

    private async Task<T?> LoadManagedSceneAsync<T, TSetup>(SceneReference scene, TSetup setup)
        where T : class
        where TSetup : class
    {
        var scenes = Host.Scenes;
        if (_scene is not null)
        {
            await scenes.UnloadSceneAsync(_scene);
            // Scene operations take no token: a manager destroyed meanwhile must not go on to the next one.
            DestroyToken.ThrowIfCancellationRequested();
        }
        _scene = await scenes.LoadSceneAsync(scene, setup);
        DestroyToken.ThrowIfCancellationRequested();
        scenes.SetActiveScene(_scene);
        // The scene just loaded holds its manager: a look-up inside that one scene, not across the game.
        return _scene.FindComponent<T>();
    }
}
