using System.Reflection;

namespace Malletra.Networking.Tests;

public class LibraryIndependenceTests
{
    private static readonly Assembly Library = typeof(NetTransport).Assembly;

    [Fact]
    public void The_library_references_only_the_framework_and_LiteNetLib()
    {
        // The shared framework's folder holds every assembly of the runtime, and nothing of ours.
        string framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var others = Library.GetReferencedAssemblies()
            .Select(reference => reference.Name!)
            .Where(name => !File.Exists(Path.Combine(framework, name + ".dll")))
            .Order(StringComparer.Ordinal)
            .ToArray();

        Assert.Equal(["LiteNetLib"], others);
    }

    [Fact]
    public void Nothing_of_the_engine_the_game_or_their_packages_comes_along_with_it()
    {
        // A reference the library never uses leaves no trace in its metadata, but still copies its assembly here.
        string[] unwanted = ["Malletra.Engine", "Malletra.Engine.Raylib", "Malletra", "Malletra.Desktop", "Aether.Physics2D", "Raylib-cs"];

        var present = unwanted.Where(name => File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".dll"))).ToArray();

        Assert.Empty(present);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, Library.GetName().Name + ".dll")));
    }
}
