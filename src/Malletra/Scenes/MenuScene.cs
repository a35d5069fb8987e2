using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Menu;
using Malletra.Scenes.Building;
using Malletra.Scenes.Sounds;
using Malletra.UI;
using Malletra.UI.Menu;
using Malletra.UI.Popups;
using static Malletra.Scenes.Building.SceneParts;

namespace Malletra.Scenes;

/// <summary>The menu, in portrait: the main screen, the play, settings and credits screens, and its own cover.</summary>
public sealed class MenuScene : SceneDefinition
{
    public const string ScenePath = "Scenes/Menu";
    public const string CreditsUrl = "https://www.raylib.com";

    private static readonly Vector2 Reference = new(1080, 1920);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    private readonly Lazy<GameSounds> _sounds;

    public MenuScene(Lazy<GameSounds> sounds)
    {
        _sounds = sounds;
    }

    public override string Path => ScenePath;

    protected override void Build(Scene scene)
    {
        var canvas = Canvas(scene, "Menu", Reference, 0).GameObject;
        canvas.AddComponent<Image>().Color = Palette.Night;
        var click = Sound(scene, "Click", canvas, _sounds.Value.UiClick, scene.Host.Audio.Effects, 0.8f);

        var main = Page(scene, canvas, "Main Screen");
        Decoration(scene, main);
        Label(scene, "Title", main, "MALLETRA", 150f, Palette.Text, Top, new Vector2(0, 470), new Vector2(1000, 200));
        Label(scene, "Subtitle", main, "AIR HOCKEY FOR TWO", 52f, Palette.Accent, Top, new Vector2(0, 590), new Vector2(1000, 80));
        var play = Button(scene, "Play", main, "PLAY", Top, new Vector2(0, 1010), new Vector2(620, 150), click, 64f);
        var settings = Button(scene, "Settings", main, "SETTINGS", Top, new Vector2(0, 1200), new Vector2(620, 150), click, 64f);
        var credits = Button(scene, "Credits", main, "CREDITS", Top, new Vector2(0, 1390), new Vector2(620, 150), click, 64f);
        Label(scene, "Hint", main, "ESC GOES BACK  ·  F11 FULLSCREEN", 34f, Palette.TextDim, Bottom, new Vector2(0, -90), new Vector2(1000, 60));

        var playScreen = BuildPlayScreen(scene, canvas, click);
        var settingsScreen = BuildSettingsScreen(scene, canvas, click);
        var creditsScreen = BuildCreditsScreen(scene, canvas, click);

        var cover = Cover(scene, "Menu Cover", Reference, 100);

        var manager = canvas.AddComponent<MenuManager>();
        manager._playButton = play;
        manager._settingsButton = settings;
        manager._creditsButton = credits;
        manager._playScreen = playScreen;
        manager._settingsScreen = settingsScreen;
        manager._creditsScreen = creditsScreen;
        manager._transition = cover;
        manager._transitionDuration = 0.4f;
    }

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
        page.AddComponent<Image>().Color = Palette.Night;
        Label(scene, "Title", page, title, 96f, Palette.Text, Top, new Vector2(0, 230), new Vector2(1000, 140));
        var back = Button(scene, "Back", page, "BACK", Bottom, new Vector2(0, -170), new Vector2(460, 130), click, 56f);
        page.SetActive(false);
        return (page, back);
    }

    /// <summary>A little table on the main screen: two mallets facing a puck.</summary>
    private static void Decoration(Scene scene, GameObject main)
    {
        var table = Panel(scene, "Table", main, Palette.Ice, 60f, Top, new Vector2(0, 760), new Vector2(760, 160));
        table.OutlineColor = Palette.Rail;
        table.OutlineWidth = 10f;
        Panel(scene, "Mallet One", table.GameObject, Palette.PlayerOne, 45f, new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        Panel(scene, "Mallet Two", table.GameObject, Palette.PlayerTwo, 45f, new Vector2(0.8f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        Panel(scene, "Puck", table.GameObject, Palette.Puck, 28f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        foreach (var image in new[] { table })
        {
            image.RaycastTarget = false;
        }
    }

    private static PlayScreen BuildPlayScreen(Scene scene, GameObject canvas, AudioSource click)
    {
        var (page, back) = SubPage(scene, canvas, "Play Screen", "NEW MATCH", click);
        Label(scene, "Mode Caption", page, "CHOOSE A MODE", 44f, Palette.TextDim, Top, new Vector2(0, 400), new Vector2(900, 70));

        var modes = Panel(scene, "Modes", page, Palette.Panel, 36f, Top, new Vector2(0, 600), new Vector2(900, 300));
        modes.RaycastTarget = false;
        (string Label, MatchMode Mode, Vector2 Anchor)[] choices =
        [
            ("FIRST TO", MatchMode.HighScore, new Vector2(0.27f, 0.28f)),
            ("BEST OF", MatchMode.BestOfScore, new Vector2(0.73f, 0.28f)),
            ("TIMED", MatchMode.Time, new Vector2(0.27f, 0.72f)),
            ("ENDLESS", MatchMode.Endless, new Vector2(0.73f, 0.72f)),
        ];
        var toggles = new ModeToggle[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            var (text, mode, anchor) = choices[i];
            var label = Label(scene, text, modes.GameObject, text, 58f, Palette.TextDim, anchor, Vector2.Zero, new Vector2(400, 120));
            // The whole label takes taps, not just its letters.
            label.RaycastTarget = true;
            var toggle = label.GameObject.AddComponent<ModeToggle>();
            toggle._text = label;
            toggle._selectedColor = Palette.Accent;
            toggle._unselectedColor = Palette.TextDim;
            toggle._value = mode;
            label.GameObject.AddComponent<AudioClicker>()._audioSource = click;
            toggles[i] = toggle;
        }

        var caption = Label(scene, "Field Caption", page, "INSERT SCORE HERE", 46f, Palette.Text, Top, new Vector2(0, 860), new Vector2(900, 70));
        var fieldBox = Panel(scene, "Number Field", page, Palette.Ice, 24f, Top, new Vector2(-120, 990), new Vector2(420, 130));
        fieldBox.OutlineColor = Palette.RailEdge;
        fieldBox.OutlineWidth = 4f;
        var fieldText = Label(scene, "Text", fieldBox.GameObject, "", 64f, Palette.Text, new Vector2(0.5f), Vector2.Zero, new Vector2(380, 120));
        var placeholder = Label(scene, "Placeholder", fieldBox.GameObject, "e.g. 5", 56f, Palette.TextDim.WithAlpha(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(380, 120));
        var field = fieldBox.GameObject.AddComponent<InputField>();
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 12;
        var unit = Label(scene, "Unit", page, "POINTS", 46f, Palette.TextDim, Top, new Vector2(290, 990), new Vector2(260, 130));
        unit.Horizontal = TextAlignment.Start;

        var start = Button(scene, "Start", page, "START", Top, new Vector2(0, 1250), new Vector2(620, 160), click, 72f);
        // The one button that leads into play stands out from the rest.
        start.NormalColor = Palette.Go;
        start.HoverColor = Palette.GoHover;
        start.PressedColor = Palette.GoPressed;
        start.DisabledColor = Palette.Go.WithAlpha(0.4f);

        var popup = BuildMessagePopup(scene, page, click);

        // The screen listens before the toggles make their first choice, so the first mode's caption shows at once.
        var screen = page.AddComponent<PlayScreen>();
        screen._backButton = back;
        screen._modeSelector = null!;
        screen._startButton = start;
        screen._extraInfoInput = field;
        screen._extraFieldLabel = caption;
        screen._extraInfoUnit = unit;
        screen._popup = popup;
        screen._endlessModeWarning = "ENDLESS MATCH\n\nNo score and no clock will end it.\nPress ESC to leave it when you are done.";
        var group = modes.GameObject.AddComponent<ModeToggleGroup>();
        group._toggles = toggles;
        screen._modeSelector = group;
        return screen;
    }

    private static MessagePopup BuildMessagePopup(Scene scene, GameObject page, AudioSource click)
    {
        var popupObject = scene.CreateObject("Message Popup", page);
        popupObject.AddComponent<UIRect>().Stretch();
        popupObject.AddComponent<Image>().Color = Palette.Night.WithAlpha(0.7f);
        // Up the page, so its button never sits where START was: a double tap must not skip the warning.
        var box = Panel(scene, "Box", popupObject, Palette.Panel.WithAlpha(1f), 40f, new Vector2(0.5f), new Vector2(0, -220), new Vector2(920, 720));
        box.OutlineColor = Palette.Accent.WithAlpha(0.7f);
        box.OutlineWidth = 4f;
        var message = Label(scene, "Message", box.GameObject, "", 50f, Palette.Text, Top, new Vector2(0, 270), new Vector2(820, 440));
        var ok = Button(scene, "OK", box.GameObject, "OK", Bottom, new Vector2(0, -110), new Vector2(380, 130), click, 60f);
        var popup = popupObject.AddComponent<MessagePopup>();
        popup._text = message;
        popup._acknowledgeButton = ok;
        popupObject.SetActive(false);
        return popup;
    }

    private static SettingsScreen BuildSettingsScreen(Scene scene, GameObject canvas, AudioSource click)
    {
        var (page, back) = SubPage(scene, canvas, "Settings Screen", "SETTINGS", click);
        var mixer = scene.Host.Audio;
        (string Label, AudioMixerGroup Group, string Parameter)[] rows =
        [
            ("MASTER", mixer.Master, "MasterVolume"),
            ("MUSIC", mixer.Music, "MusicVolume"),
            ("EFFECTS", mixer.Effects, "EffectsVolume"),
        ];
        var sliders = new AudioGroupSlider[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (text, group, parameter) = rows[i];
            float y = 560 + i * 300;
            Label(scene, $"{text} Label", page, text, 54f, Palette.Text, Top, new Vector2(0, y), new Vector2(860, 80)).Horizontal = TextAlignment.Start;
            var rect = Rect(scene, $"{text} Slider", page, Top, new Vector2(0, y + 110), new Vector2(860, 90));
            var slider = rect.GameObject.AddComponent<Slider>();
            slider.MinValue = 0.0001f;
            slider.MaxValue = 1f;
            slider.Value = 1f;
            slider.TrackHeight = 14f;
            slider.HandleRadius = 30f;
            slider.TrackColor = Palette.Rail;
            slider.FillColor = i == 0 ? Palette.Accent : i == 1 ? Palette.PlayerOne : Palette.PlayerTwo;
            var binding = rect.GameObject.AddComponent<AudioGroupSlider>();
            binding._group = group;
            binding._parameter = parameter;
            binding._slider = slider;
            sliders[i] = binding;
        }
        var screen = page.AddComponent<SettingsScreen>();
        screen._backButton = back;
        screen._sliders = sliders;
        return screen;
    }

    private static Screen BuildCreditsScreen(Scene scene, GameObject canvas, AudioSource click)
    {
        var (page, back) = SubPage(scene, canvas, "Credits Screen", "CREDITS", click);
        Label(scene, "Made By", page, "A game by the Malletra developers", 50f, Palette.Text, Top, new Vector2(0, 520), new Vector2(960, 80));
        Label(scene, "Built With", page, "Drawn with raylib, simulated with\nAether.Physics2D, every sound\nsynthesised in code.", 44f, Palette.TextDim, Top, new Vector2(0, 720), new Vector2(960, 240));
        var link = Label(scene, "Link", page, "www.raylib.com", 48f, Palette.PlayerOne, Top, new Vector2(0, 960), new Vector2(700, 100));
        link.RaycastTarget = true;
        link.GameObject.AddComponent<URLClicker>()._url = CreditsUrl;
        link.GameObject.AddComponent<AudioClicker>()._audioSource = click;
        var version = Label(scene, "Version", page, "", 40f, Palette.TextDim, Top, new Vector2(0, 1150), new Vector2(700, 70));
        version.GameObject.AddComponent<VersionLabel>()._label = version;
        var screen = page.AddComponent<Screen>();
        screen._backButton = back;
        return screen;
    }
}
