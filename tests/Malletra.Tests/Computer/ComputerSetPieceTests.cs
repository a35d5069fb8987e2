using System.Numerics;
using Malletra.Match;
using static Malletra.Match.TableGeometry;

namespace Malletra.Tests.Computer;

/// <summary>The computer on the right, alone against an idle mallet, on set pieces of fixed seeds.</summary>
public class ComputerSetPieceTests
{
    public enum Expect
    {
        /// <summary>The puck stays out of the computer's goal and is sent back over the centre line.</summary>
        Saved,

        /// <summary>The puck goes over the centre line to the other half.</summary>
        SentAcross,

        /// <summary>The puck goes into the goal the computer attacks.</summary>
        Scored,
    }

    // The last column moves the computer's mallet up (+) or down (-) its home line before the piece.
    public static TheoryData<string, ComputerLevel, float, float, float, float, double, Expect, float> Pieces => new()
    {
        // A hard straight shot from deep in the other half, at the middle of the mouth.
        { "straight shot", ComputerLevel.Hard, -4f, 1.5f, 22f, -2.6f, 3.0, Expect.Saved, 3f },
        { "straight shot at a post", ComputerLevel.Medium, -3f, -2f, 16f, 3.1f, 3.0, Expect.Saved, 3f },
        // Off the top rail at x = 2.2, into the mouth near its far post.
        { "bank shot", ComputerLevel.Hard, -3f, -1f, 12.2f, 11.2f, 3.0, Expect.Saved, -3f },
        { "bank shot, slow", ComputerLevel.Medium, -5f, 2f, 8f, -3.9f, 3.0, Expect.Saved, 0f },
        // Tucked into the top corner of its end, against the bevel.
        { "corner puck", ComputerLevel.Hard, 6.95f, 3.3f, 0f, 0f, 3.0, Expect.SentAcross, 0f },
        { "corner puck, bottom", ComputerLevel.Easy, 6.95f, -3.3f, 0f, 0f, 3.0, Expect.SentAcross, 0f },
        { "puck on the end rail", ComputerLevel.Hard, RailEnd, 2.3f, 0f, 0f, 3.0, Expect.SentAcross, 0f },
        { "puck on a side rail", ComputerLevel.Medium, 3f, -(HalfWidth - PuckRadius), 0f, 0f, 3.0, Expect.SentAcross, 0f },
        { "puck at rest", ComputerLevel.Hard, 3f, 1f, 0f, 0f, 4.0, Expect.Scored, 0f },
        { "puck at rest near the line", ComputerLevel.Hard, 0.8f, -2f, 0f, 0f, 4.0, Expect.Scored, 0f },
        { "puck at rest, easy", ComputerLevel.Easy, 4f, 0.5f, 0f, 0f, 4.0, Expect.SentAcross, 0f },
    };

    private const float RailEnd = HalfLength - PuckRadius;

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_computer_deals_with_the_puck(string piece, ComputerLevel level, float x, float y, float vx, float vy, double seconds, Expect expect, float malletY)
    {
        using var table = new ComputerTable(MatchLineup.AgainstComputer(level), seed: 12);
        table.SwitchGoalsOff();
        // A shot is played from off the shot's line, so a mallet that stood still would not save it.
        table.SetPiece(new Vector2(x, y), new Vector2(vx, vy), RightMalletStart + new Vector2(0f, malletY));

        bool sentAcross = false, touched = false;
        for (int frame = 0; frame < seconds * 60 && table.GoalSide == 0; frame++)
        {
            table.Step();
            sentAcross |= table.CrossedTo == -1;
            touched |= table.LastTouch == table.RightMallet;
        }

        Assert.True(table.GoalSide != 1, $"{piece}: the puck went into the computer's own goal.");
        switch (expect)
        {
            case Expect.Saved or Expect.SentAcross:
                Assert.True(sentAcross, $"{piece}: the puck never went over the centre line.");
                break;
            case Expect.Scored:
                Assert.True(table.GoalSide == -1, $"{piece}: no goal; the puck ended at {table.Puck.Position}.");
                break;
        }
        // Not the idle mallet's doing, nor luck: the computer played the puck.
        Assert.True(touched, $"{piece}: the computer never touched the puck.");
    }
}
