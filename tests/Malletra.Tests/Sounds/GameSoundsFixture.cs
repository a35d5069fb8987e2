using Malletra.Sounds;

namespace Malletra.Tests.Sounds;

/// <summary>Synthesises the game's sounds once for every test of a class.</summary>
public sealed class GameSoundsFixture
{
    public GameSounds Sounds { get; } = new();
}
