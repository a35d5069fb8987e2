using System.Numerics;
using Malletra.Computer;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Setup;
using Malletra.Scenes;

namespace Malletra.Testing;

/// <summary>
/// The real match scene with the computer seated, on a headless host seeded for repeatable runs:
/// either a whole match, or set pieces, where the goal zones are switched off so the table plays on
/// and a goal is the puck seen in a pocket. Tracks which mallet touched the puck last and how the
/// puck was moving just before.
/// </summary>
internal sealed class ComputerTable : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private Vector2 _puckBefore;

    public ComputerTable(MatchLineup lineup, int seed)
    {
        Headless = new HeadlessHost(new HostOptions { RandomSeed = seed });
        var host = Headless.Host;
        GameScenes.DefineAll(host.Scenes);
        Scene = host.Boot(MatchScene.ScenePath, new MatchSetup(new MatchSettings(MatchMode.HighScore, 7) { Lineup = lineup }, null));
        Manager = Scene.FindComponent<MatchManager>()!;
        Puck = Scene.FindObject("Puck")!.GetComponent<Rigidbody2D>()!;
        LeftMallet = Scene.FindObject("Left Mallet")!;
        RightMallet = Scene.FindObject("Right Mallet")!;
        Popup = Scene.FindObject("Popup")!;
        PopupText = Scene.FindObject("Message")!.GetComponent<Text>()!;
        Headless.Step(Frame);
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public Scene Scene { get; }

    public MatchManager Manager { get; }

    public Rigidbody2D Puck { get; }

    public GameObject LeftMallet { get; }

    public GameObject RightMallet { get; }

    public GameObject Popup { get; }

    public Text PopupText { get; }

    public ComputerPlayer? Left => LeftMallet.GetComponent<ComputerPlayer>();

    public ComputerPlayer? Right => RightMallet.GetComponent<ComputerPlayer>();

    /// <summary>The mallet that touched the puck last, or null since the last set piece.</summary>
    public GameObject? LastTouch { get; private set; }

    /// <summary>The puck's velocity in the frame before that touch.</summary>
    public Vector2 VelocityBeforeLastTouch { get; private set; }

    /// <summary>Whether the puck has crossed the centre line since the last set piece (-1 to the left half, 1 to the right, 0 not).</summary>
    public int CrossedTo { get; private set; }

    public bool IsOver => Popup.ActiveSelf;

    /// <summary>The goal the puck lies in: -1 the left goal, 1 the right, 0 none.</summary>
    public int GoalSide
    {
        get
        {
            var p = Puck.Position;
            bool inPocket = MathF.Abs(p.X) > TableGeometry.HalfLength + 0.2f && MathF.Abs(p.Y) < TableGeometry.MouthHalfWidth;
            return inPocket ? MathF.Sign(p.X) : 0;
        }
    }

    public static Vector2 Position(GameObject gameObject) => new(gameObject.Transform.Position.X, gameObject.Transform.Position.Y);

    public Task StartMatch(MatchSettings settings) => Headless.Start(() => Manager.StartMatchAsync(settings, CancellationToken.None));

    /// <summary>Switches the goal zones off, so a set piece plays on whatever goes in.</summary>
    public void SwitchGoalsOff()
    {
        foreach (var gameObject in Scene.Objects)
        {
            if (gameObject.Name == "Goal Zone")
            {
                gameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Both mallets free, the left one at home and the right one at home or at <paramref name="rightMallet"/>,
    /// the puck at <paramref name="puck"/> with <paramref name="velocity"/>, the computer's memory fresh.
    /// </summary>
    public void SetPiece(Vector2 puck, Vector2 velocity, Vector2? rightMallet = null)
    {
        foreach (var (mallet, home) in new[] { (LeftMallet, TableGeometry.LeftMalletStart), (RightMallet, rightMallet ?? TableGeometry.RightMalletStart) })
        {
            var player = mallet.GetComponent<PlayerController>()!;
            player.StopMoving();
            player.MoveTo(new Vector3(home, 0f));
        }
        Puck.GameObject.GetComponent<Malletra.Match.Puck>()!.Regroup(puck);
        Puck.Velocity = velocity;
        foreach (var computer in new[] { Left, Right })
        {
            computer?.Brain.Sight.Clear();
            computer?.Brain.Reset();
        }
        // One frame for the placements to reach the physics, then the hands are free.
        Headless.Step(Frame);
        Puck.Velocity = velocity;
        LeftMallet.GetComponent<PlayerController>()!.StartMoving();
        RightMallet.GetComponent<PlayerController>()!.StartMoving();
        LastTouch = null;
        CrossedTo = 0;
        _puckBefore = velocity;
    }

    public void Step()
    {
        int halfBefore = MathF.Sign(Puck.Position.X);
        Headless.Step(Frame);
        var puck = Puck.Position;
        if (halfBefore != 0 && MathF.Sign(puck.X) != halfBefore && MathF.Sign(puck.X) != 0)
        {
            CrossedTo = MathF.Sign(puck.X);
        }
        // A fast puck runs half a unit in a frame: it may have touched and left between two looks.
        float touching = TableGeometry.MalletRadius + TableGeometry.PuckRadius + 0.08f + MathF.Max(_puckBefore.Length(), Puck.Velocity.Length()) * (float)Frame;
        Touch(LeftMallet, puck, touching);
        Touch(RightMallet, puck, touching);
        _puckBefore = Puck.Velocity;
    }

    private void Touch(GameObject mallet, Vector2 puck, float touching)
    {
        if (Vector2.Distance(Position(mallet), puck) <= touching)
        {
            if (LastTouch != mallet)
            {
                VelocityBeforeLastTouch = _puckBefore;
            }
            LastTouch = mallet;
        }
    }

    public void Run(double seconds)
    {
        for (long i = 0, frames = (long)Math.Ceiling(seconds / Frame); i < frames; i++)
        {
            Step();
        }
    }

    public void Dispose() => Headless.Dispose();
}
