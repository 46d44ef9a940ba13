/*
 * Checks that a ComponentRegistry finds component types by short name, and only in the assemblies
 * it knows.
 */
namespace Engine.Tests.Scene;

public class ComponentRegistryTests
{
    [Fact]
    public void OnlyComponentTypesOfRegisteredAssembliesResolveByShortName()
    {
        var registry = new ComponentRegistry();
        Assert.True(registry.TryGet("SpriteRenderer", out var engineType));
        Assert.Equal(typeof(Engine.Rendering.SpriteRenderer), engineType);
        // Counter lives in the test assembly, which a new registry does not know until AddAssembly
        // is called. The engine's own types are there from the start.
        Assert.False(registry.TryGet(nameof(Counter), out _));

        registry.AddAssembly(typeof(Counter).Assembly);
        Assert.True(registry.TryGet(nameof(Counter), out var gameType));
        Assert.Equal(typeof(Counter), gameType);

        // Not components, abstract, or spelled as a full name: none of these resolve.
        foreach (var name in new[] { "Transform", "GameObject", "Component", "Engine.Rendering.SpriteRenderer", "System.IO.File", "File", "counter" })
            Assert.False(registry.TryGet(name, out _), name);
    }
}
