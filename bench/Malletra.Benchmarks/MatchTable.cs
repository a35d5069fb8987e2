using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Scenes;
using Malletra.Testing;

namespace Malletra.Benchmarks;

/// <summary>The real match scene on a headless host, started, with a scripted player on each mallet.</summary>
internal sealed class MatchTable : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>Countdown and get-ready: the mallets are free a little after this.</summary>
    public static readonly double Opening = 0.5 + MatchTuning.Default.MatchStartDelay + 0.5 + MatchTuning.Default.PreparationDuration + 0.2;

    public MatchTable(MatchSettings settings, bool strikers, HeadlessHost? headless = null, bool start = true)
    {
        Headless = headless ?? new HeadlessHost();
        var host = Headless.Host;
        GameScenes.DefineAll(host.Scenes);
        Scene = host.Boot(MatchScene.ScenePath);
        Manager = Scene.FindComponent<MatchManager>()!;
        Puck = Scene.FindObject("Puck")!.GetComponent<Rigidbody2D>()!;
        Board = Scene.FindObject("Announcement Board")!.GetComponent<CanvasGroup>()!;
        Scores = Scene.FindComponent<ScoreManager>()!;
        Popup = Scene.FindObject("Popup")!;
        var camera = Scene.FindComponent<OrthographicCamera>()!;
        var style = strikers ? PlayStyle.Striker : PlayStyle.Keeper;
        Left = new ScriptedPlayer(host, PointerIds.FirstTouch, -1f, Scene.FindObject("Left Mallet")!, Puck, camera, PointerIds.FirstTouch, style);
        Right = new ScriptedPlayer(host, PointerIds.FirstTouch + 1, 1f, Scene.FindObject("Right Mallet")!, Puck, camera, PointerIds.FirstTouch + 1, style);
        Headless.Step(Frame);
        Started = start ? Headless.Start(() => Manager.StartMatchAsync(settings, CancellationToken.None)) : Task.FromCanceled(new CancellationToken(true));
    }

    private int _deadFrames;

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public Scene Scene { get; }

    public MatchManager Manager { get; }

    public Rigidbody2D Puck { get; }

    public CanvasGroup Board { get; }

    public ScoreManager Scores { get; }

    /// <summary>Goals scored so far by both players.</summary>
    public uint Goals => Scores.Score.LeftPlayer + Scores.Score.RightPlayer;

    /// <summary>The score as the board words it, for reports.</summary>
    public string ScoreShown => $"{Scores.Score.LeftPlayer} {Scores.Score.RightPlayer}";

    public Engine.Objects.GameObject Popup { get; }

    public ScriptedPlayer Left { get; }

    public ScriptedPlayer Right { get; }

    public Task Started { get; }

    /// <summary>Play is on: the mallets are free, the board has faded out and no popup is up.</summary>
    public bool InPlay => Board.Alpha == 0f && !Popup.ActiveSelf && Started.IsCompletedSuccessfully && Left.CanMove && Right.CanMove;

    public bool IsOver => Popup.ActiveSelf;

    /// <summary>Times the puck lay dead and was dropped back on the centre spot.</summary>
    public int Drops { get; private set; }

    /// <summary>One frame: the players queue their pointer events, then the host runs.</summary>
    public void PlayFrame()
    {
        Left.Play();
        Right.Play();
        Headless.Step(Frame);
        DropDeadPuck();
    }

    /// <summary>
    /// The scripted players cannot dig a puck out of a corner it is pinned in: after two seconds of a
    /// dead puck in play it is dropped on the centre spot, drifting to one side, as a referee would.
    /// </summary>
    private void DropDeadPuck()
    {
        _deadFrames = InPlay && Puck.Velocity.LengthSquared() < 0.25f ? _deadFrames + 1 : 0;
        if (_deadFrames < 120)
        {
            return;
        }
        _deadFrames = 0;
        Drops++;
        Puck.Position = new System.Numerics.Vector2(0f, 0.5f);
        Puck.Velocity = new System.Numerics.Vector2(Drops % 2 == 0 ? 1f : -1f, 0.3f);
    }

    /// <summary>Puts the puck on the centre spot and sends it off, each serve to the other side.</summary>
    public void Serve(int serve)
    {
        Puck.Position = System.Numerics.Vector2.Zero;
        Puck.Velocity = new System.Numerics.Vector2(serve % 2 == 0 ? 7f : -7f, serve % 3 == 0 ? 5f : -4f);
    }

    public void Run(double seconds)
    {
        long frames = (long)Math.Ceiling(seconds / Frame);
        for (long i = 0; i < frames; i++)
        {
            PlayFrame();
        }
    }

    public void Dispose() => Headless.Dispose();
}
