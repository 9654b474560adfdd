using System.Reflection;

namespace Squadfire.Engine.Tests.Architecture;

/// <summary>The engine stands alone: it references no Raylib, shows its internals to no one above it, and its tests need nothing else.</summary>
public sealed class LayerTests
{
    [Fact]
    public void The_engine_shows_its_internals_only_to_its_own_tests_and_the_raylib_layer()
    {
        var friends = typeof(GameEngine).Assembly.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName).OrderBy(n => n).ToList();
        Assert.Equal(["Squadfire.Engine.Raylib", "Squadfire.Engine.Tests"], friends);
    }

    [Fact]
    public void The_engine_tests_reference_the_engine_and_nothing_of_the_game()
    {
        var references = typeof(LayerTests).Assembly.GetReferencedAssemblies().Select(r => r.Name!).Where(n => n.StartsWith("Squadfire", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Squadfire.Engine"], references);
    }

    [Fact]
    public void The_engine_assembly_is_the_one_the_engine_types_live_in()
    {
        // Guards the tests here against looking at some other assembly of that name.
        Assert.Equal("Squadfire.Engine", typeof(GameEngine).Assembly.GetName().Name);
        Assert.DoesNotContain(typeof(GameEngine).Assembly.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
