#!/usr/bin/env python3
"""Plays the whole game headless, from the sign-in gate to the ending, and writes what it pressed
as tests/replays/full-game.json (inputs only: keys, taps, clicks on the sign-in panel and the
game's own buttons). Run it again after a level, an enemy or the player's tuning changes:

    dotnet build src/App && /usr/bin/python3 tools/full-game/make-full-game.py

Each step waits for what a player would see (a scene, a landing, a foe gone) by playing the script
so far; fights try a few moves from the same frame and keep the best. It takes some minutes.
`--stop-after STEP` ends after one of the steps below (to work on the next); `--cache DIR` keeps the
plan after each step there and goes on from the last one kept.
"""

import argparse
import copy
import json
import os
import pickle
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from planner import Plan, ROOT  # noqa: E402
from moves import (PLAYER, fight, go, here, hp, jump, land, scene, talk, x_of)  # noqa: E402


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
    p.until(lambda s: s.time_scale == 0, 200, [PLAYER], "fire scroll")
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
    p.hold_until("D", lambda s: s.scene == "level2", 400, [PLAYER], "the passage to the caster's hall")
    p.note("level2 entered")


def level2_scroll_and_caster(p):
    p.wait(20)
    go(p, -8.6)
    p.wait(5)
    talk(p)                     # the pilgrim: climb the lookout
    p.down("D")                 # over the pit and the spikes with a double jump, onto the reveal scroll
    p.until(lambda s: x_of(s) >= -3.3, 300, [PLAYER], "the hall's pit")
    jump(p, double=True, gap=16)
    p.until(lambda s: s.time_scale == 0, 200, [PLAYER], "reveal scroll")
    p.up("D")
    p.wait(20)
    p.click("Hero/translate/y/Continue")
    p.until(lambda s: s.time_scale == 1, 30, [PLAYER], "reveal panel closed")
    land(p)
    go(p, 4.2)
    jump(p, double=True, gap=16)  # up to the caster's ledge, the lookout
    land(p)
    fight(p, "Level/Caster", "LongDistanceEnemy", lambda s: not s.exists("Level/Caster"))
    p.note("the caster killed")



def level2_pilgrim_and_portal(p):
    go(p, 2.2)                  # off the ledge, over the spikes and the pit, back to the pilgrim
    p.down("A")
    jump(p)
    p.until(lambda s: x_of(s) <= -4.5, 120, [PLAYER], "the hall's left floor")
    p.up("A")
    land(p)
    go(p, -8.4)
    p.wait(5)
    talk(p)                     # the lookout climbed: handed in
    p.down("D")
    p.until(lambda s: x_of(s) >= -3.3, 300, [PLAYER], "the hall's pit")
    jump(p, double=True, gap=16)
    p.until(lambda s: x_of(s) >= 4.0, 200, [PLAYER], "past the spikes")
    p.up("D")
    land(p)
    go(p, 4.2)
    jump(p, double=True, gap=16)
    land(p)
    go(p, 4.8)
    p.hold_until("E", lambda s: s.scene == "level3", 120, [PLAYER], "the portal to the flying boss")
    p.note("level3 entered")



def level3_flying_boss(p):
    fight(p, "Level/AshWraith", "FlyBoos", lambda s: not s.exists("Level/AshWraith"))
    p.note("the flying boss killed")


def level3_to_arena(p):
    land(p)
    p.hold_until("D" if x_of(here(p)) < 4.5 else "A", lambda s: s.scene == "arena", 400, [PLAYER], "the way to the arena")
    p.note("arena entered")


def arena_warden(p):
    p.wait(10)
    go(p, 2)
    fight(p, "Level/Warden", "GoodEnemy", lambda s: not s.exists("Level/Warden"))
    p.note("the warden killed")
    p.hold_until("D", lambda s: s.scene == "furnace", 900, [PLAYER], "the arena's exit")
    p.note("furnace entered")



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


STEPS = [gate_to_level1, level1_quests, level1_pit_and_climb, level1_ghoul, level2_scroll_and_caster,
         level2_pilgrim_and_portal, level3_flying_boss, level3_to_arena, arena_warden,
         furnace_brute, shrine_ending]


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--stop-after", choices=[s.__name__ for s in STEPS])
    ap.add_argument("--cache")
    ap.add_argument("--out", default=os.path.join(ROOT, "tests", "replays", "full-game.json"))
    args = ap.parse_args()

    plan, first = Plan(0), 0
    if args.cache:
        os.makedirs(args.cache, exist_ok=True)
        for i in reversed(range(len(STEPS))):
            kept = os.path.join(args.cache, STEPS[i].__name__ + ".pkl")
            if os.path.exists(kept):
                with open(kept, "rb") as f:
                    plan, first = pickle.load(f), i + 1
                print(f"from the kept plan after {STEPS[i].__name__} (frame {plan.now})", flush=True)
                break
    for step in STEPS[first:]:
        step(plan)
        print(f"{step.__name__}: frame {plan.now} ({plan.runs} runs)", flush=True)
        if args.cache:
            with open(os.path.join(args.cache, step.__name__ + ".pkl"), "wb") as f:
                pickle.dump(plan, f)
        if args.stop_after == step.__name__:
            return
    write(plan, args.out)


TRACED = ["Hero/Player", "Story", "Level/AshWraith", "Level/Warden", "Boos", "EndingVideo"]


def write(plan, out):
    comment = ["The whole game as a player goes through it, from the sign-in gate to the end of the ending clip,",
               "with inputs only (keys, taps, clicks on the sign-in panel's and the game's own buttons). Written by",
               "tools/full-game/make-full-game.py, which played it; run that again after the levels change.",
               ""] + [f"frame {frame}: {text}" for frame, text in plan.notes]
    text, frames = plan.write(out, comment, end_margin=30)
    # Every second, and the frames on both sides of each step the plan reached.
    traced = set(range(60, frames + 1, 60)) | {f + d for f, _ in plan.notes for d in (-1, 0) if 1 <= f + d <= frames}
    trace = {"frames": sorted(traced), "objects": TRACED}
    text = text.replace('"trace": TRACE', '"trace": ' + json.dumps(trace))
    with open(out, "w", encoding="utf-8") as f:
        f.write(text)
    print(f"wrote {out}: {frames} frames, {len(plan.events)} events", flush=True)
    write_faster(plan, trace, frames, out.replace(".json", f"-{SOAK_FPS}fps.json"))


SOAK_FPS = 240


def write_faster(plan, trace, frames, out):
    """The same inputs at four times the frame rate cap: each event at the same moment of real time."""
    k = SOAK_FPS // plan.fps
    at = lambda f: k * (f - 1) + 1  # noqa: E731
    faster = copy.deepcopy(plan)
    faster.fps = SOAK_FPS
    for e in faster.events:
        e["frame"] = at(e["frame"])
    faster.now = at(plan.now)
    comment = [f"The full-game replay at {SOAK_FPS} frames per second, four times the frame rate cap: every input of",
               "full-game.json at the same moment of real time. Written with it by tools/full-game/make-full-game.py."]
    text, _ = faster.write(out, comment, end_margin=31 * k)
    soak_trace = {"frames": [k * f for f in trace["frames"]], "objects": trace["objects"]}
    with open(out, "w", encoding="utf-8") as f:
        f.write(text.replace('"trace": TRACE', '"trace": ' + json.dumps(soak_trace)))
    print(f"wrote {out}", flush=True)


if __name__ == "__main__":
    main()
