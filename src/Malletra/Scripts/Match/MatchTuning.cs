namespace Malletra.Match;

/// <summary>
/// The match's durations and speeds. The components hold no values of their own for these: the
/// match scene hands them <see cref="Default"/>, so each value is set here and nowhere else.
/// </summary>
internal sealed record MatchTuning
{
    public static MatchTuning Default { get; } = new()
    {
        MatchStartDelay = 1,
        CelebrationDuration = 1,
        ResetDuration = 1,
        PreparationDuration = 1,
        EndMatchDelay = 1.5f,
        MalletMaximumSpeed = 40f,
        KeyboardMaximumSpeed = 36f,
        KeyboardRampSeconds = 0.1f,
        HardHitThreshold = 12f,
        PuckDamping = 0.15f,
        PuckMaximumSpeed = 52f,
        PuckRestitution = 0.9f,
        RailRestitution = 0.9f,
        PocketWallRestitution = 0.5f,
        MalletRestitution = 0.2f,
        NetDriftSpeed = 0.8f,
        TrailSpeedShare = 0.3f,
        ShakeHitFactor = 1.5f,
        TargetFrameRate = 120,
    };

    /// <summary>Seconds of the countdown before the first face-off.</summary>
    public required int MatchStartDelay { get; init; }

    /// <summary>Seconds a goal is celebrated on the board.</summary>
    public required int CelebrationDuration { get; init; }

    /// <summary>Seconds the mallets take to glide home after a goal.</summary>
    public required int ResetDuration { get; init; }

    /// <summary>Seconds of the call to get ready before play resumes.</summary>
    public required int PreparationDuration { get; init; }

    /// <summary>Real seconds between the verdict and the restart-or-leave popup.</summary>
    public required float EndMatchDelay { get; init; }

    /// <summary>World units a second a dragged mallet may travel.</summary>
    public required float MalletMaximumSpeed { get; init; }

    /// <summary>World units a second a mallet steered by keys or a stick reaches when held.</summary>
    public required float KeyboardMaximumSpeed { get; init; }

    /// <summary>Seconds a held key takes to bring its mallet up to speed, easing in, so a tap stays a nudge.</summary>
    public required float KeyboardRampSeconds { get; init; }

    /// <summary>Relative speed from which a puck hit sounds hard.</summary>
    public required float HardHitThreshold { get; init; }

    /// <summary>Share of its speed the gliding puck loses each second.</summary>
    public required float PuckDamping { get; init; }

    /// <summary>Fastest the puck may go, in world units a second.</summary>
    public required float PuckMaximumSpeed { get; init; }

    /// <summary>Bounciness of the puck; a contact bounces as the bouncier of its two bodies.</summary>
    public required float PuckRestitution { get; init; }

    /// <summary>Bounciness of the side rails.</summary>
    public required float RailRestitution { get; init; }

    /// <summary>Bounciness of a goal pocket's walls: softer than the rails, so a goal stays in.</summary>
    public required float PocketWallRestitution { get; init; }

    /// <summary>Bounciness of a mallet: low, so a hit is the player's swing rather than a rebound.</summary>
    public required float MalletRestitution { get; init; }

    /// <summary>World units a second a puck in the goal drifts to the back of the pocket, too slowly to bounce out.</summary>
    public required float NetDriftSpeed { get; init; }

    /// <summary>Share of the puck's top speed from which it draws a trail.</summary>
    public required float TrailSpeedShare { get; init; }

    /// <summary>Times the hard-hit speed from which a hit shakes the table.</summary>
    public required float ShakeHitFactor { get; init; }

    /// <summary>Frames a second the match asks for.</summary>
    public required int TargetFrameRate { get; init; }
}
