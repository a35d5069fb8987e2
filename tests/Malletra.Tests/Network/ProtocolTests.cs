using System.Numerics;
using Malletra.Match;
using Malletra.Network;
using Malletra.Networking;

namespace Malletra.Tests.Network;

public class ProtocolTests
{
    [Fact]
    public void Snapshots_and_targets_come_back_as_they_went_to_the_half_millimetre()
    {
        var buffer = new byte[NetProtocol.MaxMessage];
        var snapshot = new Snapshot { Step = 123_456, Puck = new(7.9f, -3.61f), PuckVelocity = new(-29.5f, 12.25f), Left = new(-6.2f, 0.3f), Right = new(4.4f, -3.9f), AppliedTarget = 65_535, RightCanMove = true, BoardAlpha = 200, Hits = 0x85 };
        Assert.Equal(Snapshot.Size, snapshot.Write(buffer));
        Assert.True(Snapshot.TryRead(buffer.AsSpan(0, Snapshot.Size), out var back));
        Assert.Equal((snapshot.Step, snapshot.AppliedTarget, snapshot.RightCanMove, snapshot.BoardAlpha, snapshot.Hits), (back.Step, back.AppliedTarget, back.RightCanMove, back.BoardAlpha, back.Hits));
        Assert.True(Vector2.Distance(snapshot.Puck, back.Puck) <= 0.0005f && Vector2.Distance(snapshot.Right, back.Right) <= 0.0005f);
        Assert.True(Vector2.Distance(snapshot.PuckVelocity, back.PuckVelocity) <= 0.002f);

        var target = new MalletTarget { Number = 9, Point = new(5.5f, 2.25f), Dragging = true };
        Assert.Equal(MalletTarget.Size, target.Write(buffer));
        Assert.True(MalletTarget.TryRead(buffer.AsSpan(0, MalletTarget.Size), out var targetBack));
        Assert.Equal((target.Number, target.Point, target.Dragging), (targetBack.Number, targetBack.Point, targetBack.Dragging));
    }

    // Shots and saves of each player, the fastest shot, and who took it (0 nobody, 1 or 2).
    [Theory]
    [InlineData(0, 0, 0, 0, 0f, 0, true)]
    [InlineData(5, 2, 7, 3, 23.456f, 2, true)]
    [InlineData(1, 1, 1, 1, 30f, 1, true)]
    [InlineData(1, 2, 1, 0, 10f, 1, false)] // more saves than the other player's shots
    [InlineData(1, 0, 0, 0, 10f, 2, false)] // a fastest shot by a player who took none
    [InlineData(1, 0, 0, 0, 0f, 1, false)] // a fastest shot at no speed
    [InlineData(1, 0, 0, 0, 10f, 0, false)] // a speed nobody shot
    [InlineData(1, 0, 0, 0, 1000f, 1, false)] // faster than any puck goes
    [InlineData(1, 0, 0, 0, -3f, 1, false)]
    [InlineData(1, 0, 0, 0, float.NaN, 1, false)]
    [InlineData(1, 0, 0, 0, 10f, 3, false)] // a third player
    public void The_end_popups_statistics_travel_as_numbers_checked_for_sense_and_read_the_same_on_arrival(int leftShots, int leftSaves, int rightShots, int rightSaves, float fastest, int shooter, bool sound)
    {
        var buffer = new byte[NetProtocol.MaxMessage];
        var figures = new StatisticsFigures(new(leftShots, leftSaves), new(rightShots, rightSaves), fastest, shooter == 1 ? Player.LeftPlayer : Player.RightPlayer);
        var message = buffer.AsSpan(0, new PopupMessage { Shown = true, Left = 2, Right = 1, Figures = figures }.Write(buffer)).ToArray();
        // Who took the shot goes as its own byte: 0 and 3 only the wire can say.
        message[^1] = (byte)shooter;

        bool read = PopupMessage.TryRead(message, out var popup);

        Assert.Equal(sound, read);
        if (sound)
        {
            var back = popup.Figures;
            Assert.Equal((true, 2u, 1u), (popup.Shown, popup.Left, popup.Right));
            Assert.Equal(shooter == 0 ? figures with { FastestShooter = null } : figures, back);
            Assert.Equal((shooter == 0 ? figures with { FastestShooter = null } : figures).Describe(0.2f), back.Describe(0.2f));
        }
        Assert.False(PopupMessage.TryRead(message.AsSpan(0, message.Length - 1), out _));
    }

    [Theory]
    [InlineData(1, 3, "MATCH STARTS IN 3...")]
    [InlineData(2, 0, "GOAL!!!")]
    [InlineData(3, 2, "PLAYER 2 SCORED")]
    [InlineData(4, 0, "ON YOUR MARKS...")]
    [InlineData(5, 0, "GO!")]
    [InlineData(6, 0, "YOU WIN!!")]
    [InlineData(7, 0, "YOU LOSE")]
    [InlineData(8, 0, "IT'S A TIE")]
    [InlineData(0, 0, "")]
    public void Every_board_line_travels_as_a_code_and_reads_the_same_on_arrival(int code, int number, string text)
    {
        // The codes are the wire's: a line must keep its number.
        var line = new BoardLine((BoardWords)code, number);
        var (sentCode, sentNumber) = BoardText.Encode(line);
        Assert.Equal((code, number), ((int)sentCode, (int)sentNumber));
        Assert.Equal(text, line.Text);
        Assert.Equal(text, BoardText.Decode(sentCode, sentNumber).Text);
    }

