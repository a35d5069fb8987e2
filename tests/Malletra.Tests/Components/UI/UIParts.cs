using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;

namespace Malletra.Tests.Components.UI;

/// <summary>Pieces of a small UI laid out in screen pixels, and real taps on them.</summary>
internal static class UIParts
{
    /// <summary>A canvas whose units are the headless screen's pixels.</summary>
    public static GameObject Canvas(Scene scene, string name = "Canvas")
    {
        var canvas = ComponentStage.Add<Canvas>(scene, name);
        canvas.ReferenceResolution = new Vector2(scene.Host.Screen.Width, scene.Host.Screen.Height);
        canvas.GameObject.AddComponent<UIRect>().Stretch();
        return canvas.GameObject;
    }

    /// <summary>A tappable rectangle placed by its top-left corner, relative to its parent's.</summary>
    public static GameObject Element(Scene scene, string name, GameObject parent, float x, float y, float width, float height)
    {
        var element = scene.CreateObject(name, parent);
        element.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height)).Pivot = Vector2.Zero;
        element.AddComponent<Image>();
        return element;
    }

    public static Button Button(Scene scene, string name, GameObject parent, float x, float y) =>
        Element(scene, name, parent, x, y, 120, 60).AddComponent<Button>();

    public static Text Label(Scene scene, string name, GameObject parent)
    {
        var text = scene.CreateObject(name, parent).AddComponent<Text>();
        text.Rect.Stretch();
        return text;
    }

    /// <summary>A finger down and up on the middle of the object, a frame apart.</summary>
    public static void Tap(this ComponentStage stage, GameObject target)
    {
        var center = target.GetComponent<UIRect>()!.ScreenRect.Center;
        stage.Host.Input.QueuePointer(new PointerEvent(PointerIds.FirstTouch, PointerEventKind.Down, center));
        stage.Headless.Step();
        stage.Host.Input.QueuePointer(new PointerEvent(PointerIds.FirstTouch, PointerEventKind.Up, center));
        stage.Headless.Step();
    }

    public static void Tap(this ComponentStage stage, Component target) => stage.Tap(target.GameObject);
}
