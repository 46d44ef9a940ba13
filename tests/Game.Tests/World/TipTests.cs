/*
 * Moves a walker through two overlapping tip zones and checks the one panel they share: whether it
 * is active, its text and its position. Build creates the panel hierarchy "tip", "TipCanvas",
 * "Tip" and the zones before the player, then runs a frame. A tip acts on entry and exit, so a
 * test that needs the panel placed again must first walk the player out. The last test adds a
 * camera with a room box, which limits where the panel may stand.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Camera;
using Game.World;

namespace Game.Tests.World;

/// <summary>Tips share one panel: it shows the text of the tip the player walked into and hides on any exit or E release.</summary>
public sealed class TipTests
{
    private sealed record Rig(WorldBench Bench, GameObject Panel, Text Text, GameObject Player);

    /// <summary>
    /// TipA covers x -1 to 1 and y -1 to 1; TipB covers x 0.5 to 2.5 and y 0 to 2. They overlap in
    /// one corner, which the overlap test uses. Pass startX to have the player begin inside a zone.
    /// </summary>
    private static Rig Build(float startX = -10f)
    {
        var bench = new WorldBench();
        var rt = bench.Runtime;
        var tip = rt.CreateObject("tip");
        var panel = rt.CreateObject("TipCanvas", tip.Transform);
        panel.Transform.Position = new Vector3(0f, 0f, 2f);
        var text = rt.CreateObject("Tip", panel.Transform).AddComponent<Text>();
        panel.SetActive(false);
        bench.Zone("TipA", new Vector3(0f, 0f, 0f), new Vector2(2f, 2f)).AddComponent<Tip>().TipCurrent = "按住 S 穿过平台";
        bench.Zone("TipB", new Vector3(1.5f, 1f, 0f), new Vector2(2f, 2f)).AddComponent<Tip>().TipCurrent = "按 R 使用神之眼";
        var player = bench.Walker(new Vector3(startX, 0f, 0f));
        bench.Step();
        return new Rig(bench, panel, text, player);
    }

    [Fact]
    public void The_panel_shows_over_the_tip_entered_and_leaving_either_of_two_overlapping_tips_hides_it()
    {
        var rig = Build();
        using var _ = rig.Bench;
        rig.Bench.Move(rig.Player, new Vector3(-0.5f, 0f, 0f));
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("按住 S 穿过平台", rig.Text.text);
        // The panel stands 5 above the tip's centre, not the player's, and keeps its own depth of
        // 2.
        Assert.Equal(new Vector3(0f, 5f, 2f), rig.Panel.Transform.Position);

        rig.Bench.Move(rig.Player, new Vector3(0.75f, 0.5f, 0f));  // into the second while still in the first
        Assert.Equal("按 R 使用神之眼", rig.Text.text);
        Assert.Equal(new Vector3(1.5f, 6f, 2f), rig.Panel.Transform.Position);

        // The walker is 0.6 wide, so at x 2 its left edge is at 1.7, past TipA's edge at 1 and
        // still inside TipB. Leaving A hides the panel although B is still occupied.
        rig.Bench.Move(rig.Player, new Vector3(2f, 1.5f, 0f));     // out of the first, still in the second
        Assert.False(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void Releasing_E_hides_an_open_panel()
    {
        var rig = Build();
        using var _ = rig.Bench;
        rig.Bench.Move(rig.Player, new Vector3(-0.5f, 0f, 0f));
        rig.Bench.Runtime.Input.SetKey(Key.E, true);
        rig.Bench.Step();
        // Pressing or holding E leaves the panel open; the frame of the release is what hides it.
        Assert.True(rig.Panel.ActiveSelf);
        rig.Bench.Runtime.Input.SetKey(Key.E, false);
        rig.Bench.Step();
        Assert.False(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void A_player_who_arrives_standing_on_a_tip_sees_it_at_once()
    {
        var rig = Build(startX: -0.5f);
        using var _ = rig.Bench;
        // The player never crosses the edge of the zone, so the panel depends on the contact found
        // in the first physics steps. The log check makes sure this early entry raised no error.
        rig.Bench.Step(2);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("按住 S 穿过平台", rig.Text.text);
        Assert.DoesNotContain(rig.Bench.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_tip_by_the_end_of_the_cameras_room_moves_its_panel_in_so_that_none_of_it_is_cut_off()
    {
        var rig = Build();
        using var _ = rig.Bench;
        var rt = rig.Bench.Runtime;
        // The width of 7 decides the limits below: half of it, 3.5, must fit on each side of the
        // panel's centre.
        rig.Panel.AddComponent<UiRect>().sizeDelta = new Vector2(7f, 1.6f);
        var view = rt.CreateObject("Main Camera");
        view.Tag = "MainCamera";
        view.AddComponent<Engine.Rendering.Camera>().orthographicSize = 5f;
        var camera = view.AddComponent<CameraScript>();
        rig.Bench.Step();

        // The room ends at x 2, half a panel from the first tip; a room narrower than the panel centres it.
        camera.Box(rig.Bench.Zone("Room", new Vector3(-4f, 0f, 0f), new Vector2(12f, 12f)).GetComponent<BoxCollider2D>()!);
        rig.Bench.Move(rig.Player, new Vector3(-0.5f, 0f, 0f));
        // The room spans x -10 to 2, so the centre may go no further right than 2 - 3.5 = -1.5,
        // though the tip itself is at 0.
        Assert.Equal(new Vector3(-1.5f, 5f, 2f), rig.Panel.Transform.Position);

        // Leaving the tip first makes the next move a new entry, which places the panel against
        // the new room.
        rig.Bench.Move(rig.Player, new Vector3(-10f, 0f, 0f));
        camera.Box(rig.Bench.Zone("Closet", new Vector3(1f, 0f, 0f), new Vector2(4f, 12f)).GetComponent<BoxCollider2D>()!);
        rig.Bench.Move(rig.Player, new Vector3(-0.5f, 0f, 0f));
        // The closet spans x -1 to 3, only 4 wide against a panel of 7, so the panel takes the
        // room's centre at 1.
        Assert.Equal(1f, rig.Panel.Transform.Position.X, 4);
    }
}
