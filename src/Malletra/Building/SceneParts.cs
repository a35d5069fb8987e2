/*
 * Builds game objects with their components already configured, so scene definitions describe
 * parts through option records. World shapes go through Point and then Shape; UI parts start from
 * a Canvas and go through Rect, which Label and Panel both build on, and Button combines a Panel
 * with a Label. Each builder returns the component it added rather than the object, and callers
 * reach the object through GameObject to nest further parts. No state is kept here: the scene
 * comes from the parent, so a parent must already belong to the scene it is meant for.
 */
using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.UI;

namespace Malletra.Building;

/// <summary>Small builders the scene definitions share: drawn shapes and UI labels, panels and buttons.</summary>
internal static class SceneParts
{
    /// <summary>
    /// The position is flat, with depth fixed at 0; Shape therefore takes its stacking from
    /// options.Order.
    /// </summary>
    public static GameObject Point(Scene scene, string name, Vector2 position, GameObject? parent = null)
    {
        var point = scene.CreateObject(name, parent);
        point.Transform.Position = new Vector3(position, 0f);
        return point;
    }

    public static ShapeRenderer Shape(GameObject parent, string name, ShapeOptions options)
    {
        var shape = Point(parent.Scene, name, options.Position, parent).AddComponent(new ShapeRenderer
        {
            Shape = options.Kind,
            Size = options.Size,
            Color = options.Color,
            SortOrder = options.Order,
            IsStatic = options.Static,
        });
        // Only null leaves the renderer's own value in place. Zero still matches the pattern, so a
        // CornerRadius of 0 is assigned, not skipped; the same holds for the extras below.
        if (options.CornerRadius is { } corner)
        {
            shape.CornerRadius = corner;
        }
        if (options.Thickness is { } thickness)
        {
            shape.Thickness = thickness;
        }
        if (options.GlowColor is { } glow)
        {
            shape.GlowColor = glow;
        }
        if (options.GlowRadius is { } glowRadius)
        {
            shape.GlowRadius = glowRadius;
        }
        return shape;
    }

    /// <summary>
    /// The root gets a stretched UIRect, so parts anchored under it are laid out against the whole
    /// canvas.
    /// </summary>
    public static Canvas Canvas(Scene scene, string name, Vector2 reference, int order)
    {
        var canvas = scene.CreateObject(name).AddComponent(new Canvas { ReferenceResolution = reference, SortOrder = order });
        canvas.GameObject.AddComponent<UIRect>().Stretch();
        return canvas;
    }

    /// <summary>A full-screen night cover on its own canvas, hidden until its fader fades it in.</summary>
    public static CanvasFader Cover(Scene scene, string name, Vector2 reference, int order)
    {
        var canvas = Canvas(scene, name, reference, order);
        var cover = canvas.GameObject;
        var group = cover.AddComponent(new CanvasGroup { Alpha = 0f });
        // Sharing the canvas's own object, the image takes its stretched rect and needs no size.
        cover.AddComponent(new Image { Color = Palette.Night });
        // Alpha 0 already makes the cover invisible; switching drawing off too keeps the canvas
        // from being drawn while it is idle. The fader is handed both the canvas and the group,
        // the two things that hide it.
        canvas.IsDrawn = false;
        return cover.AddComponent(new CanvasFader { _canvas = canvas, _canvasGroup = group });
    }

    /// <summary>
    /// The UIRect is added and placed before the caller adds a Text or Image to the same object, so
    /// that component starts with its layout in place.
    /// </summary>
    public static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = parent.Scene.CreateObject(name, parent).AddComponent<UIRect>();
        rect.Place(anchor, position, size);
        return rect;
    }

    public static Text Label(GameObject parent, string name, LabelOptions options)
    {
        var text = Rect(parent, name, options.Anchor, options.Position, options.Size).GameObject.AddComponent(new Text
        {
            Value = options.Text,
            FontSize = options.FontSize,
            Color = options.Color,
        });
        if (options.Horizontal is { } horizontal)
        {
            text.Horizontal = horizontal;
        }
        if (options.Rotation is { } rotation)
        {
            text.Rotation = rotation;
        }
        // Three cases: null keeps the text's own setting, while true and false both override it.
        if (options.RaycastTarget is { } raycast)
        {
            text.RaycastTarget = raycast;
        }
        return text;
    }

    public static Image Panel(GameObject parent, string name, PanelOptions options)
    {
        var image = Rect(parent, name, options.Anchor, options.Position, options.Size).GameObject.AddComponent(new Image
        {
            Color = options.Color,
            CornerRadius = options.CornerRadius,
        });
        if (options.OutlineColor is { } outline)
        {
            image.OutlineColor = outline;
        }
        if (options.OutlineWidth is { } width)
        {
            image.OutlineWidth = width;
        }
        if (options.RaycastTarget is { } raycast)
        {
            image.RaycastTarget = raycast;
        }
        return image;
    }

    /// <summary>
    /// The panel's object also carries the Button and, when there is a click source, the
    /// AudioClicker; only the label is a child. Moving or hiding that one object therefore takes
    /// the whole button along.
    /// </summary>
    public static Button Button(GameObject parent, string name, ButtonOptions options)
    {
        var image = Panel(parent, name, new PanelOptions
        {
            Color = Palette.Button,
            CornerRadius = 28f,
            Anchor = options.Anchor,
            Position = options.Position,
            Size = options.Size,
            OutlineColor = Palette.RailEdge.WithAlpha(0.6f),
            OutlineWidth = 3f,
        });
        var colors = options.Colors;
        var button = image.GameObject.AddComponent(new Button
        {
            NormalColor = colors.Normal,
            HoverColor = colors.Hover,
            PressedColor = colors.Pressed,
            DisabledColor = colors.Normal.WithAlpha(0.4f),
        });
        var text = Label(image.GameObject, "Label", new LabelOptions
        {
            Text = options.Label,
            FontSize = options.FontSize,
            Color = Palette.Text,
            Anchor = new Vector2(0.5f),
            Size = options.Size,
        });
        // LabelOptions demands an anchor and size, so the label is first placed at the button's
        // size, then stretched to follow its parent's rect.
        text.Rect.Stretch();
        // Click is required but may be null, so a silent button has to be asked for explicitly; it
        // then gets no clicker at all.
        if (options.Click is { } click)
        {
            image.GameObject.AddComponent(new AudioClicker { _audioSource = click });
        }
        return button;
    }

    /// <summary>
    /// The source sits on a child object of its own, and the result can be passed as
    /// ButtonOptions.Click to several buttons.
    /// </summary>
    public static AudioSource Sound(GameObject parent, string name, AudioClip clip, AudioMixerGroup group, float volume = 1f) =>
        parent.Scene.CreateObject(name, parent).AddComponent(new AudioSource { Clip = clip, Group = group, Volume = volume });
}
