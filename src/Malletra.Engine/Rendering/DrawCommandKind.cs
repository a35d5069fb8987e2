/*
 * Selects which renderer call FrameRecording replays and how a command's fields are read.
 */
namespace Malletra.Engine.Rendering;

internal enum DrawCommandKind
{
    FillRect,
    FillRoundedRect,
    StrokeRoundedRect,
    FillCircle,
    StrokeCircle,
    Line,
    Text,
    Halo,
    SoftCircle,
}
