using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.World;

namespace Game.Tests.World;

/// <summary>Tips share one panel: it shows the text of the tip the player walked into and hides on any exit or E release.</summary>
public sealed class TipTests
{
    private sealed record Rig(WorldBench Bench, GameObject Panel, Text Text, GameObject Player);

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
        Assert.Equal(new Vector3(0f, 5f, 2f), rig.Panel.Transform.Position);

        rig.Bench.Move(rig.Player, new Vector3(0.75f, 0.5f, 0f));  // into the second while still in the first
        Assert.Equal("按 R 使用神之眼", rig.Text.text);
        Assert.Equal(new Vector3(1.5f, 6f, 2f), rig.Panel.Transform.Position);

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
        rig.Bench.Step(2);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("按住 S 穿过平台", rig.Text.text);
        Assert.DoesNotContain(rig.Bench.Runtime.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }
}
