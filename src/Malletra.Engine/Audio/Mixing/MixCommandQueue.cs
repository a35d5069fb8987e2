namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// The handoff between the frame loop, which writes a frame's commands and group gains, and the
/// render, which may run on the device's thread: one lock, held only to copy a frame's few
/// commands in or out. Preallocated: a full queue (a render that stopped) drops new commands and
/// counts them rather than growing.
/// </summary>
internal sealed class MixCommandQueue
{
    public const int Capacity = 1024;

    private readonly object _gate = new();
    private readonly MixCommand[] _shared = new MixCommand[Capacity];
    private readonly float[] _sharedGroups;
    private int _sharedCount;
    private bool _groupsPosted;

    public MixCommandQueue(int groups)
    {
        _sharedGroups = new float[groups];
    }

    public long Dropped { get; private set; }

    /// <summary>Frame loop: hands over a frame's commands and the groups' target gains.</summary>
    public void Post(ReadOnlySpan<MixCommand> commands, ReadOnlySpan<float> groupGains)
    {
        lock (_gate)
        {
            int room = Capacity - _sharedCount;
            int taken = Math.Min(room, commands.Length);
            commands[..taken].CopyTo(_shared.AsSpan(_sharedCount));
            _sharedCount += taken;
            Dropped += commands.Length - taken;
            groupGains.CopyTo(_sharedGroups);
            _groupsPosted = true;
        }
    }

    /// <summary>Render: takes what was posted into <paramref name="commands"/>; the count taken, and whether new group gains came.</summary>
    public int Take(MixCommand[] commands, Span<float> groupGains, out bool groupsPosted)
    {
        lock (_gate)
        {
            int count = _sharedCount;
            _shared.AsSpan(0, count).CopyTo(commands);
            _shared.AsSpan(0, count).Clear();
            _sharedCount = 0;
            groupsPosted = _groupsPosted;
            if (_groupsPosted)
            {
                _sharedGroups.CopyTo(groupGains);
                _groupsPosted = false;
            }
            return count;
        }
    }
}
