namespace Malletra.Benchmarks;

/// <summary>Tallies of one pairing's matches, the first level's point of view.</summary>
internal sealed class Series
{
    public int FirstWins { get; set; }

    public int SecondWins { get; set; }

    public int Close { get; set; }

    public int Unfinished { get; set; }

    public int Goals { get; set; }

    public float FinalSkill { get; set; }
}
