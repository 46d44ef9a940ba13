using System.Numerics;
using Engine;
using Engine.Input;

namespace Game.Benchmarks;

/// <summary>
/// `alloc --actions [LEVEL]`: after a stretch of the scripted fight, does each thing a player does that
/// the fight does not, twice, and prints the bytes the frames of each allocated (from the frame it began
/// to a second after it ended): the first time shows first uses, the second what it costs in steady play.
/// A checkpoint restore loads the level again; its figure is counted from the first frame after that load.
/// </summary>
internal static class ActionsReport
{
    private const int Settle = 60;

    public static int Run(string level)
    {
        using var fight = new ScriptedFight(level, wholeFight: true);
        var log = Path.Combine(Directory.CreateTempSubdirectory("alloc-actions").FullName, "game.log");
        fight.Runtime.Log.OpenFile(log);
        for (var i = 0; i < 1800; i++) fight.Frame();
        var runtime = fight.Runtime;
        var player = Player.PlayerMovement.instance!;
        var lines = new[] { "……", "走吧。" };
        var home = player.Transform.Position;
        Console.WriteLine($"{level}: what a player does beside the fight, bytes allocated (first time, again)");
        Report("pause menu (P, then P)", () => Tap(runtime, Key.P), () => Tap(runtime, Key.P));
        Report("backpack (I, then I)", () => Tap(runtime, Key.I), () => Tap(runtime, Key.I));
        Report("quest panel (Escape, then Escape)", () => Tap(runtime, Key.Escape), () => Tap(runtime, Key.Escape));
        Report("dialogue (two lines, clicked through)", () => Dialogue.DialogueManager.instance?.ShowDialogue(lines, false), () => ClickThrough(runtime));
        if (runtime.FindComponent<World.Tip>() is { } tip)
            Report("tip (walk onto a sign, then away)", () => player.Transform.Position = tip.Transform.Position, () => player.Transform.Position = home);
        if (Music.GameMusic.instance is { } music)
            Report("music switching (battle, then exploring)", () => music.PlayMusic(true), () => music.PlayMusic(false));
        Report("slow motion", () => player.GetComponent<Combat.TimeStop>()?.StopTime(0.1f, 30, 1f), () => { });
        if (FarRoom(runtime, player) is { } room)
            Report("room change (into another room, then back)", () => player.Transform.Position = room, () => player.Transform.Position = home);
        Report("death and checkpoint restore", () => player.health = 0, () => { }, loads: true);
        return 0;

        void Report(string what, Action begin, Action end, bool loads = false)
        {
            var first = Once(runtime, begin, end, loads);
            var again = Once(runtime, begin, end, loads);
            Console.WriteLine($"  {what}: {first} B, {again} B");
        }
    }

    // The bytes of the frames from the action on, until a second after its end (after the load, for one that loads).
    private static long Once(Runtime runtime, Action begin, Action end, bool loads)
    {
        var scene = runtime.Scenes.ActiveScene;
        var before = GC.GetAllocatedBytesForCurrentThread();
        begin();
        for (var i = 0; i < Settle; i++) Frame(runtime);
        end();
        if (loads)
        {
            for (var i = 0; i < 600 && runtime.Scenes.ActiveScene == scene; i++) Frame(runtime);
            before = GC.GetAllocatedBytesForCurrentThread();
        }
        for (var i = 0; i < Settle; i++) Frame(runtime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Frame(Runtime runtime) => runtime.RunFrame(ScriptedFight.FrameSeconds);

    private static void Tap(Runtime runtime, Key key)
    {
        runtime.Input.SetKey(key, true);
        Frame(runtime);
        runtime.Input.SetKey(key, false);
    }

    private static void ClickThrough(Runtime runtime)
    {
        for (var i = 0; i < 4; i++)
        {
            runtime.Input.SetMouseButton(0, true);
            Frame(runtime);
            runtime.Input.SetMouseButton(0, false);
            for (var k = 0; k < 30; k++) Frame(runtime);
        }
    }

    /// <summary>The middle of a room other than the one the player stands in.</summary>
    private static Vector3? FarRoom(Runtime runtime, Player.PlayerMovement player)
    {
        var rooms = new List<Scenes.BoxScene>();
        runtime.FindComponents(rooms);
        var here = player.Transform.Position;
        foreach (var room in rooms)
        {
            var box = room.GetComponent<Engine.Physics.BoxCollider2D>();
            if (box is null || box.OverlapPoint(new Vector2(here.X, here.Y))) continue;
            return room.Transform.Position + new Vector3(box.offset, 0f);
        }
        return null;
    }
}