    // Each row is one message that must be dropped, on the side that receives it.
    [Theory]
    [InlineData(true, "")]
    [InlineData(true, "01 0100 1000 0000")] // a target one byte short
    [InlineData(true, "01 0100 1000 0000 01 00")] // a target one byte long
    [InlineData(true, "01 0100 007D 0000 01")] // a target 16 m off the table
    [InlineData(true, "01 0100 1000 0000 02")] // a flag that is neither 0 nor 1
    [InlineData(true, "02 00000000 0000 0000 0000 0000 0000 0000 0000 0000 0000 00 00 00")] // a snapshot sent to the host
    [InlineData(true, "04")] // a ready without its match number
    [InlineData(true, "00")]
    [InlineData(true, "C8 01 02")]
    [InlineData(false, "05 09 00 00 00")] // a board code past the last
    [InlineData(false, "06 01000000")] // a score one number short
    [InlineData(false, "06 01000000 02000000")] // a score on its own: it travels with the goal now
    [InlineData(false, "07 01 05 30 31 3A 61 30")] // a clock with a letter in it
    [InlineData(false, "07 01 11 30 30 30 30 30 30 30 30 30 30 30 30 30 30 30 30 30")] // a clock too long
    [InlineData(false, "08 02")] // a sound there is none of
    [InlineData(false, "08 01")] // a goal's horn on its own: it comes with the goal now
    [InlineData(false, "09 03 00000000 00000000")]
    [InlineData(false, "03 0100 04 03000000")] // a mode there is none of
    [InlineData(false, "03 0100 00 00000000")] // first to nothing
    [InlineData(false, "01 0100 1000 0000 01")] // a target sent to the joiner
    [InlineData(false, "0A")] // a restart request sent to the joiner
    [InlineData(false, "09 01 00000000 00000000")] // an end popup without its statistics
    [InlineData(false, "0D 02 00")] // a pause that is neither on nor off
    [InlineData(false, "0D 01 02")] // a pause by a player there is none of
    [InlineData(false, "0D 01")] // a pause one byte short
    [InlineData(false, "0C 01")] // a pause request sent to the joiner
    [InlineData(true, "0D 01 00")] // a pause sent to the host
    [InlineData(true, "0C 02")] // a pause request that is neither pause nor resume
    [InlineData(true, "0C 01 00")] // a pause request one byte long
    [InlineData(false, "0E 03 0000 0000 E803")] // a hit on something there is none of
    [InlineData(false, "0E 00 0000 007D E803")] // a hit 16 m off the table
    [InlineData(false, "0E 01 0000 0000 1127")] // a hit faster than any puck goes
    [InlineData(false, "0E 01 0000 0000")] // a hit without its speed
    [InlineData(false, "0F 02")] // a goal by a player there is none of
    [InlineData(false, "0F")] // a goal without its scorer
    [InlineData(false, "0F 01")] // a goal without its score
    [InlineData(false, "0F 01 02000000")] // a goal with half its score
    [InlineData(false, "0F 02 00000000 01000000")] // a whole goal by a player there is none of
    [InlineData(true, "0F 00")] // a goal sent to the host
    public void A_malformed_or_misdirected_message_is_dropped_and_counted_and_changes_nothing(bool toHost, string hex)
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 3));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(1);
        var side = toHost ? pair.HostSide : pair.JoinerSide;
        var before = (side.Session.Malformed, side.Game.Part, side.Session.Status);

        ((INetPeerHandler)side.Session).OnMessage(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal)));
        pair.Run(0.5);

        Assert.Equal((before.Malformed + 1, before.Part, before.Status), (side.Session.Malformed, side.Game.Part, side.Session.Status));
        Assert.True(pair.BothPlaying);
        Assert.Equal(0, side.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_joiner_sending_a_flood_is_cut_to_the_rate_limit_each_second()
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 3));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(1.5);
        var host = pair.HostSide;
        var buffer = new byte[NetProtocol.MaxMessage];
        int length = new MalletTarget { Number = 1, Point = new(6f, 0f) }.Write(buffer);

        host.Host.Invoke(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                ((INetPeerHandler)host.Session).OnMessage(buffer.AsSpan(0, length));
            }
        });

        Assert.InRange(host.Session.RateLimited, 1000 - NetProtocol.MessagesPerSecond, 1000);
        Assert.Equal(0, host.Session.Malformed);
        Assert.True(pair.BothPlaying);
    }

    [Fact]
    public void A_hundred_thousand_random_messages_on_either_side_never_throw_and_the_match_plays_on()
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.Endless));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        var random = new Random(11);
        var message = new byte[NetProtocol.MaxMessage + 8];
        long accepted = 0;
        for (int i = 0; i < 100_000; i++)
        {
            var side = i % 2 == 0 ? pair.HostSide : pair.JoinerSide;
            random.NextBytes(message);
            // Kinds the other side never sends stay out, so no stray restart or table reload is asked for.
            message[0] = (byte)(i % 2 == 0 ? 1 : 5 + random.Next(5));
            long malformed = side.Session.Malformed;
            side.Host.Invoke(() => ((INetPeerHandler)side.Session).OnMessage(message.AsSpan(0, random.Next(0, message.Length))));
            accepted += side.Session.Malformed == malformed ? 1 : 0;
            // Two a frame on each side, inside the rate limit, so every one reaches the parser.
            if (i % 4 == 3)
            {
                pair.Step();
            }
        }
        pair.Run(1);

        Assert.True(pair.BothPlaying);
        Assert.True(pair.HostSide.Session.Malformed + pair.JoinerSide.Session.Malformed > 90_000);
        Assert.Equal(0, pair.HostSide.Session.RateLimited + pair.JoinerSide.Session.RateLimited);
        Assert.True(accepted > 0);
        Assert.Equal(0, pair.HostSide.Host.Log.ErrorCount + pair.JoinerSide.Host.Log.ErrorCount);
    }
}
