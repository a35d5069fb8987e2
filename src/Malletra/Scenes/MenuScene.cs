/*
 * Builds the whole menu in code as one tree of objects: a canvas, the main page, four sub-screens
 * laid over it, a shared popup and a cover. Build runs first and calls one Build… method per
 * screen; each creates its page, adds the controls and returns the component that runs it. Those
 * components only receive references here, and Build ends by handing them to MenuManager, so
 * whatever is handed over must be created before it. One click source and one tick source, made at
 * the start, are passed down to the controls that sound.
 */
using System.Numerics;
using Malletra.Building;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Menu;
using Malletra.Network;
using Malletra.Sounds;
using Malletra.UI;
using Malletra.UI.Menu;
using Malletra.UI.Popups;
using Malletra.UI.Settings;
using static Malletra.Building.SceneParts;

namespace Malletra.Scenes;

/// <summary>The menu, in portrait: the main screen, the play, settings and credits screens, and its own cover.</summary>
internal sealed class MenuScene : SceneDefinition<MenuSetup>
{
    /// <summary>
    /// Path below and the SceneReference that PersistentScene gives its GameManager both read this
    /// constant, so the scene and the reference to it cannot drift apart.
    /// </summary>
    public const string ScenePath = "Scenes/Menu";
    /// <summary>
    /// Where the credits link leads. The text shown for it is written out separately in
    /// BuildCreditsScreen, so a new address has to be changed in both places.
    /// </summary>
    public const string CreditsUrl = "https://www.raylib.com";

    /// <summary>
    /// The size the layout is drawn for. Positions and sizes in this class are in these units, so
    /// moving a control means counting within 1080 by 1920, whatever the window measures.
    /// </summary>
    private static readonly Vector2 Reference = new(1080, 1920);
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: offsets from Top are positive
    /// to move into the page, offsets from Bottom negative.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>
    /// Held lazily so that constructing the scene definition does not ask for the sounds; the first
    /// read of Value is in Build.
    /// </summary>
    private readonly Lazy<GameSounds> _sounds;

    public MenuScene(Lazy<GameSounds> sounds)
    {
        _sounds = sounds;
    }

    public override string Path => ScenePath;

    /// <summary>
    /// Offline is the setup without a caller's own; PersistentScene makes one that carries the
    /// NetSession instead.
    /// </summary>
    protected override MenuSetup Defaults => MenuSetup.Offline;

