using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;

namespace Malletra.Engine.Tests.UI;

/// <summary>
/// A headless host with one canvas whose units are pixels, and helpers to drive the mouse and keys
/// one frame at a time.
/// </summary>
internal sealed class UIStage : IDisposable
{
    private readonly HeadlessHost _headless = new();

    public UIStage(Action<UIStage> build)
    {
        Host.Screen.SetSize(1280, 720);
        Host.Boot(new DelegateScene("Scenes/UI", scene =>
        {
            Scene = scene;
            var root = scene.CreateObject("Canvas");
            Canvas = root.AddComponent<Canvas>();
            Canvas.ReferenceResolution = new Vector2(1280, 720);
            Root = root;
            build(this);
        }));
        Step();
    }

    public GameHost Host => _headless.Host;

    public Scene Scene { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public GameObject Root { get; private set; } = null!;

    /// <summary>A child of <paramref name="parent"/> (the canvas by default) with a rectangle from its top-left corner and a plain image.</summary>
    public GameObject Element(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var element = Scene.CreateObject(name, parent ?? Root);
        element.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height)).Pivot = Vector2.Zero;
        element.AddComponent<Image>();
        return element;
    }

    /// <summary>A second canvas drawn over the first, covered by one full-screen image.</summary>
    public (Canvas Canvas, GameObject Cover) Overlay(int sortOrder = 10)
    {
        var root = Scene.CreateObject("Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.SortOrder = sortOrder;
        var cover = Scene.CreateObject("Cover", root);
        cover.AddComponent<UIRect>().Stretch();
        cover.AddComponent<Image>();
        return (canvas, cover);
    }

    public void Step(int frames = 1) => _headless.StepFrames(frames);

    public void RunFor(double seconds) => _headless.RunFor(seconds);

    public void Pointer(PointerEventKind kind, float x, float y, int pointer = PointerIds.Mouse) =>
        Host.Input.QueuePointer(new PointerEvent(pointer, kind, new Vector2(x, y)));

    /// <summary>Moves the mouse there and runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        Pointer(PointerEventKind.Move, x, y);
        Step();
    }

    public void Press(float x, float y)
    {
        Pointer(PointerEventKind.Down, x, y);
        Step();
    }

    public void Release(float x, float y)
    {
        Pointer(PointerEventKind.Up, x, y);
        Step();
    }

    /// <summary>Down and up at one point, a frame apart.</summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Type(string text)
    {
        Host.Input.QueueText(text);
        Step();
    }

    public void Tap(Key key)
    {
        Host.Input.QueueKeyTap(key);
        Step(2);
    }

    public void Dispose() => _headless.Dispose();
}
