#!/usr/bin/env python3
"""Plays the whole game headless, from the sign-in gate to the ending, and writes what it pressed
as tests/replays/full-game.json (inputs only: keys, taps, clicks on the sign-in panel and the
game's own buttons), and plays it again at 240 frames a second, four times the frame rate cap, into
tests/replays/full-game-240fps.json (the soak). Run it again after a level, an enemy or the player's
tuning changes; one command writes both:

    dotnet build src/App && /usr/bin/python3 tools/full-game/make-full-game.py

The two rates are planned side by side, each on its own: about 35 minutes for 60 and 55 for 240 on
a busy machine (a step's runs replay the script from the gate, so the later levels cost the most),
and both must be written for FullGameReplayTests to pass.
The 240 frame journey cannot be made from the 60 frame one by moving its inputs, because some of the
game counts in frames on purpose (a dash's last push, an enemy's knock-back, where a patroller or the
lift turns), so the fights and the lift drift apart. `--fps 60` or `--fps 240` plans one rate only.

Each step waits for what a player would see (a scene, a landing, a foe gone) by playing the script
so far; fights try a few moves from the same frame and keep the best. Lengths in the steps count
sixtieths of a second at any rate. `--stop-after STEP` ends after one of the steps below (to work on
the next); `--cache DIR` keeps the plan after each step there (DIR/60, DIR/240) and goes on from the
last one kept. Then write the trace hashes anew (docs/replay.md).
"""

import argparse
import json
import os
import pickle
import subprocess
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from planner import Plan, ROOT  # noqa: E402
from moves import (PLAYER, fight, go, here, hop_until, hp, jump, land, scene, talk, timed, x_of, y_of)  # noqa: E402


def gate_to_level1(p):
    p.wait(2)
    for key in ["A", "Enter", "Alpha3", "Alpha0", "Enter"]:   # a new adult account: name a, age 30
        p.press(key)
    scene(p, "intro", 120)
    p.wait(425)                                                # clip one plays to its end
    p.press("Space")                                           # a key skips clip two
    p.until(lambda s: s.active("MenuCanvas/MainMenu"), 120, ["MenuCanvas/MainMenu"], "main menu")
    p.note("main menu")
    p.wait(30)
    p.click("MenuCanvas/MainMenu/Panel/Start")
    p.until(lambda s: s.comp("MenuCanvas/MainLoad/Text", "Text").get("text") == "点击屏幕", 240,
            ["MenuCanvas/MainLoad/Text"], "loading done")
    p.wait(10)
    p.click("MenuCanvas/MainLoad")
    scene(p, "level1", 60)


def level1_quests(p):
    p.wait(10)
    go(p, -8)
    p.wait(5)
    talk(p)                     # the smith: greet the herbalist
    go(p, 10.5)
    p.wait(10)
    talk(p)                     # the herbalist: greeting done; gather two herbs
    go(p, 0.5)
    p.wait(3)
    p.down("D")                 # onto the low ledge, its herb
    p.press("Space")
    p.until(lambda s: x_of(s) >= 3.6, 90, [PLAYER], "low ledge")
    p.up("D")
    land(p)
    go(p, 4.6)                  # up to the high ledge, its herb
    p.down("D")
    jump(p, double=True, gap=14)
    p.until(lambda s: x_of(s) >= 8.3, 90, [PLAYER], "high ledge")
    p.up("D")
    land(p)
    go(p, 11.2)
    land(p)
    p.wait(5)
    talk(p)                     # the herbs handed in
    go(p, -7.5)
    p.wait(5)
    talk(p)                     # the greeting handed in