    protected override void Build(Scene scene, MenuSetup setup)
    {
        var canvas = Canvas(scene, "Menu", Reference, 0).GameObject;
        canvas.AddComponent(new Image { Color = Palette.Night });
        // Click and tick both play through the Effects group, the same group the EFFECTS slider on
        // the settings screen is bound to, so that slider governs the menu's own sounds too.
        var click = Sound(canvas, "Click", _sounds.Value.UiClick, scene.Host.Audio.Effects, 0.8f);
        var tick = Sound(canvas, "Tick", _sounds.Value.MenuTick, scene.Host.Audio.Effects, 0.35f);
        canvas.AddComponent(new TickOnSelection { _tick = tick });

        // The main page is the only one left active. It has no background of its own, so the
        // canvas's Night image shows behind it.
        var main = Page(scene, canvas, "Main Screen");
        Decoration(main);
        Label(main, "Title", new() { Text = "MALLETRA", FontSize = 150f, Color = Palette.Text, Anchor = Top, Position = new(0, 470), Size = new(1000, 200) });
        Label(main, "Subtitle", new() { Text = "AIR HOCKEY FOR TWO", FontSize = 52f, Color = Palette.Accent, Anchor = Top, Position = new(0, 590), Size = new(1000, 80) });
        // The four buttons share one size and stand 170 apart (990, 1160, 1330, 1500). At 150 high
        // that leaves 20 between neighbours, so another button needs another 170 and has to stay
        // clear of the hint at the bottom.
        var play = Button(main, "Play", new() { Label = "PLAY", FontSize = 64f, Anchor = Top, Position = new(0, 990), Size = new(620, 150), Click = click });
        var online = Button(main, "Play Online", new() { Label = "PLAY ONLINE", FontSize = 64f, Anchor = Top, Position = new(0, 1160), Size = new(620, 150), Click = click });
        var settings = Button(main, "Settings", new() { Label = "SETTINGS", FontSize = 64f, Anchor = Top, Position = new(0, 1330), Size = new(620, 150), Click = click });
        var credits = Button(main, "Credits", new() { Label = "CREDITS", FontSize = 64f, Anchor = Top, Position = new(0, 1500), Size = new(620, 150), Click = click });
        Label(main, "Hint", new() { Text = "ESC GOES BACK  ·  F11 FULLSCREEN", FontSize = 34f, Color = Palette.TextDim, Anchor = Bottom, Position = new(0, -90), Size = new(1000, 60) });

        var playScreen = BuildPlayScreen(scene, canvas, click);
        var settingsScreen = BuildSettingsScreen(scene, canvas, click, tick);
        var creditsScreen = BuildCreditsScreen(scene, canvas, click);
        // The online screen and the manager must get the same session, or one would act on a
        // connection the other does not see. It may be null, which BuildOnlineScreen's parameter
        // allows.
        var session = setup.Online;
        var onlineScreen = BuildOnlineScreen(scene, canvas, click, session);
        // Over every page: a wait, a refusal or a lost match is told wherever the player is.
        var onlinePopup = BuildMessagePopup(scene, canvas, click, "Online Popup", "CLOSE");

        // Made on the scene rather than under the canvas, and passed to the manager as its
        // transition. PersistentScene has a separate cover for changes of scene.
        var cover = Cover(scene, "Menu Cover", Reference, 100);

        // Added last because it takes references to everything above. The main page is not among
        // them: sub-screens lie over it, so nothing here asks the manager to hide it.
        canvas.AddComponent(new MenuManager
        {
            _playButton = play,
            _settingsButton = settings,
            _creditsButton = credits,
            _playScreen = playScreen,
            _settingsScreen = settingsScreen,
            _creditsScreen = creditsScreen,
            _onlineButton = online,
            _onlineScreen = onlineScreen,
            _onlinePopup = onlinePopup,
            _session = session,
            _transition = cover,
            _transitionDuration = 0.4f,
        });
    }

    /// <summary>
    /// An empty page stretched over the canvas. It draws nothing itself; SubPage adds a background,
    /// while the main page goes without.
    /// </summary>
    private static GameObject Page(Scene scene, GameObject canvas, string name)
    {
        var page = scene.CreateObject(name, canvas);
        page.AddComponent<UIRect>().Stretch();
        return page;
    }

    /// <summary>A sub-screen: a full page over the main one, with its title and a back button.</summary>
    private static (GameObject Page, Button Back) SubPage(Scene scene, GameObject canvas, string name, string title, AudioSource click)
    {
        var page = Page(scene, canvas, name);
        // This background is what hides the main page, which stays active underneath.
        page.AddComponent(new Image { Color = Palette.Night });
        Label(page, "Title", new() { Text = title, FontSize = 96f, Color = Palette.Text, Anchor = Top, Position = new(0, 230), Size = new(1000, 140) });
        var back = Button(page, "Back", new() { Label = "BACK", FontSize = 56f, Anchor = Bottom, Position = new(0, -170), Size = new(460, 130), Click = click });
        // Hidden before the caller adds its controls and screen component, so a half-built page is
        // never on show. Callers therefore add to an inactive object, and a component that needs
        // an active one at that moment would not suit them.
        page.SetActive(false);
        return (page, back);
    }

