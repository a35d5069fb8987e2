using Malletra.Match;

namespace Malletra.Computer;

/// <summary>
/// What a skill from 0 (EASY) to 1 (HARD) means at the table: how late the computer sees, how
/// wrong it judges, how fast it moves and how boldly it plays. Levels differ only in these.
/// </summary>
public readonly record struct ComputerSkill
{
    /// <summary>Seconds between the puck doing something and the computer seeing it.</summary>
    public required float ReactionDelay { get; init; }

    /// <summary>Spread, in radians, of the error in the direction it reads off a moving puck.</summary>
    public required float DirectionError { get; init; }

    /// <summary>Spread of the error in the speed it reads, as a fraction of the speed.</summary>
    public required float SpeedError { get; init; }

    /// <summary>Spread, in radians, of the error in the direction of its own strikes.</summary>
    public required float AimError { get; init; }

    /// <summary>World units a second its hand moves the mallet; never above the mouse player's cap.</summary>
    public required float Speed { get; init; }

    /// <summary>How far up its half, in world units from the centre line, it goes out to meet a shot.</summary>
    public required float InterceptLine { get; init; }

    /// <summary>Chance, from 0 to 1, that it picks the most open of its shots rather than any one.</summary>
    public required float ShotJudgement { get; init; }

    /// <summary>Fastest puck, in world units a second, it still goes after on its half instead of waiting.</summary>
    public required float ChaseSpeed { get; init; }

    /// <summary>The lowest skill ADAPTIVE may play at, a little below EASY.</summary>
    public const float MinimumSkill = -0.3f;

    /// <summary>
    /// The highest is HARD's: measured over hundreds of matches, a computer with quicker eyes and a
    /// steadier hand than HARD's lost more to HARD, not less.
    /// </summary>
    public const float MaximumSkill = 1f;

    /// <summary>ADAPTIVE's skill at level scores: between MEDIUM and HARD, so a strong player is not handed an early lead.</summary>
    public const float AdaptiveStart = 0.75f;

    /// <summary>How far ADAPTIVE's skill moves for each goal of difference.</summary>
    public const float AdaptiveStep = 0.25f;

    /// <summary>How closely, from 0 to 1, it follows the puck across the table while waiting; a weak player leaves the goal open.</summary>
    public required float Shadowing { get; init; }

    public static float SkillOf(ComputerLevel level) => level switch
    {
        ComputerLevel.Easy => 0f,
        ComputerLevel.Medium => 0.5f,
        ComputerLevel.Hard => 1f,
        ComputerLevel.Adaptive => AdaptiveStart,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, null),
    };

    /// <summary>
    /// The skill between EASY (0) and HARD (1); in between, each quality is blended, the quicker
    /// ones late, so a middling skill is closer to EASY's than to HARD's. ADAPTIVE may go a little
    /// below EASY; its speed stays within a player's all the same.
    /// </summary>
    public static ComputerSkill At(float skill, float maximumSpeed)
    {
        float s = Math.Clamp(skill, MinimumSkill, MaximumSkill);
        float t = s < 0f ? s : s * s;
        return new ComputerSkill
        {
            ReactionDelay = MathF.Max(0.02f, Lerp(0.42f, 0.05f, t)),
            DirectionError = MathF.Max(0f, Lerp(0.30f, 0.015f, t)),
            SpeedError = MathF.Max(0f, Lerp(0.35f, 0.03f, t)),
            AimError = MathF.Max(0f, Lerp(0.20f, 0.02f, s)),
            Speed = Math.Clamp(Lerp(9f, 40f, t), 5f, maximumSpeed),
            InterceptLine = Math.Clamp(Lerp(5.5f, 2.0f, t), 1f, 6f),
            ShotJudgement = Math.Clamp(Lerp(0.1f, 1f, s), 0f, 1f),
            ChaseSpeed = MathF.Max(1f, Lerp(2f, 6f, s)),
            Shadowing = Math.Clamp(Lerp(1f, 0.3f, s), 0f, 1f),
        };
    }

    private static float Lerp(float easy, float hard, float s) => easy + (hard - easy) * s;
}