def level1_pit_and_climb(p):
    p.down("D")                 # over the ember pit at a full run, into the fire scroll
    p.until(lambda s: x_of(s) >= 13.0, 400, [PLAYER], "pit's edge")
    p.press("Space")
    p.until(lambda s: s.active("Hero/translate/h"), 200, [PLAYER, "Hero/translate/h"], "fire scroll")
    p.up("D")
    p.wait(20)
    p.click("Hero/translate/h/Continue")
    p.until(lambda s: s.time_scale == 1, 30, [PLAYER], "fire panel closed")
    p.down("D")                 # the one-way platforms, the high ledge and over the tower
    p.press("Space")
    p.until(lambda s: x_of(s) >= 23.3, 60, [PLAYER], "one-way platform")
    p.up("D")
    land(p)
    p.down("D")
    p.press("Space")
    p.until(lambda s: x_of(s) >= 25.3, 60, [PLAYER], "high one-way platform")
    p.up("D")
    land(p)
    go(p, 24.5)
    p.press("Space")
    p.wait(14)
    p.down("D")
    p.until(lambda s: x_of(s) >= 26.8, 60, [PLAYER], "ledge over the tower")
    p.up("D")
    land(p)
    p.wait(10)
    go(p, 27.9)
    jump(p, double=True, gap=16)
    p.down("D")
    p.until(lambda s: x_of(s) >= 32, 90, [PLAYER], "over the tower")
    p.up("D")
    land(p)


def level1_ghoul(p):
    fight(p, "Ghoul", "PatrolEnemy", lambda s: not s.exists("Ghoul"))
    p.note("the ghoul killed")


def level1_chasm(p):
    go(p, 49.4)                 # up the cliff by jumps against it, D held into it
    p.down("D")
    for _ in range(12):
        p.press("Space")
        if y_of(here(p)) > 7.5:
            break
        p.wait(16)
    p.until(lambda s: x_of(s) >= 50.6, 90, [PLAYER], "onto the cliff top")
    p.up("D")
    land(p)
    p.note("the cliff climbed")
    go(p, 51.2)                 # off the top and over the ember chasm with the second jump
    p.down("D")
    jump(p, double=True, gap=26)
    p.until(lambda s: x_of(s) >= 61.5, 150, [PLAYER], "the far bank")
    p.up("D")
    land(p)
    p.note("over the chasm")


def clear(p, foes):
    """Fights a room's foes one after another, each with the others kept in view; casters shoot."""
    for foe in foes:
        component = "LongDistanceEnemy" if "Caster" in foe else "PatrolEnemy"
        fight(p, foe, component, lambda s, f=foe: not s.exists(f), extra=[f for f in foes if f != foe])


def level1_watchpost(p):
    go(p, 64.6)                 # the checkpoint, then down into the watchpost
    clear(p, ["WatchGhoul1", "WatchGhoul2", "WatchCaster"])
    p.note("the watchpost cleared")
    p.hold_until("D", lambda s: s.scene == "level2", 600, [PLAYER], "the passage to the caster's hall")
    p.note("level2 entered")


def level2_scroll_and_caster(p):
    p.wait(20)
    go(p, -8.6)
    p.wait(5)
    talk(p)                     # the pilgrim: climb the lookout
    full = hp(here(p))

    over_the_pit(p, full)
    p.down("D")                 # over the spikes onto the reveal scroll
    jump(p)
    p.until(lambda s: s.active("Hero/translate/y"), 120, [PLAYER, "Hero/translate/y"], "reveal scroll")
    p.up("D")
    p.wait(20)
    p.click("Hero/translate/y/Continue")
    p.until(lambda s: s.time_scale == 1, 30, [PLAYER], "reveal panel closed")
    land(p)
    up_to_the_ledge(p)
    fight(p, "Level/Caster", "LongDistanceEnemy", lambda s: not s.exists("Level/Caster"))
    p.note("the caster killed")


def over_the_pit(p, full):
    """Over the hall's pit, landing short of the spikes. The lift rises through the pit's mouth: the
    jump goes when it is low, out of the way."""
    def jump_it(q):
        q.down("D")
        q.until(lambda s: x_of(s) >= -3.3, 300, [PLAYER], "the hall's pit")
        jump(q)
        q.until(lambda s: x_of(s) >= 0.45, 60, [PLAYER], "past the pit")
        q.up("D")
        land(q)
    timed(p, jump_it, lambda q: hp(here(q)) >= full and 0.1 < x_of(here(q)) < 1.15)


