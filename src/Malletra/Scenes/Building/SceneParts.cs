/*
 * Builds ready-made scene objects in code, so that scene definitions need not repeat the create,
 * add and configure steps. The helpers stack: a shape is a point with a renderer, labels and
 * panels start from a placed rect, a button is a panel with a label inside, and a cover starts
 * from a canvas. Each returns the component it added, so a caller can go on setting what the
 * parameters leave out. No state is kept between calls; what is made belongs to the scene passed
 * in.
 */
using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.UI;

namespace Malletra.Scenes.Building;

/// <summary>Small builders the scene definitions share: drawn shapes and UI labels and panels.</summary>
internal static class SceneParts
{
    /// <summary>
    /// The 2D position is set at depth 0; with no parent given, the object is created with a null
    /// one.
    /// </summary>
    public static GameObject Point(Scene scene, string name, Vector2 position, GameObject? parent = null)
    {
        var point = scene.CreateObject(name, parent);
        point.Transform.Position = new Vector3(position, 0f);
        return point;
    }

    /// <summary>
    /// Corner radius, thickness and glow stay at the renderer's own values unless the caller sets
    /// them on the returned component.
    /// </summary>
    public static ShapeRenderer Shape(Scene scene, string name, ShapeKind kind, Vector2 position, Vector2 size, Color color, int order, GameObject? parent = null)
    {
        var shape = Point(scene, name, position, parent).AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Size = size;
        shape.Color = color;
        shape.SortOrder = order;
        return shape;
    }

    public static Canvas Canvas(Scene scene, string name, Vector2 reference, int order)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = reference;
        canvas.SortOrder = order;
        // The rect goes on the canvas's own object, the same one on which Cover adds its group,
        // image and fader.
        canvas.GameObject.AddComponent<UIRect>().Stretch();
        return canvas;
    }

    /// <summary>A full-screen night cover on its own canvas, hidden until its fader fades it in.</summary>
    public static CanvasFader Cover(Scene scene, string name, Vector2 reference, int order)
    {
        var canvas = Canvas(scene, name, reference, order);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        canvas.GameObject.AddComponent<Image>().Color = Palette.Night;
        // The cover is hidden in two ways, by zero alpha and by not being drawn, so the fader is
        // handed both the canvas and the group to undo them.
        canvas.IsDrawn = false;
        var fader = canvas.GameObject.AddComponent<CanvasFader>();
        fader._canvas = canvas;
        fader._canvasGroup = group;
        return fader;
    }

    public static UIRect Rect(Scene scene, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<UIRect>();
        rect.Place(anchor, position, size);
        return rect;
    }

    public static Text Label(Scene scene, string name, GameObject parent, string value, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var text = Rect(scene, name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    public static Image Panel(Scene scene, string name, GameObject parent, Color color, float cornerRadius, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(scene, name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A rounded button with a centred label; it clicks audibly when a click source is given.</summary>
    public static Button Button(Scene scene, string name, GameObject parent, string label, Vector2 anchor, Vector2 position, Vector2 size, AudioSource? click, float fontSize = 52f)
    {
        var image = Panel(scene, name, parent, Palette.Button, 28f, anchor, position, size);
        // The outline is drawn around the same image that the button colours; its fill already
        // equals NormalColor.
        image.OutlineColor = Palette.RailEdge.WithAlpha(0.6f);
        image.OutlineWidth = 3f;
        var button = image.GameObject.AddComponent<Button>();
        button.NormalColor = Palette.Button;
        button.HoverColor = Palette.ButtonHover;
        button.PressedColor = Palette.ButtonPressed;
        button.DisabledColor = Palette.Button.WithAlpha(0.4f);
        // The centred placement is only a start: the Stretch that follows lays the label over the
        // whole button.
        var text = Label(scene, "Label", image.GameObject, label, fontSize, Palette.Text, new Vector2(0.5f), Vector2.Zero, size);
        text.Rect.Stretch();
        // Without a source no AudioClicker is added, and the button works silently.
        if (click is not null)
        {
            image.GameObject.AddComponent<AudioClicker>()._audioSource = click;
        }
        return button;
    }

    /// <summary>
    /// Each source gets a child object of its own, so one parent can hold several sounds. Nothing
    /// is played here.
    /// </summary>
    public static AudioSource Sound(Scene scene, string name, GameObject parent, AudioClip clip, AudioMixerGroup group, float volume = 1f)
    {
        var source = scene.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Group = group;
        source.Volume = volume;
        return source;
    }
}
