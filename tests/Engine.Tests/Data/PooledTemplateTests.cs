using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Scene;

namespace Engine.Tests.Data;

public sealed class Fading : Component, IReusable
{
    public float life = 1f;
    public int hits;
    public int starts;

    protected internal override void OnFirstFrame() => starts++;

    void IReusable.Reuse()
    {
        life = 1f;
        hits = 0;
        starts = 0;
    }
}

/// <summary>Copies of templates made only of reusable parts go back to a pool when destroyed and come out as new.</summary>
public sealed class PooledTemplateTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly Runtime _runtime;

    public PooledTemplateTests()
    {
        _content
            .Write("templates/puff.json", """
                { "name": "Puff", "tag": "Fx", "components": [
                    { "type": "Fading", "life": 0.5 },
                    { "type": "SpriteRenderer", "orderInLayer": 3 } ],
                  "children": [ { "name": "Glow", "position": [0, 1, 0] } ] }
                """)
            .Write("templates/bolt.json", """{ "name": "Bolt", "components": [ { "type": "Sample", "count": 2 } ] }""")
            .Scenes(("s", """
                { "objects": [
                    { "name": "Gun", "components": [ { "type": "Sample", "prefab": "templates/puff.json" } ] },
                    { "name": "Rifle", "components": [ { "type": "Sample", "prefab": "templates/bolt.json" } ] } ] }
                """));
        _runtime = _content.CreateRuntime();
        Assert.True(_runtime.Scenes.LoadNow("s"), _runtime.Scenes.LastError);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _content.Dispose();
    }

    private GameObject SpawnFrom(string gun) =>
        _runtime.Instantiate(_runtime.Find(gun)!.GetComponent<Sample>()!.prefab!, new Vector3(4, 0, 0), Quaternion.Identity);

    [Fact]
    public void A_destroyed_copy_comes_back_as_a_new_one_and_its_old_timers_are_void()
    {
        var first = SpawnFrom("Gun");
        Spawn.Frames(_runtime, 1);
        var fading = first.GetComponent<Fading>()!;
        fading.hits = 5;
        fading.life = 9f;
        first.GetComponent<SpriteRenderer>()!.color = Color.Red;
        first.Tag = "Other";
        first.Name = "Renamed";
        var glow = first.Transform.Find("Glow")!;
        glow.LocalPosition = new Vector3(7, 7, 0);
        glow.GameObject.SetActive(false);
        _runtime.Destroy(first, 0.2f);
        _runtime.Destroy(first);
        Spawn.Frames(_runtime, 1);
        Assert.True(first.IsDestroyed);

        var second = SpawnFrom("Gun");
        Spawn.Frames(_runtime, 1);

        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(("Puff", "Fx"), (second.Name, second.Tag));
        Assert.Equal(new Vector3(4, 0, 0), second.Transform.Position);
        Assert.Equal((0.5f, 0, 1), (fading.life, fading.hits, fading.starts));
        var renderer = second.GetComponent<SpriteRenderer>()!;
        Assert.Equal((Color.White, 3), (renderer.color, renderer.orderInLayer));
        Assert.True(glow.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 1, 0), glow.LocalPosition);
        Assert.Same(second, _runtime.Find("Puff"));

        // The destruction asked for 0.2 s ahead in the first use does not end the second.
        Spawn.Frames(_runtime, 20);
        Assert.False(second.IsDestroyed);
        Assert.Single(_runtime.Objects, o => o.Name == "Puff");
    }

    [Fact]
    public void Copies_still_in_play_a_reshaped_copy_and_templates_with_other_parts_are_built_anew()
    {
        var live = SpawnFrom("Gun");
        var other = SpawnFrom("Gun");
        Assert.NotSame(live, other);

        other.AddComponent<Sample>();
        _runtime.Destroy(other);
        var bolt = SpawnFrom("Rifle");
        _runtime.Destroy(bolt);
        Spawn.Frames(_runtime, 1);

        Assert.NotSame(other, SpawnFrom("Gun"));
        var again = SpawnFrom("Rifle");
        Assert.NotSame(bolt, again);
        Assert.Equal(2, again.GetComponent<Sample>()!.count);
    }
}
