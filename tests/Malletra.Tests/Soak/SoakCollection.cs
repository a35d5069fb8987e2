namespace Malletra.Tests.Soak;

/// <summary>Tests that read the process's heap: they run alone, so no other test's garbage is counted as theirs.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