    /// <summary>A little table on the main screen: two mallets facing a puck.</summary>
    private static void Decoration(GameObject main)
    {
        // Purely a picture, so the table is no raycast target.
        var table = Panel(main, "Table", new() { Color = Palette.Ice, CornerRadius = 60f, Anchor = Top, Position = new(0, 760), Size = new(760, 160), OutlineColor = Palette.Rail, OutlineWidth = 10f, RaycastTarget = false }).GameObject;
        // A corner radius of half the side turns a square panel into a disc: 45 for 90 here, 28
        // for 56 on the puck. Change size and radius together. Anchors 0.2 and 0.8 put the mallets
        // 152 and 608 along the 760 wide table, evenly about the puck at 380.
        Panel(table, "Mallet One", new() { Color = Palette.PlayerOne, CornerRadius = 45f, Anchor = new(0.2f, 0.5f), Size = new(90, 90) });
        Panel(table, "Mallet Two", new() { Color = Palette.PlayerTwo, CornerRadius = 45f, Anchor = new(0.8f, 0.5f), Size = new(90, 90) });
        Panel(table, "Puck", new() { Color = Palette.Puck, CornerRadius = 28f, Anchor = new(0.5f, 0.5f), Size = new(56, 56) });
    }

    /// <summary>
    /// Builds the new match page and returns the PlayScreen that reads it. The page stays hidden,
    /// as SubPage left it.
    /// </summary>
    private static PlayScreen BuildPlayScreen(Scene scene, GameObject canvas, AudioSource click)
    {
        var (page, back) = SubPage(scene, canvas, "Play Screen", "NEW MATCH", click);
        Label(page, "Mode Caption", new() { Text = "CHOOSE A MODE", FontSize = 44f, Color = Palette.TextDim, Anchor = Top, Position = new(0, 400), Size = new(900, 70) });

        var modes = Panel(page, "Modes", new() { Color = Palette.Panel, CornerRadius = 36f, Anchor = Top, Position = new(0, 600), Size = new(900, 300), RaycastTarget = false }).GameObject;
        (string Label, MatchMode Mode, Vector2 Anchor)[] choices =
        [
            ("FIRST TO", MatchMode.HighScore, new Vector2(0.27f, 0.28f)),
            ("BEST OF", MatchMode.BestOfScore, new Vector2(0.73f, 0.28f)),
            ("TIMED", MatchMode.Time, new Vector2(0.27f, 0.72f)),
            ("ENDLESS", MatchMode.Endless, new Vector2(0.73f, 0.72f)),
        ];
        // Keeps the order of the choices. The group shows its first toggle to begin with, so the
        // first row, FIRST TO, is the starting mode, and reordering the rows changes that.
        var toggles = new ModeToggle[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            // Anchors place the four labels in a two by two grid. In the 300 high panel 0.28 and
            // 0.72 fall at 84 and 216, 132 apart, so labels 120 high keep 12 between them and
            // their tap areas do not overlap.
            var (text, mode, anchor) = choices[i];
            // The whole label takes taps, not just its letters.
            var label = Label(modes, text, new() { Text = text, FontSize = 58f, Color = Palette.TextDim, Anchor = anchor, Size = new(400, 120), RaycastTarget = true });
            toggles[i] = label.GameObject.AddComponent(new ModeToggle
            {
                _text = label,
                _selectedColor = Palette.Accent,
                _unselectedColor = Palette.TextDim,
                _value = mode,
            });
            label.GameObject.AddComponent(new AudioClicker { _audioSource = click });
        }

        var caption = Label(page, "Field Caption", new() { Text = "INSERT SCORE HERE", FontSize = 46f, Color = Palette.Text, Anchor = Top, Position = new(0, 860), Size = new(900, 70) });
        var fieldBox = Panel(page, "Number Field", new() { Color = Palette.Ice, CornerRadius = 24f, Anchor = Top, Position = new(-120, 990), Size = new(420, 130), OutlineColor = Palette.RailEdge, OutlineWidth = 4f }).GameObject;
        // Typed text and placeholder have the same centre and size, so what is typed appears
        // exactly where the example stood.
        var fieldText = Label(fieldBox, "Text", new() { Text = "", FontSize = 64f, Color = Palette.Text, Anchor = new(0.5f), Size = new(380, 120) });
        var placeholder = Label(fieldBox, "Placeholder", new() { Text = "e.g. 5", FontSize = 56f, Color = Palette.TextDim.WithAlpha(0.85f), Anchor = new(0.5f), Size = new(380, 120) });
        var field = fieldBox.AddComponent(new InputField { TextComponent = fieldText, Placeholder = placeholder, CharacterLimit = 12 });
        var unit = Label(page, "Unit", new() { Text = "POINTS", FontSize = 46f, Color = Palette.TextDim, Anchor = Top, Position = new(290, 990), Size = new(260, 130), Horizontal = TextAlignment.Start });

        var (opponents, levels, levelRow, hint) = BuildOpponentChoice(page, click);
        // Same place and size as the Opponents panel, so the two must not be shown together. This
        // one starts hidden, and PlayScreen receives both.
        var hosting = Panel(page, "Hosting Hint", new() { Color = Palette.Panel, CornerRadius = 36f, Anchor = Top, Position = new(0, 1265), Size = new(900, 250), RaycastTarget = false }).GameObject;
        Label(hosting, "Text", new() { Text = "YOU PLAY BLUE\nTHE PLAYER WHO JOINS PLAYS RED", FontSize = 46f, Color = Palette.TextDim, Anchor = new(0.5f), Size = new(860, 220) });
        hosting.SetActive(false);
        var start = Button(page, "Start", new() { Label = "START", FontSize = 72f, Anchor = Top, Position = new(0, 1530), Size = new(620, 160), Click = click, Colors = ButtonColors.Go });

        // Created after the page's other controls and as a child of the page, so it lies over them
        // and disappears with the page.
        var popup = BuildMessagePopup(scene, page, click);

        // Built before the screen that listens to it, added after it: the screen is created first,
        // as it always was, though it shows the first choice whichever of the two comes first.
        var group = new ModeToggleGroup { _toggles = toggles };
        var screen = page.AddComponent(new PlayScreen
        {
            _backButton = back,
            _modeSelector = group,
            _startButton = start,
            _extraInfoInput = field,
            _extraFieldLabel = caption,
            _extraInfoUnit = unit,
            _popup = popup,
            _endlessModeWarning = "ENDLESS MATCH\n\nNo score and no clock will end it.\nPress ESC to leave it when you are done.",
            _opponentSelector = opponents,
            _levelSelector = levels,
            _levelRow = levelRow,
            _twoPlayersHint = hint,
            _opponentPanel = opponents.GameObject,
            _hostingHint = hosting,
        });
        modes.AddComponent(group);
        return screen;
    }

