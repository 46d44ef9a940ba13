using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Save;

namespace Game.Tests.Save;

/// <summary>
/// Three scenes (a gate at index 0 and two levels) and a player made in code that carries
/// <see cref="GameManager"/> and moves by its transform. Each level has a checkpoint trigger at x = 5
/// and a marker object that tests move to see the level come back as its data says.
/// </summary>
internal static class CheckpointWorld
{
    private const string Level = """
        { "objects": [
            { "name": "Marker", "position": [1, 2, 0] },
            { "name": "Checkpoint", "position": [5, 0, 0], "components": [
                { "type": "BoxCollider2D", "isTrigger": true, "size": [1, 4] }, { "type": "DataPoint" } ] } ] }
        """;

    public static readonly Dictionary<string, string> Files = new()
    {
        ["build.json"] = """{ "scenes": ["scenes/gate.json", "scenes/first.json", "scenes/second.json"] }""",
        ["scenes/gate.json"] = """{ "objects": [] }""",
        ["scenes/first.json"] = Level,
        ["scenes/second.json"] = Level,
    };

    public static GameWorld Open(string scene, string? settingsFile = null, string? root = null)
    {
        var world = new GameWorld(root is null ? Files : null, settingsFile, root);
        Assert.True(world.Runtime.Scenes.LoadNow(scene), world.Runtime.Scenes.LastError);
        return world;
    }

    public static GameManager AddPlayer(GameWorld world, Vector3 at)
    {
        var go = world.Runtime.CreateObject("Player");
        go.Tag = "Player";
        go.Transform.Position = at;
        go.AddComponent<Rigidbody2D>().gravityScale = 0f;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1.6f);
        var manager = go.AddComponent<GameManager>();
        world.Step();
        return manager;
    }

    /// <summary>Moves the player across x in small steps, a frame each, as walking would.</summary>
    public static void Walk(GameWorld world, GameManager player, float toX)
    {
        var t = player.Transform;
        var step = MathF.Sign(toX - t.Position.X) * 0.1f;
        while (MathF.Abs(toX - t.Position.X) > 0.05f)
        {
            t.Position += new Vector3(step, 0f, 0f);
            world.Step();
        }
    }
}
