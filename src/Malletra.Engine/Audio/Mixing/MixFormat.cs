namespace Malletra.Engine.Audio.Mixing;

/// <summary>What the software mixer renders: interleaved float stereo at 48 kHz.</summary>
public static class MixFormat
{
    public const int SampleRate = 48_000;

    public const int Channels = 2;

    /// <summary>How long a group's gain or a duck takes to reach a new value.</summary>
    public const double GroupRampSeconds = 0.06;

    /// <summary>How long a source's volume takes to follow a change: a little over a frame, so per-frame fades run smooth.</summary>
    public const double VolumeRampSeconds = 0.02;

    /// <summary>A voice fades in over this at its start (the clips begin at their attack already)...</summary>
    public const double StartRampSeconds = 0.001;

    /// <summary>...and out over this when stopped or stolen, so neither clicks.</summary>
    public const double StopRampSeconds = 0.005;

    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);
}