def up_to_the_ledge(p):
    """From the hall's floor past the ledge's left end and up onto it (the caster's ledge, the lookout)."""
    def climb(q):
        go(q, 0.5)
        jump(q, double=True, gap=16)   # straight up beside the ledge's end, then over onto it
        q.until(lambda s: y_of(s) >= 4.3, 60, [PLAYER], "above the ledge")
        q.down("D")
        q.until(lambda s: x_of(s) >= 1.6, 60, [PLAYER], "over the ledge's end")
        q.up("D")
        land(q)
    timed(p, climb, lambda q: y_of(here(q)) > 3.7)


def level2_pilgrim_and_portal(p):
    full = hp(here(p))

    def back(q):                # off the ledge, over the spikes and the pit, back to the pilgrim
        go(q, 2.2)
        q.down("A")
        jump(q)
        q.until(lambda s: x_of(s) <= -4.5, 120, [PLAYER], "the hall's left floor")
        q.up("A")
        land(q)
    timed(p, back, lambda q: hp(here(q)) >= full)
    go(p, -8.4)
    p.wait(5)
    talk(p)                     # the lookout climbed: handed in

    over_the_pit(p, full)
    up_to_the_ledge(p)


def hop(p, edge, target):
    """From the plan's ledge: to its edge, a jump with D held until past `target`, and the landing."""
    go(p, edge)
    p.down("D")
    jump(p)
    p.until(lambda s: x_of(s) >= target, 90, [PLAYER], f"a jump to x {target}")
    p.up("D")
    land(p)


def level2_bridge(p):
    p.press("R")                # the lens shows the hidden steps over the embers
    go(p, 6.3)                  # into the bridge's room, which holds the player a moment
    p.wait(40)
    for edge, target in [(6.3, 9.0), (10.2, 13.0), (14.2, 17.0), (18.2, 21.0), (22.2, 25.2)]:
        hop(p, edge, target)
    p.press("R")
    p.note("over the hidden bridge")


def level2_gatehouse(p):
    go(p, 29)                   # the checkpoint, then down among the ghouls; fire through the grate
    clear(p, ["GateGhoul1", "GateGhoul2", "CellCaster"])
    p.note("the gatehouse cleared")
    p.hold_until("D", lambda s: s.scene == "level3", 600, [PLAYER], "the portal to the flying boss")
    p.note("level3 entered")


def level3_approach(p):
    p.wait(20)
    fight(p, "AshGhoul", "PatrolEnemy", lambda s: not s.exists("AshGhoul"))
    p.note("the ash ghoul killed")
    go(p, -9)                   # the checkpoint, the low door, and the boss wakes
    p.note("the flying boss's nest entered")


def level3_flying_boss(p):
    fight(p, "Level/AshWraith", "FlyBoos", lambda s: not s.exists("Level/AshWraith"))
    p.note("the flying boss killed")


def level3_to_arena(p):
    land(p)
    hop_until(p, "D" if x_of(here(p)) < 4.5 else "A", lambda s: s.scene == "arena", 400, [PLAYER], "the way to the arena")
    p.note("arena entered")


def arena_hall(p):
    p.wait(20)
    clear(p, ["HallGhoul", "HallCaster"])
    p.note("the arena's hall cleared")


def arena_warden(p):
    go(p, 2)
    fight(p, "Level/Warden", "GoodEnemy", lambda s: not s.exists("Level/Warden"))
    p.note("the warden killed")
    p.hold_until("D", lambda s: s.scene == "furnace", 900, [PLAYER], "the arena's exit")
    p.note("furnace entered")


def furnace_stair(p):
    p.wait(20)
    clear(p, ["StairGhoul1", "StairGhoul2"])
    p.note("the furnace stair cleared")
    if x_of(here(p)) < -29.8:
        go(p, -33.2)
        hop(p, -32.6, -29.6)    # over the ember strip
    go(p, -16)


def furnace_brute(p):
    # The brute has no life to take: the furnace is won by getting past it to the far portal.
    p.wait(10)
    fight(p, "Boos", "FSM", lambda s: s.scene == "shrine", goal=16.5)
    p.note("past the brute: shrine entered")