    /// <summary>Above START: a second person or the computer, and the computer's level, in the mode toggles' look.</summary>
    private static (OpponentToggleGroup Opponents, LevelToggleGroup Levels, GameObject LevelRow, GameObject TwoPlayersHint) BuildOpponentChoice(GameObject page, AudioSource click)
    {
        // Also returned indirectly: BuildPlayScreen reaches this panel through the opponent
        // group's GameObject, so that group has to stay on the panel itself.
        var panel = Panel(page, "Opponents", new() { Color = Palette.Panel, CornerRadius = 36f, Anchor = Top, Position = new(0, 1265), Size = new(900, 250), RaycastTarget = false }).GameObject;
        (string Label, bool Computer, float X)[] opponents = [("TWO PLAYERS", false, 0.27f), ("COMPUTER", true, 0.73f)];
        var opponentToggles = new OpponentToggle[opponents.Length];
        for (int i = 0; i < opponents.Length; i++)
        {
            var (text, computer, x) = opponents[i];
            // The value is declared inside the loop, so each lambda captures its own: false for
            // TWO PLAYERS, true for COMPUTER.
            opponentToggles[i] = Toggle(panel, text, new Vector2(x, 0.28f), new Vector2(400, 110), 54f, click, label => new OpponentToggle { _text = label, _selectedColor = Palette.Accent, _unselectedColor = Palette.TextDim, _value = computer });
        }
        // The levels get an object of their own so that they can be shown or hidden as one,
        // without touching the opponent toggles above.
        var row = Rect(panel, "Levels", anchor: new Vector2(0.5f, 0.72f), position: Vector2.Zero, size: new Vector2(900, 110)).GameObject;
        (string Label, ComputerLevel Level)[] levels = [("EASY", ComputerLevel.Easy), ("MEDIUM", ComputerLevel.Medium), ("HARD", ComputerLevel.Hard), ("ADAPTIVE", ComputerLevel.Adaptive)];
        var levelToggles = new LevelToggle[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var (text, level) = levels[i];
            // Four equal columns, each centred in its quarter: 0.125, 0.375, 0.625, 0.875. In a
            // row 900 wide they are 225 apart, which leaves 5 between labels 220 wide; a fifth
            // level would need a new step and narrower labels.
            levelToggles[i] = Toggle(row, text, new Vector2(0.125f + 0.25f * i, 0.5f), new Vector2(220, 100), 40f, click, label => new LevelToggle { _text = label, _selectedColor = Palette.Accent, _unselectedColor = Palette.TextDim, _value = level });
        }
        // The groups are added only once their arrays are full, so neither can meet an empty slot.
        var opponentGroup = panel.AddComponent(new OpponentToggleGroup { _toggles = opponentToggles });
        var levelGroup = row.AddComponent(new LevelToggleGroup { _toggles = levelToggles });
        // Shares the 0.72 line with the level row, so only one of the two can be readable at a
        // time. Both are returned for PlayScreen to hold.
        var hint = Label(panel, "Two Players Hint", new() { Text = "BLUE: W A S D     RED: ARROW KEYS", FontSize = 38f, Color = Palette.TextDim.WithAlpha(0.8f), Anchor = new(0.5f, 0.72f), Size = new(860, 100) }).GameObject;
        return (opponentGroup, levelGroup, row, hint);
    }

