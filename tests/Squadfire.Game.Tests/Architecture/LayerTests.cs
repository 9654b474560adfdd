using System.Reflection;

namespace Squadfire.Game.Tests.Architecture;

/// <summary>References point down the layers only, and only the Raylib layer touches Raylib.</summary>
public sealed class LayerTests
{
    [Theory]
    [InlineData("Squadfire.Engine", new[] { "Raylib-cs", "Squadfire.Engine.Raylib", "Squadfire.Kits", "Squadfire.Game", "Squadfire" })]
    [InlineData("Squadfire.Kits", new[] { "Raylib-cs", "Squadfire.Engine.Raylib", "Squadfire.Game", "Squadfire" })]
    [InlineData("Squadfire.Game", new[] { "Raylib-cs", "Squadfire.Engine.Raylib", "Squadfire", "Squadfire.Samples" })]
    [InlineData("Squadfire.Samples", new[] { "Raylib-cs", "Squadfire.Engine.Raylib", "Squadfire.Game", "Squadfire" })]
    public void An_assembly_references_nothing_above_it(string assembly, string[] forbidden)
    {
        var references = Assembly.Load(new AssemblyName(assembly)).GetReferencedAssemblies().Select(r => r.Name!).ToList();

        var wrong = references.Where(r => forbidden.Contains(r) || r.Contains("raylib", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(wrong.Count == 0, $"{assembly} references {string.Join(", ", wrong)}");
    }

    [Fact]
    public void The_raylib_layer_does_reference_raylib()
    {
        // If this fails the check above proves nothing: the name we look for would be wrong.
        var references = Assembly.Load(new AssemblyName("Squadfire.Engine.Raylib")).GetReferencedAssemblies().Select(r => r.Name!);
        Assert.Contains("Raylib-cs", references);
    }
}
