/*
 * Holds one sample of each message kind, with its write and read calls, in a table keyed by a
 * readable name. The theory runs once per name: it writes the sample into a buffer of the largest
 * message size, expects the read to give an equal value, then expects null for each shorter prefix
 * and for a copy one byte longer. The fact runs the same writers and compares the kinds they
 * produce with the whole enum, so the table can't fall behind the protocol unnoticed.
 */
using Malletra.Match;
using Malletra.Match.Statistics;
using Malletra.Network;

namespace Malletra.Tests.Network;

/// <summary>Every message kind through its own type: what it writes reads back the same, and every cut or padded copy is refused by the same read.</summary>
public class MessageTests
{
    /// <summary>
    /// Returns how many bytes it wrote. The theory slices the buffer by that count, so a wrong
    /// count shows up as a failed read.
    /// </summary>
    private delegate int Writer(Span<byte> buffer);

    /// <summary>
    /// Gives null for a refused message. A value that was read comes back boxed, so Assert.Equal
    /// compares contents and not references.
    /// </summary>
    private delegate object? Reader(ReadOnlySpan<byte> data);

    // Values the wire carries exactly (positions in half millimetres, velocities in 1/500, speeds in hundredths), so a read equals what was written.
    private static readonly Dictionary<string, (Writer Write, Reader Read, object Sent)> Cases = new()
    {
        ["target"] = Case(new MalletTarget { Number = 65_535, Point = new(5.5f, -2.25f), Dragging = true }, m => m.Write, (ReadOnlySpan<byte> d) => MalletTarget.TryRead(d, out var m) ? m : null),
        ["snapshot"] = Case(new Snapshot { Step = 123_456, Puck = new(7.5f, -3.5f), PuckVelocity = new(-29.5f, 12.25f), Left = new(-6f, 0.5f), Right = new(4.5f, -3.75f), AppliedTarget = 300, RightCanMove = true, BoardAlpha = 200, Hits = 0x85 }, m => m.Write, (ReadOnlySpan<byte> d) => Snapshot.TryRead(d, out var m) ? m : null),
        ["begin"] = Case(new BeginMessage { Epoch = 7, Mode = MatchMode.Time, Value = 5 }, m => m.Write, (ReadOnlySpan<byte> d) => BeginMessage.TryRead(d, out var m) ? m : null),
        ["endless begin"] = Case(new BeginMessage { Epoch = 1, Mode = MatchMode.Endless, Value = 0 }, m => m.Write, (ReadOnlySpan<byte> d) => BeginMessage.TryRead(d, out var m) ? m : null),
        ["ready"] = Case(new ReadyMessage { Epoch = 9 }, m => m.Write, (ReadOnlySpan<byte> d) => ReadyMessage.TryRead(d, out var m) ? m : null),
        ["restart request"] = Case("restart", _ => b => BareMessage.Write(b, MessageKind.RestartRequest), (ReadOnlySpan<byte> d) => BareMessage.TryRead(d, MessageKind.RestartRequest) ? "restart" : null),
        ["leave"] = Case("leave", _ => b => BareMessage.Write(b, MessageKind.Leave), (ReadOnlySpan<byte> d) => BareMessage.TryRead(d, MessageKind.Leave) ? "leave" : null),
        ["pause request"] = Case(new PauseRequestMessage { Pause = true }, m => m.Write, (ReadOnlySpan<byte> d) => PauseRequestMessage.TryRead(d, out var m) ? m : null),
        ["board"] = Case(new BoardMessage { LeftCode = (byte)BoardWords.Countdown, LeftNumber = 3, RightCode = (byte)BoardWords.Tie, RightNumber = 0 }, m => m.Write, (ReadOnlySpan<byte> d) => BoardMessage.TryRead(d, out var m) ? m : null),
        ["clock"] = Case("04:59 shown 299", _ => b => ClockMessage.Write(b, 299), (ReadOnlySpan<byte> d) => ClockMessage.TryRead(d, out var m) ? $"{m.Text} {(m.Shown ? "shown" : "hidden")} {m.Seconds}" : null),
        ["sound"] = Case(new SoundMessage { Sound = MatchSound.Buzz }, m => m.Write, (ReadOnlySpan<byte> d) => SoundMessage.TryRead(d, out var m) ? m : null),
        ["popup"] = Case(new PopupMessage { Shown = true, Left = 3, Right = 1, Figures = new StatisticsFigures(new(5, 2), new(4, 3), 23.5f, Player.RightPlayer) }, m => m.Write, (ReadOnlySpan<byte> d) => PopupMessage.TryRead(d, out var m) ? m : null),
        ["pause"] = Case(new PauseMessage { Paused = true, By = Player.RightPlayer }, m => m.Write, (ReadOnlySpan<byte> d) => PauseMessage.TryRead(d, out var m) ? m : null),
        ["hit"] = Case(new HitMessage { Surface = HitSurface.RightMallet, Point = new(-3.5f, 2f), Speed = 23.45f }, m => m.Write, (ReadOnlySpan<byte> d) => HitMessage.TryRead(d, out var m) ? m : null),
        ["goal"] = Case(new GoalMessage { Scorer = Player.RightPlayer, Score = new Score(2, 3) }, m => m.Write, (ReadOnlySpan<byte> d) => GoalMessage.TryRead(d, out var m) ? m : null),
    };

    /// <summary>
    /// Only the names are theory data; the test looks the delegates and the sample up again by
    /// name.
    /// </summary>
    public static TheoryData<string> Kinds => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_message_reads_back_as_written_and_no_cut_or_padded_copy_reads_at_all(string kind)
    {
        var (write, read, sent) = Cases[kind];
        var buffer = new byte[NetProtocol.MaxMessage];
        var written = buffer.AsSpan(0, write(buffer)).ToArray();

        Assert.Equal(sent, read(written));
        // Starts at 0, so the empty datagram is tried too, and stops one byte short of the full
        // message, which has to read.
        for (int length = 0; length < written.Length; length++)
        {
            Assert.True(read(written.AsSpan(0, length)) is null, $"{kind} cut to {length} of {written.Length} bytes was read");
        }
        Assert.Null(read([.. written, 0]));
    }

    [Fact]
    public void Every_kind_a_peer_may_send_has_its_own_type_here()
    {
        // Leave travels as the closing reason; every other kind is one of the cases above, by its first byte.
        var buffer = new byte[NetProtocol.MaxMessage];
        // The buffer is shared, which works because the query runs lazily: each case's first byte
        // is taken before the next case overwrites it. Both begin cases give one kind, and the set
        // folds them into one.
        var covered = Cases.Values.Select(c =>
        {
            c.Write(buffer);
            return (MessageKind)buffer[0];
        }).ToHashSet();
        // Compared as whole sets, so an enum member added without a case in the table fails here.
        Assert.Equal(Enum.GetValues<MessageKind>().ToHashSet(), covered);
    }

    /// <summary>
    /// Ties the writer to the sample itself. Messages without a value of their own use a string as
    /// the sample, and their reader must build the same string: 299 seconds has to come back as
    /// "04:59 shown 299". The sample may not be null, since null means refused.
    /// </summary>
    private static (Writer, Reader, object) Case<T>(T sent, Func<T, Writer> write, Reader read)
        where T : notnull => (write(sent), read, sent);
}
