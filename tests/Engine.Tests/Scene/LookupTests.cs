/*
 * Covers the ways to look up objects and components in a Runtime, and which scene an object
 * belongs to once its tree is kept across loads. Most tests start from the small tree made by
 * Build and then switch parts on and off, since the searches differ mainly in whether they see
 * inactive objects. The last test loads real scene content instead and runs frames to let the
 * scene change happen.
 */
namespace Engine.Tests.Scene;

public class LookupTests
{
    private sealed class Marker : Component { }

    /// <summary>
    /// Mask is itself switched on but sits under the inactive PackSack, so it is inactive in the
    /// hierarchy. The caller owns the returned runtime and has to dispose it.
    /// </summary>
    private static Runtime Build(out GameObject player, out GameObject hidden, out GameObject pack)
    {
        var rt = new Runtime();
        // The inactive namesake comes first in creation order, so look-ups must skip it.
        hidden = rt.CreateObject("Player");
        hidden.Tag = "Player";
        hidden.SetActive(false);
        player = rt.CreateObject("Player");
        player.Tag = "Player";
        pack = rt.CreateObject("PackSack", player.Transform);
        pack.SetActive(false);
        rt.CreateObject("Mask", pack.Transform);
        return rt;
    }

    [Fact]
    public void FindByNameAndByTagSeeOnlyActiveObjects()
    {
        using var rt = Build(out var player, out var hidden, out var pack);
        Assert.Same(player, rt.Find("Player"));
        Assert.Same(player, rt.FindWithTag("Player"));
        Assert.Null(rt.Find("PackSack"));
        // The path leads through the active player, but the object at its end is inactive, and
        // that alone makes the result null.
        Assert.Null(rt.Find("Player/PackSack"));
        Assert.Null(rt.FindWithTag("Enemy"));

        var all = new List<GameObject>();
        hidden.SetActive(true);
        rt.FindAllWithTag("Player", all);
        // Results come in creation order: hidden was made first, though it was activated last.
        Assert.Equal([hidden, player], all);

        player.SetActive(false);
        Assert.Same(hidden, rt.Find("Player"));
        Assert.Same(hidden, rt.FindWithTag("Player"));
    }

    [Fact]
    public void ChildrenAreFoundByNameActiveOrNot()
    {
        using var rt = Build(out var player, out _, out var pack);
        Assert.Same(pack.Transform, player.Transform.Find("PackSack"));
        Assert.Equal("Player/PackSack/Mask", player.Transform.FindPath("PackSack/Mask")!.GameObject.Path);
        // Find looks at direct children by name; Mask is a grandchild and needs FindPath with the
        // whole relative path.
        Assert.Null(player.Transform.Find("Mask"));
        Assert.Null(player.Transform.FindPath("PackSack/Nope"));
        // FindByPath returns the inactive object for the same path that gives null from Find.
        Assert.Same(pack, rt.FindByPath("Player/PackSack"));

        pack.SetActive(true);
        Assert.Same(pack, rt.Find("Player/PackSack"));
    }

    [Fact]
    public void ComponentsAreFoundByTypeAmongActiveAndEnabledOnes()
    {
        using var rt = Build(out var player, out var hidden, out var pack);
        var inPack = pack.AddComponent<Marker>();
        var onHidden = hidden.AddComponent<Marker>();
        // Both markers exist and are enabled, but each sits on an inactive object.
        Assert.Null(rt.FindComponent<Marker>());
        Assert.Same(inPack, player.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(player.GetComponentInChildren<Marker>());
        Assert.Same(inPack, inPack.GameObject.GetComponent<Marker>());
        // The upward search accepts the marker on the inactive pack without being asked to include
        // inactive objects, unlike the downward search above.
        Assert.Same(inPack, pack.Transform.Find("Mask")!.GameObject.GetComponentInParent<Marker>());

        var onPlayer = player.AddComponent<Marker>();
        Assert.Same(onPlayer, rt.FindComponent<Marker>());
        // The player object stays active; switching off the component is enough to hide it from
        // the search.
        onPlayer.Enabled = false;
        Assert.Null(rt.FindComponent<Marker>());
        hidden.SetActive(true);
        Assert.Same(onHidden, rt.FindComponent<Marker>());

        var found = new List<Marker>();
        pack.SetActive(true);
        rt.FindComponents(found);
        // The order is that in which the markers were added, not the age of their objects: hidden
        // is older than pack. The marker on the player is left out because it is still disabled.
        Assert.Equal([inPack, onHidden], found);
    }

    [Fact]
    public void KeptObjectsBelongToThePersistentSceneWithTheirWholeTree()
    {
        using var rt = Build(out var player, out var hidden, out var pack);
        var level = player.Scene;
        Assert.False(level.IsPersistent);

        // The call names a child, yet its root and everything under that root change scene, and
        // objects created or moved into the tree afterwards follow.
        rt.KeepAcrossSceneLoads(pack);
        var later = rt.CreateObject("Sword", player.Transform);
        var moved = rt.CreateObject("Coin");
        moved.Transform.SetParent(pack.Transform);

        Assert.All(new[] { player, pack, later, moved, pack.Transform.Find("Mask")!.GameObject },
            go => Assert.Same(rt.PersistentScene, go.Scene));
        Assert.True(rt.PersistentScene.IsPersistent);
        Assert.Same(level, hidden.Scene);
    }

    [Fact]
    public void AKeptTreeSurvivesASceneLoadAndTheRestOfTheLevelGoes()
    {
        using var content = new Engine.Tests.Data.ContentFixture();
        content.Scenes(
            ("first", """{ "objects": [ { "name": "Rock" }, { "name": "Coin" } ] }"""),
            ("second", """{ "objects": [ { "name": "Gate" } ] }"""));
        using var rt = content.CreateRuntime();
        Assert.True(rt.Scenes.LoadNow("first"));
        var player = rt.CreateObject("Player");
        var counter = player.AddComponent<Counter>();
        rt.KeepAcrossSceneLoads(player);
        var sword = rt.CreateObject("Sword", player.Transform);
        var coin = rt.Find("Coin")!;
        coin.Transform.SetParent(player.Transform);
        var rock = rt.Find("Rock")!;

        // Scene 1 is "second", counting from zero in the order given to the fixture. Unlike
        // LoadNow, this only asks for the load, and the frames below carry it out.
        rt.Scenes.LoadScene(1);
        rt.RunFrame(0.02f);
        rt.RunFrame(0.02f);

        Assert.Equal("second", rt.Scenes.ActiveScene.Name);
        Assert.NotNull(rt.Find("Gate"));
        Assert.False(rock.IsAlive());
        Assert.All(new[] { player, sword, coin }, go => Assert.True(go.IsAlive(), go.Path));
        Assert.Same(coin, rt.Find("Player/Coin"));
        // Two frames ran, so the kept component was stepped once in each, neither skipped nor
        // doubled by the scene change.
        Assert.Equal(2, counter.Frames);
    }
}
