#!/usr/bin/env python3
"""Plays the flying boss and the warden with the on-screen controls only (the drag stick under one
finger, the buttons tapped by another) and writes what it touched as tests/replays/flyboss-touch.json
and warden-touch.json:

    dotnet build src/App && /usr/bin/python3 tools/full-game/make-touch-boss.py [flyboss|warden]
"""

import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from planner import Plan, ROOT  # noqa: E402
from moves import fight  # noqa: E402

STICK = [260, 830]          # the stick's middle in the 1920 x 1080 layout
REACH = 140                 # how far the finger leans it
BUTTONS = {"J": "Hero/translate/Buttons/Attack", "Space": "Hero/translate/Buttons/Jump",
           "K": "Hero/translate/Buttons/Dash", "L": "Hero/translate/Buttons/Fire"}
LEANS = {"D": (1, 0), "A": (-1, 0), "W": (0, -1), "S": (0, 1)}


class TouchPlan(Plan):
    """A plan whose keys become touches: directions lean the stick (finger 1), actions tap buttons."""

    def _stick(self):
        lean = [0, 0]
        for key in self.held & LEANS.keys():
            lean[0] += LEANS[key][0]
            lean[1] += LEANS[key][1]
        if lean == [0, 0]:
            self.events.append({"frame": self.now, "kind": "pointerUp", "at": STICK, "pointer": 1})
            return
        # The finger lands on the knob in one frame and leans it in the next, as a drag begins.
        lean_at = self.now
        if not self._leaning:
            self.events.append({"frame": self.now, "kind": "pointerDown", "at": STICK, "pointer": 1})
            lean_at += 1
        at = [STICK[0] + REACH * lean[0], STICK[1] + REACH * lean[1]]
        self.events.append({"frame": lean_at, "kind": "pointerMove", "at": at, "pointer": 1})

    @property
    def _leaning(self):
        return bool(getattr(self, "_lean_state", False))

    def down(self, key):
        if key in LEANS:
            self.held.add(key)
            self._stick()
            self._lean_state = True
        elif key in BUTTONS:
            self.events.append({"frame": self.now, "kind": "click", "path": BUTTONS[key]})
        else:
            raise ValueError(f"no on-screen control for {key}")

    def press(self, key, frames=1):
        # A lean needs a frame to land and one to lean.
        super().press(key, max(frames, 2) if key in LEANS else frames)

    def up(self, key):
        if key in LEANS:
            self.held.discard(key)
            self._stick()
            self._lean_state = bool(self.held & LEANS.keys())


BOSSES = {"flyboss": ("level3", "Level/AshWraith", "FlyBoos", "the flying boss"),
          "warden": ("arena", "Level/Warden", "GoodEnemy", "the warden")}


def main():
    for name in sys.argv[1:] or list(BOSSES):
        scene, boss, component, called = BOSSES[name]
        plan = TouchPlan(scene)
        plan.wait(30)
        fight(plan, boss, component, lambda s: not s.exists(boss))
        plan.note(f"{called} killed")
        plan.wait(60)
        out = os.path.join(ROOT, "tests", "replays", f"{name}-touch.json")
        comment = [f"{called[0].upper()}{called[1:]} beaten with the on-screen controls alone: one finger leans the drag stick,",
                   "another taps the jump, strike, dash and fire buttons. Written by tools/full-game/make-touch-boss.py."] + \
                  [f"frame {f}: {t}" for f, t in plan.notes]
        text, frames = plan.write(out, comment)
        trace = {"frames": {"every": 30}, "objects": [boss, "Hero/Player"]}
        with open(out, "w", encoding="utf-8") as f:
            f.write(text.replace('"trace": TRACE', '"trace": ' + json.dumps(trace)))
        print(f"wrote {out}: {frames} frames", flush=True)


if __name__ == "__main__":
    main()