def shrine_ending(p):
    p.wait(10)
    go(p, 6)
    p.wait(5)
    p.press("E")
    p.until(lambda s: s.active("EndingVideo"), 180, ["EndingVideo"], "the ending clip")
    p.note("the ending clip shows")
    p.until_quit(900)
    p.note("the clip ends and the game quits")


STEPS = [gate_to_level1, level1_quests, level1_pit_and_climb, level1_ghoul, level1_chasm, level1_watchpost,
         level2_scroll_and_caster,
         level2_pilgrim_and_portal, level2_bridge, level2_gatehouse,
         level3_approach, level3_flying_boss, level3_to_arena, arena_hall, arena_warden, furnace_stair,
         furnace_brute, shrine_ending]


RATES = (60, 240)


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--stop-after", choices=[s.__name__ for s in STEPS])
    ap.add_argument("--cache")
    ap.add_argument("--fps", type=int, choices=RATES, help="plan this rate only (default: both, side by side)")
    ap.add_argument("--out", help="with --fps: the replay to write")
    args = ap.parse_args()
    if args.fps is None:
        if args.out:
            ap.error("--out goes with --fps")
        sys.exit(both())
    out = args.out or os.path.join(ROOT, "tests", "replays", replay_name(args.fps))

    plan, first = Plan(0, fps=args.fps), 0
    cache = args.cache and os.path.join(args.cache, str(args.fps))
    if cache:
        os.makedirs(cache, exist_ok=True)
        for i in reversed(range(len(STEPS))):
            kept = os.path.join(cache, STEPS[i].__name__ + ".pkl")
            if os.path.exists(kept):
                with open(kept, "rb") as f:
                    plan, first = pickle.load(f), i + 1
                print(f"{args.fps} fps: from the kept plan after {STEPS[i].__name__} (frame {plan.now})", flush=True)
                break
    for step in STEPS[first:]:
        step(plan)
        print(f"{args.fps} fps: {step.__name__}: frame {plan.now} ({plan.runs} runs)", flush=True)
        if cache:
            with open(os.path.join(cache, step.__name__ + ".pkl"), "wb") as f:
                pickle.dump(plan, f)
        if args.stop_after == step.__name__:
            return
    write(plan, out)


def replay_name(fps):
    return "full-game.json" if fps == 60 else f"full-game-{fps}fps.json"


def both():
    """Plans every rate in a process of its own, at the same time; fails if one does."""
    runs = [subprocess.Popen([sys.executable, os.path.abspath(__file__), *sys.argv[1:], "--fps", str(fps)]) for fps in RATES]
    return max(run.wait() for run in runs)


TRACED = ["Hero/Player", "Story", "Level/AshWraith", "Level/Warden", "Boos", "EndingVideo"]


def write(plan, out):
    if plan.fps == 60:
        comment = ["The whole game as a player goes through it, from the sign-in gate to the end of the ending clip,",
                   "with inputs only (keys, taps, clicks on the sign-in panel's and the game's own buttons). Written by",
                   "tools/full-game/make-full-game.py, which played it; run that again after the levels change."]
    else:
        comment = [f"The whole game at {plan.fps} frames per second, four times the frame rate cap, from the sign-in gate to",
                   "the end of the ending clip, with inputs only: the soak of full-game.json. Written by",
                   "tools/full-game/make-full-game.py, which played it at this rate; run that again after the levels change."]
    comment += [""] + [f"frame {frame}: {text}" for frame, text in plan.notes]
    text, frames = plan.write(out, comment, end_margin=30)
    # Every second, and the frames on both sides of each step the plan reached.
    traced = set(range(plan.fps, frames + 1, plan.fps)) | {f + d for f, _ in plan.notes for d in (-1, 0) if 1 <= f + d <= frames}
    trace = {"frames": sorted(traced), "objects": TRACED}
    text = text.replace('"trace": TRACE', '"trace": ' + json.dumps(trace))
    with open(out, "w", encoding="utf-8") as f:
        f.write(text)
    print(f"wrote {out}: {frames} frames, {len(plan.events)} events", flush=True)


if __name__ == "__main__":
    main()
