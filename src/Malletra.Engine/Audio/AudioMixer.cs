using Malletra.Engine.Hosting;

namespace Malletra.Engine.Audio;

/// <summary>The host's mixer: groups, their exposed volume parameters, and the live sources.</summary>
public sealed class AudioMixer
{
    internal AudioMixer(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }
}
