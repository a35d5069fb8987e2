namespace Malletra.Engine.Audio.Mixing;

public enum MixCommandKind
{
    /// <summary>Starts a voice of a clip.</summary>
    Play,

    /// <summary>Fades a voice out and frees it.</summary>
    Stop,

    /// <summary>Fades out every voice of an owner (a source that is gone).</summary>
    StopOwner,

    /// <summary>An owner's volume and group, for all its voices.</summary>
    Owner,

    /// <summary>A main voice's pan and whether it loops.</summary>
    Main,
}
