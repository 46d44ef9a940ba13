/*
 * Walks a player in and out of a trigger zone that holds a Door and watches whether the barrier
 * object becomes active. Build assembles the room and returns its pieces in a Room record, and
 * each test disposes of the bench it carries. Enemies die by being destroyed through the runtime,
 * followed by frames in which the door can notice.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>A room's door: closed while the player fights its enemies, open for good once they are gone.</summary>
public sealed class DoorTests
{
    private static readonly Vector3 Outside = new(-10f, 0f, 0f);
    private static readonly Vector3 Inside = new(0f, 0f, 0f);

    private sealed record Room(WorldBench Bench, Door Door, GameObject Barrier, GameObject[] Enemies, GameObject Player);

    /// <summary>
    /// The zone is 6 wide around x 0, so it spans -3 to 3 and a player at Outside (x -10) starts
    /// clear of it. The barrier starts inactive, which means open.
    /// </summary>
    private static Room Build(int enemies)
    {
        var bench = new WorldBench();
        var rt = bench.Runtime;
        var barrier = rt.CreateObject("Barrier");
        barrier.SetActive(false);
        var foes = Enumerable.Range(0, enemies).Select(i => rt.CreateObject("Enemy" + i)).ToArray();
        var door = bench.Zone("Room", Inside, new Vector2(6f, 4f)).AddComponent<Door>();
        door.door = [barrier];
        door.enemy = foes;
        var player = bench.Walker(Outside);
        bench.Step();
        return new Room(bench, door, barrier, foes, player);
    }

    [Fact]
    public void Entering_with_enemies_alive_closes_the_room_the_last_death_opens_it_and_coming_back_leaves_it_open()
    {
        var room = Build(enemies: 2);
        using var _ = room.Bench;
        room.Bench.Move(room.Player, Inside);
        Assert.True(room.Barrier.ActiveSelf);

        room.Bench.Runtime.Destroy(room.Enemies[0]);
        room.Bench.Step(2);
        Assert.True(room.Barrier.ActiveSelf);
        // One of two enemies is gone, so the door's remaining list holds one entry and the barrier
        // must still stand.
        Assert.Single(room.Door.enemy2);

        room.Bench.Runtime.Destroy(room.Enemies[1]);
        room.Bench.Step(2);
        Assert.False(room.Barrier.ActiveSelf);

        room.Bench.Move(room.Player, Outside);
        // Walking out and in again gives the door a fresh entry; CanClose being false is what
        // keeps the barrier down this time.
        room.Bench.Move(room.Player, Inside);
        Assert.False(room.Barrier.ActiveSelf);
        Assert.False(room.Door.CanClose);
    }

    [Theory]
    [InlineData(0)]     // a room with no enemies
    [InlineData(2)]     // a room cleared before the player arrives
    public void A_room_with_no_enemy_left_when_the_player_walks_in_never_closes(int enemies)
    {
        var room = Build(enemies);
        using var _ = room.Bench;
        foreach (var foe in room.Enemies) room.Bench.Runtime.Destroy(foe);
        room.Bench.Step(2);
        room.Bench.Move(room.Player, Inside);
        Assert.False(room.Barrier.ActiveSelf);
    }
}
