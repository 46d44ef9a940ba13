using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Camera;
using Game.Scenes;
using Game.Tests.Player;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>A room: the transition panel flips, the player freezes, and 0.2 s later the camera takes the room's box.</summary>
public sealed class BoxSceneTests
{
    private sealed record Rooms(PlayerRig Rig, CameraScript Camera, GameObject Panel, GameObject Room)
    {
        public bool Frozen => !Rig.Player.Enabled;
    }

    private static Rooms Build(float hideAfter, float? startX = null)
    {
        var rig = new PlayerRig();
        var rt = rig.Runtime;
        var view = rt.CreateObject("Main Camera");
        view.Tag = "MainCamera";
        view.AddComponent<Engine.Rendering.Camera>().orthographicSize = 5f;
        var camera = view.AddComponent<CameraScript>();
        var panel = rt.Find("translate")!.Transform.Find("Panel")!.GameObject;
        panel.AddComponent<Transaction>().hideAfter = hideAfter;
        var room = rt.CreateObject("Room");
        room.Transform.Position = new Vector3(20f, 0f, 0f);
        var box = room.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(30f, 12f);
        room.AddComponent<BoxScene>();
        if (startX is { } x) rig.Player.Transform.Position = new Vector3(x, 0.5f, 0f);
        rig.Step();
        return new Rooms(rig, camera, panel, room);
    }

    private static void Enter(Rooms rooms, float x)
    {
        rooms.Rig.Player.Transform.Position = new Vector3(x, 0.5f, 0f);
        rooms.Rig.Step(2);
    }

    [Fact]
    public void Entering_flips_the_panel_freezes_the_player_and_the_camera_takes_the_box_after_a_fifth_of_a_second()
    {
        var rooms = Build(hideAfter: 0f);
        using var _ = rooms.Rig;
        Enter(rooms, 15f);
        Assert.True(rooms.Panel.ActiveSelf);
        Assert.True(rooms.Frozen);
        Assert.False(rooms.Camera.HasRoom);
        rooms.Rig.Step(10);
        Assert.True(rooms.Camera.HasRoom);
        var limits = (rooms.Camera.leftLimit, rooms.Camera.rightLimit);
        Assert.Equal(5f + rooms.Camera.cameraHalfWidth, limits.leftLimit, 4);

        // The panel's close gives control back; the next entry of the same room flips the panel
        // back to hidden (it was shown again meanwhile here), freezes again and resends the limits.
        rooms.Panel.GetComponent<Transaction>()!.Hide();
        Assert.False(rooms.Frozen);
        Assert.False(rooms.Panel.ActiveSelf);
        Enter(rooms, -20f);
        rooms.Panel.SetActive(true);
        Enter(rooms, 15f);
        Assert.False(rooms.Panel.ActiveSelf);
        Assert.True(rooms.Frozen);
        rooms.Rig.Step(10);
        Assert.Equal(limits, (rooms.Camera.leftLimit, rooms.Camera.rightLimit));
    }

    [Fact]
    public void A_panel_that_closes_by_itself_gives_control_back_even_when_a_second_room_hid_it_first()
    {
        var rooms = Build(hideAfter: 0.35f);
        using var _ = rooms.Rig;
        Enter(rooms, 15f);
        Assert.True(rooms.Frozen);
        rooms.Rig.Step(25);
        Assert.False(rooms.Frozen);
        Assert.False(rooms.Panel.ActiveSelf);

        Enter(rooms, -20f);
        Enter(rooms, 15f);            // shown again
        rooms.Panel.SetActive(false); // and hidden by another flip before it closed itself
        rooms.Rig.Step(25);
        Assert.False(rooms.Frozen);
    }

    [Fact]
    public void A_player_who_starts_in_the_room_gives_the_camera_its_box_at_once_without_a_transition()
    {
        var rooms = Build(hideAfter: 0f, startX: 15f);
        using var _ = rooms.Rig;
        Assert.True(rooms.Camera.HasRoom);
        Assert.False(rooms.Panel.ActiveSelf);
        Assert.False(rooms.Frozen);
    }

    [Fact]
    public void A_player_who_reaches_into_the_next_room_and_drops_back_gives_the_camera_back_to_the_room_it_stands_in()
    {
        // The first room ends at 35 where the second (30 to 50) begins: they overlap on a wall's width.
        var rooms = Build(hideAfter: 0f, startX: 15f);
        using var _ = rooms.Rig;
        var firstLeft = rooms.Camera.leftLimit;
        var next = rooms.Rig.Runtime.CreateObject("NextRoom");
        next.Transform.Position = new Vector3(40f, 0f, 0f);
        var box = next.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(20f, 12f);
        next.AddComponent<BoxScene>();
        rooms.Rig.Step();

        // A jump that touches the next room and falls back before its box is handed over keeps the first.
        Enter(rooms, 32f);
        Enter(rooms, 28f);
        rooms.Rig.Step(15);
        Assert.Equal(firstLeft, rooms.Camera.leftLimit, 4);

        // Standing in the overlap long enough hands the next room's box over; leaving it gives the first back.
        Enter(rooms, 32f);
        rooms.Rig.Step(15);
        Assert.Equal(30f + rooms.Camera.cameraHalfWidth, rooms.Camera.leftLimit, 4);
        Enter(rooms, 28f);
        Assert.Equal(firstLeft, rooms.Camera.leftLimit, 4);
    }
}
