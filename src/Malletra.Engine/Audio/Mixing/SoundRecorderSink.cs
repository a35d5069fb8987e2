namespace Malletra.Engine.Audio.Mixing;

/// <summary>Takes a frame's rendered samples, interleaved stereo; the span is reused after the call.</summary>
public delegate void SoundRecorderSink(ReadOnlySpan<float> interleavedStereo);
