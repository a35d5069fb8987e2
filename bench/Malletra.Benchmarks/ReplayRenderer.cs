/*
 * Each drawing method stores a Call while Recording is on, then forwards to the inner renderer
 * either way, so the visible frame is the same whether or not it is recorded. Replay later walks
 * the stored calls in order and issues them through Raylib directly. Text is held in unmanaged
 * buffers that the calls point to, so Replay has to come before Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Malletra.Engine.Rendering;
using static Malletra.Engine.Raylib.RaylibConversions;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;

namespace Malletra.Benchmarks;

/// <summary>
/// Passes a frame's drawing on to a real renderer and keeps each call as plain Raylib arguments, so
/// the same shapes can be drawn again by Raylib alone: the baseline of a drawn frame.
/// </summary>
internal sealed unsafe class ReplayRenderer : IRenderer2D, IDisposable
{
    private readonly IRenderer2D _inner;
    /// <summary>
    /// Kept in the order drawn, which Replay must preserve because later shapes cover earlier ones.
    /// Recording again appends to what is already here.
    /// </summary>
    private readonly List<Call> _calls = new();
    /// <summary>
    /// Owns the unmanaged buffers that text calls point to; Dispose frees them.
    /// </summary>
    private readonly List<IntPtr> _texts = new();

    public ReplayRenderer(IRenderer2D inner)
    {
        _inner = inner;
    }

    public bool Recording { get; set; }

    public int Count => _calls.Count;

    public void FillRect(RectF rect, Color color)
    {
        Keep(new Call { Kind = Kind.Rect, Rect = ToRaylib(rect), Color = ToRaylib(color) });
        _inner.FillRect(rect, color);
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        Keep(new Call { Kind = Kind.RoundedRect, Rect = ToRaylib(rect), A = Roundness(rect, radius), Color = ToRaylib(color) });
        _inner.FillRoundedRect(rect, radius, color);
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        Keep(new Call { Kind = Kind.RoundedRectLines, Rect = ToRaylib(rect), A = Roundness(rect, radius), B = thickness, Color = ToRaylib(color) });
        _inner.StrokeRoundedRect(rect, radius, thickness, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Keep(new Call { Kind = Kind.Circle, P = center, A = radius, Color = ToRaylib(color) });
        _inner.FillCircle(center, radius, color);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        // The stroke is centred on the radius: radius 10 and thickness 4 give a ring from 8 to 12.
        // With radius 1 the inner edge would be -1, so it is held at 0.
        Keep(new Call { Kind = Kind.Ring, P = center, A = MathF.Max(0f, radius - thickness / 2f), B = radius + thickness / 2f, Color = ToRaylib(color) });
        _inner.StrokeCircle(center, radius, thickness, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Keep(new Call { Kind = Kind.Line, P = from, Q = to, A = thickness, Color = ToRaylib(color) });
        _inner.DrawLine(from, to, thickness, color);
    }

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color)
    {
        // Checked here as well as in Keep, so that no buffer is allocated when nothing is being
        // recorded.
        if (Recording)
        {
            // Counts bytes, not characters: "é" needs two, plus one for the terminator Raylib
            // reads up to. AllocHGlobal does not clear memory, so that zero is written explicitly.
            int length = Encoding.UTF8.GetByteCount(text);
            var buffer = Marshal.AllocHGlobal(length + 1);
            var span = new Span<byte>((void*)buffer, length + 1);
            Encoding.UTF8.GetBytes(text, span);
            span[length] = 0;
            _texts.Add(buffer);
            // DrawTextPro subtracts its origin, so the negated value makes the caller's origin an
            // offset added to the pivot.
            Keep(new Call { Kind = Kind.Text, P = pivot, Q = -origin, A = size, B = rotation, Color = ToRaylib(color), Text = buffer });
        }
        _inner.DrawText(text, pivot, origin, size, rotation, color);
    }

    public Vector2 MeasureText(string text, float size) => _inner.MeasureText(text, size);

    public void FillHalo(Vector2 center, float radius, float reach, int layers, Color color)
    {
        Keep(new Call { Kind = Kind.Halo, P = center, A = radius, B = reach, Color = ToRaylib(color), Layers = layers });
        _inner.FillHalo(center, radius, reach, layers, color);
    }

    /// <summary>Draws the recorded calls again, straight through Raylib, as the renderer does them.</summary>
    public void Replay(RlFont font)
    {
        // Reads the structs in place instead of copying them; the list must not grow while this
        // span is in use.
        var calls = CollectionsMarshal.AsSpan(_calls);
        foreach (ref readonly var call in calls)
        {
            switch (call.Kind)
            {
                case Kind.Rect:
                    DrawRectangleRec(call.Rect, call.Color);
                    break;
                case Kind.RoundedRect:
                    DrawRectangleRounded(call.Rect, call.A, 12, call.Color);
                    break;
                case Kind.RoundedRectLines:
                    DrawRectangleRoundedLinesEx(call.Rect, call.A, 12, call.B, call.Color);
                    break;
                case Kind.Circle:
                    DrawCircleV(call.P, call.A, call.Color);
                    break;
                case Kind.Ring:
                    DrawRing(call.P, call.A, call.B, 0f, 360f, 64, call.Color);
                    break;
                case Kind.Line:
                    DrawLineEx(call.P, call.Q, call.A, call.Color);
                    break;
                case Kind.Halo:
                    // Goes from the widest circle inwards, so smaller ones blend on top. Radius
                    // 10, reach 6 and 3 layers draw radii 16, 14 and 12.
                    for (int i = call.Layers; i >= 1; i--)
                    {
                        // A copy, so each layer scales the recorded alpha rather than the previous
                        // layer's result.
                        var layer = call.Color;
                        // The cast truncates, so adding a half rounds to nearest: 127.6 becomes
                        // 128.
                        layer.A = (byte)(layer.A * IRenderer2D.HaloLayerOpacity(i, call.Layers) + 0.5f);
                        DrawCircleV(call.P, call.A + call.B * i / call.Layers, layer);
                    }
                    break;
                case Kind.Text:
                    DrawTextPro(font, (sbyte*)call.Text, call.P, call.Q, call.B, call.A, 0f, call.Color);
                    break;
            }
        }
    }

    /// <summary>
    /// Frees only the text buffers; the inner renderer is left alone. Clearing the list keeps a
    /// second call from freeing them twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var text in _texts)
        {
            Marshal.FreeHGlobal(text);
        }
        _texts.Clear();
    }

    private void Keep(in Call call)
    {
        if (Recording)
        {
            _calls.Add(call);
        }
    }

    private enum Kind
    {
        Rect,
        RoundedRect,
        RoundedRectLines,
        Circle,
        Ring,
        Line,
        Text,
        Halo,
    }

    /// <summary>
    /// One layout for every kind, so A and B change meaning: A is a radius for circles, a roundness
    /// for rounded rectangles, a thickness for lines and a size for text.
    /// </summary>
    private struct Call
    {
        public Kind Kind;
        public RlRectangle Rect;
        public Vector2 P;
        public Vector2 Q;
        public float A;
        public float B;
        public RlColor Color;
        public IntPtr Text;
        public int Layers;
    }
}
