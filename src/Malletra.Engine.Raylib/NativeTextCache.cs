using System.Runtime.InteropServices;
using System.Text;

namespace Malletra.Engine.Raylib;

/// <summary>
/// UTF-8 copies of the strings drawn each frame, so drawing a label does not allocate a native
/// buffer every frame. The game draws a few dozen distinct strings; the cache is cleared if it grows.
/// </summary>
internal sealed unsafe class NativeTextCache : IDisposable
{
    private const int Capacity = 1024;

    private readonly Dictionary<string, IntPtr> _buffers = new(StringComparer.Ordinal);

    public sbyte* Get(string text)
    {
        if (_buffers.TryGetValue(text, out var buffer))
        {
            return (sbyte*)buffer;
        }
        if (_buffers.Count >= Capacity)
        {
            Clear();
        }
        int length = Encoding.UTF8.GetByteCount(text);
        buffer = Marshal.AllocHGlobal(length + 1);
        var span = new Span<byte>((void*)buffer, length + 1);
        Encoding.UTF8.GetBytes(text, span);
        span[length] = 0;
        _buffers[text] = buffer;
        return (sbyte*)buffer;
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (var buffer in _buffers.Values)
        {
            Marshal.FreeHGlobal(buffer);
        }
        _buffers.Clear();
    }
}