    /// <summary>
    /// Makes one tappable label with a click sound and a toggle of any kind. The toggle types share
    /// only Component here, so the caller supplies a function that receives the finished label and
    /// fills in the fields; it runs once, before this method returns.
    /// </summary>
    private static T Toggle<T>(GameObject parent, string text, Vector2 anchor, Vector2 size, float fontSize, AudioSource click, Func<Text, T> toggle)
        where T : Component
    {
        // The whole label takes taps, not just its letters.
        var label = Label(parent, text, new() { Text = text, FontSize = fontSize, Color = Palette.TextDim, Anchor = anchor, Size = size, RaycastTarget = true });
        label.GameObject.AddComponent(new AudioClicker { _audioSource = click });
        return label.GameObject.AddComponent(toggle(label));
    }

    /// <summary>
    /// Serves both popups: the play screen's takes the default name and OK, the online one passes
    /// its own name and CLOSE. Only the button's label changes, its object is called OK in either
    /// case.
    /// </summary>
    private static MessagePopup BuildMessagePopup(Scene scene, GameObject page, AudioSource click, string name = "Message Popup", string button = "OK")
    {
        var popupObject = scene.CreateObject(name, page);
        popupObject.AddComponent<UIRect>().Stretch();
        // At 0.7 alpha the page behind is dimmed but still visible, unlike a sub-screen's
        // background.
        popupObject.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.7f) });
        // Up the page, so its button never sits where START was: a double tap must not skip the warning.
        var box = Panel(popupObject, "Box", new() { Color = Palette.Panel.WithAlpha(1f), CornerRadius = 40f, Anchor = new(0.5f), Position = new(0, -220), Size = new(920, 720), OutlineColor = Palette.Accent.WithAlpha(0.7f), OutlineWidth = 4f }).GameObject;
        // Empty until the popup is given something to say. The 820 by 440 area has to hold the
        // longest message, such as the several lines of the endless match warning.
        var message = Label(box, "Message", new() { Text = "", FontSize = 50f, Color = Palette.Text, Anchor = Top, Position = new(0, 270), Size = new(820, 440) });
        var ok = Button(box, "OK", new() { Label = button, FontSize = 60f, Anchor = Bottom, Position = new(0, -110), Size = new(380, 130), Click = click });
        var popup = popupObject.AddComponent(new MessagePopup { _text = message, _acknowledgeButton = ok });
        // Hidden after it is fully wired, so the returned popup is ready to be shown.
        popupObject.SetActive(false);
        return popup;
    }

    /// <summary>PLAY ONLINE: host or join, with an address field and the games found on the LAN.</summary>
    private static OnlineScreen BuildOnlineScreen(Scene scene, GameObject canvas, AudioSource click, NetSession? session)
    {
        var (page, back) = SubPage(scene, canvas, "Online Screen", "PLAY ONLINE", click);
        Label(page, "Host Caption", new() { Text = "PLAY HERE, THE OTHER PLAYER JOINS", FontSize = 40f, Color = Palette.TextDim, Anchor = Top, Position = new(0, 400), Size = new(960, 70) });
        var host = Button(page, "Host", new() { Label = "HOST", FontSize = 64f, Anchor = Top, Position = new(0, 520), Size = new(620, 150), Click = click, Colors = ButtonColors.Go });

        Label(page, "Join Caption", new() { Text = "JOIN A GAME AT ADDRESS:PORT", FontSize = 40f, Color = Palette.TextDim, Anchor = Top, Position = new(0, 690), Size = new(960, 70) });
        var fieldBox = Panel(page, "Address Field", new() { Color = Palette.Ice, CornerRadius = 24f, Anchor = Top, Position = new(0, 800), Size = new(860, 120), OutlineColor = Palette.RailEdge, OutlineWidth = 4f }).GameObject;
        var fieldText = Label(fieldBox, "Text", new() { Text = "", FontSize = 52f, Color = Palette.Text, Anchor = new(0.5f), Size = new(820, 110) });
        var placeholder = Label(fieldBox, "Placeholder", new() { Text = "e.g. 192.168.1.20:39111", FontSize = 46f, Color = Palette.TextDim.WithAlpha(0.85f), Anchor = new(0.5f), Size = new(820, 110) });
        // An IPv4 address with its port takes at most 21 characters (15, a colon and 5), so a
        // limit of 60 leaves room for longer forms.
        var field = fieldBox.AddComponent(new InputField { TextComponent = fieldText, Placeholder = placeholder, CharacterLimit = 60 });
        var join = Button(page, "Join", new() { Label = "JOIN", FontSize = 64f, Anchor = Top, Position = new(0, 970), Size = new(620, 150), Click = click });

        var list = Panel(page, "Found Games", new() { Color = Palette.Panel, CornerRadius = 36f, Anchor = Top, Position = new(0, 1360), Size = new(900, 520), RaycastTarget = false }).GameObject;
        var searching = Label(list, "Search Caption", new() { Text = "LOOKING FOR GAMES...", FontSize = 40f, Color = Palette.TextDim, Anchor = new(0.5f, 0f), Position = new(0, 50), Size = new(860, 70) });
        // One button for each game the search can list, all made now and kept; nothing is created
        // when games turn up. Button i and label i belong together.
        var buttons = new Button[LanSearch.MaxGames];
        var labels = new Text[LanSearch.MaxGames];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows are 95 apart and 85 high, so 10 lies between them: the first is at 140, the
            // second at 235. Raising MaxGames makes the list longer but not its 520 high panel.
            buttons[i] = Button(list, $"Found Game {i + 1}", new() { Label = "", FontSize = 40f, Anchor = new(0.5f, 0f), Position = new(0, 140 + i * 95), Size = new(820, 85), Click = click });
            // Button returns only the button, so its text is looked up among the direct children.
            // First throws if none has a Text, so a change to how buttons are put together would
            // stop the menu from building rather than leave a null label.
            labels[i] = buttons[i].GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t is not null)!;
        }
        return page.AddComponent(new OnlineScreen
        {
            _backButton = back,
            _hostButton = host,
            _joinButton = join,
            _addressField = field,
            _gameButtons = buttons,
            _gameLabels = labels,
            _searchLabel = searching,
            _session = session,
        });
    }

    private static SettingsScreen BuildSettingsScreen(Scene scene, GameObject canvas, AudioSource click, AudioSource tick)
    {
        var (page, back) = SubPage(scene, canvas, "Settings Screen", "SETTINGS", click);
        var mixer = scene.Host.Audio;
        (string Label, AudioMixerGroup Group, string Parameter, Color Fill)[] rows =
        [
            ("MASTER", mixer.Master, "MasterVolume", Palette.Accent),
            // The Music group carries the arena's crowd: the slider says so (its stored key stays).
            ("CROWD", mixer.Music, "MusicVolume", Palette.PlayerOne),
            ("EFFECTS", mixer.Effects, "EffectsVolume", Palette.PlayerTwo),
        ];
        var sliders = new AudioGroupSlider[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (text, group, parameter, fill) = rows[i];
            // Each volume takes a block of 300: labels at 430, 730 and 1030, with the slider 110
            // below, at 540, 840 and 1140. A fourth would start at 1330 and run into the Play
            // Choices panel at 1435.
            float y = 430 + i * 300;
            Label(page, $"{text} Label", new() { Text = text, FontSize = 54f, Color = Palette.Text, Anchor = Top, Position = new(0, y), Size = new(860, 80), Horizontal = TextAlignment.Start });
            var row = Rect(page, $"{text} Slider", anchor: Top, position: new(0, y + 110), size: new(860, 90)).GameObject;
            // The slider comes first because the two components after it hold a reference to it.
            // Its lowest value is 0.0001, so readers never get an exact zero, and it starts at the
            // top.
            var slider = row.AddComponent(new Slider
            {
                MinValue = 0.0001f,
                MaxValue = 1f,
                Value = 1f,
                TrackHeight = 14f,
                HandleRadius = 30f,
                TrackColor = Palette.Rail,
                FillColor = fill,
            });
            sliders[i] = row.AddComponent(new AudioGroupSlider { _group = group, _parameter = parameter, _slider = slider });
            row.AddComponent(new TickOnStep { _slider = slider, _tick = tick });
        }
        // These rows are not passed to SettingsScreen: each carries its own component that looks
        // after its setting, so only the sliders are handed over.
        BuildPlayChoices(page, click);
        return page.AddComponent(new SettingsScreen { _backButton = back, _sliders = sliders });
    }

    /// <summary>Below the volumes: how the announcements read and whether the table may shake, each kept under its own key.</summary>
    private static void BuildPlayChoices(GameObject page, AudioSource click)
    {
        var panel = Panel(page, "Play Choices", new() { Color = Palette.Panel, CornerRadius = 36f, Anchor = Top, Position = new(0, 1435), Size = new(940, 410), RaycastTarget = false }).GameObject;
        (string Caption, string Key, (string Label, int Value)[] Answers)[] rows =
        [
            ("TEXT", PlaySettings.TextLayoutKey, [("UPRIGHT", (int)TextLayout.Upright), ("FACING EACH PLAYER", (int)TextLayout.FacingEachPlayer)]),
            ("REDUCE MOTION", PlaySettings.ReduceMotionKey, [("OFF", 0), ("ON", 1)]),
        ];
        for (int r = 0; r < rows.Length; r++)
        {
            var (caption, key, answers) = rows[r];
            // Rows step by 0.31 of the panel: 0.19, then 0.5. The quality row below is placed at
            // 0.81, the next step, so adding a row here would land on it.
            var row = Rect(panel, $"{caption} Row", anchor: new Vector2(0.5f, 0.19f + 0.31f * r), position: Vector2.Zero, size: new Vector2(900, 110)).GameObject;
            Label(row, $"{caption} Caption", new() { Text = caption, FontSize = 38f, Color = Palette.Text, Anchor = new(0f, 0.5f), Position = new(190, 0), Size = new(340, 100), Horizontal = TextAlignment.Start });
            var toggles = new ChoiceToggle[answers.Length];
            for (int i = 0; i < answers.Length; i++)
            {
                // Values are plain integers so that an enum and an off/on pair can use the same
                // ChoiceToggle.
                var (text, value) = answers[i];
                // The first answer stands at 0.48 and the second at 0.8, clear of the caption on
                // the left. A text over 10 characters gets a wider label: UPRIGHT, with 7, is 240
                // wide, FACING EACH PLAYER, with 18, is 400.
                float x = answers.Length == 2 && text.Length > 10 ? (i == 0 ? 0.48f : 0.8f) : 0.48f + 0.32f * i;
                toggles[i] = Toggle(row, text, new Vector2(x, 0.5f), new Vector2(text.Length > 10 ? 400 : 240, 100), 40f, click, label => new ChoiceToggle { _text = label, _selectedColor = Palette.Accent, _unselectedColor = Palette.TextDim, _value = value });
            }
            var group = row.AddComponent(new ChoiceToggleGroup { _toggles = toggles });
            // Ties the row's group to its key. The key must differ from row to row, or two
            // settings would share one stored value.
            row.AddComponent(new SettingChoice { _group = group, _key = key });
        }
        BuildQualityRow(panel, new Vector2(0.5f, 0.81f), click);
    }

    /// <summary>QUALITY and its three choices, as the rows above; the renderer follows it at once.</summary>
    private static void BuildQualityRow(GameObject panel, Vector2 anchor, AudioSource click)
    {
        var row = Rect(panel, "Quality", anchor: anchor, position: Vector2.Zero, size: new Vector2(900, 110)).GameObject;
        Label(row, "Quality Caption", new() { Text = "QUALITY", FontSize = 38f, Color = Palette.Text, Anchor = new(0f, 0.5f), Position = new(190, 0), Size = new(340, 100), Horizontal = TextAlignment.Start });
        (string Label, RenderQualityMode Mode, float X)[] choices = [("AUTO", RenderQualityMode.Auto, 0.48f), ("HIGH", RenderQualityMode.High, 0.64f), ("LOW", RenderQualityMode.Low, 0.8f)];
        var toggles = new QualityToggle[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            var (text, mode, x) = choices[i];
            // As in the other rows, each lambda captures the mode of its own pass through the
            // loop.
            toggles[i] = Toggle(row, text, new Vector2(x, 0.5f), new Vector2(170, 100), 40f, click, label => new QualityToggle { _text = label, _selectedColor = Palette.Accent, _unselectedColor = Palette.TextDim, _value = mode });
        }
        var group = row.AddComponent(new QualityToggleGroup { _toggles = toggles });
        // Takes only the group and no key, unlike the rows built with SettingChoice, which is why
        // quality has a method of its own.
        row.AddComponent(new QualityRow { _group = group });
    }

    private static Screen BuildCreditsScreen(Scene scene, GameObject canvas, AudioSource click)
    {
        var (page, back) = SubPage(scene, canvas, "Credits Screen", "CREDITS", click);
        Label(page, "Made By", new() { Text = "A game by the Malletra developers", FontSize = 50f, Color = Palette.Text, Anchor = Top, Position = new(0, 520), Size = new(960, 80) });
        Label(page, "Built With", new() { Text = "Drawn with raylib, simulated with\nAether.Physics2D, every sound\nsynthesised in code.", FontSize = 44f, Color = Palette.TextDim, Anchor = Top, Position = new(0, 720), Size = new(960, 240) });
        var link = Label(page, "Link", new() { Text = "www.raylib.com", FontSize = 48f, Color = Palette.PlayerOne, Anchor = Top, Position = new(0, 960), Size = new(700, 100), RaycastTarget = true }).GameObject;
        // The label was made a raycast target so that it can be tapped; this component holds the
        // address and the next adds the click sound.
        link.AddComponent(new URLClicker { _url = CreditsUrl });
        link.AddComponent(new AudioClicker { _audioSource = click });
        var version = Label(page, "Version", new() { Text = "", FontSize = 40f, Color = Palette.TextDim, Anchor = Top, Position = new(0, 1150), Size = new(700, 70) });
        // The label is left empty above and given to VersionLabel, so no version number is written
        // in the layout.
        version.GameObject.AddComponent(new VersionLabel { _label = version });
        // The plain Screen is enough here: the page has nothing to read or store, only a way back.
        return page.AddComponent(new Screen { _backButton = back });
    }
}
