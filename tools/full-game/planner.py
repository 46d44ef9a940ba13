"""Writes a replay script by playing the game headless as it goes.

A plan presses keys and clicks at the frame it has reached, and waits for what the game shows (a
scene loaded, the player past a point, an enemy gone) by running the script so far through the
replay runner and reading the trace. Lengths given to a plan (waits, presses, limits) count sixtieths
of a second, so the same moves play at any frame rate that is a multiple of 60; `now` and the
script's frames are the plan's own frames. Fights are played by trying a few short moves from the same
frame and keeping the one that scores best. The result is a plain replay script: inputs only.

Needs: python3 and a built src/App (dotnet build src/App).
"""

import json
import os
import subprocess
import tempfile

ROOT = os.environ.get("PLAN_ROOT") or os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
APP = os.path.join(ROOT, "src", "App", "bin", "Debug", "net10.0", "EmberBlade.dll")


class Stuck(Exception):
    """What the plan waited for did not happen in time."""


class Plan:
    def __init__(self, scene, fps=60, seed=1, settings=None):
        if fps % 60:
            raise ValueError(f"a plan plays at a multiple of 60 frames per second, not {fps}")
        self.scene, self.fps, self.seed, self.settings = scene, fps, seed, settings or {}
        self.tick = fps // 60   # frames in a sixtieth of a second
        self.events = []
        self.now = 1          # the frame the next input goes to
        self.held = set()
        self.runs = 0
        self.notes = []       # (frame, text): what the plan reached, for the script's comment

    def frames(self, sixtieths):
        """The plan's frames in a length given in sixtieths of a second."""
        return sixtieths * self.tick

    # Inputs at the current frame -------------------------------------------------------------
    def down(self, key):
        self.events.append({"frame": self.now, "kind": "keyDown", "key": key})
        self.held.add(key)

    def up(self, key):
        self.events.append({"frame": self.now, "kind": "keyUp", "key": key})
        self.held.discard(key)

    def press(self, key, frames=1):
        """Down now, up `frames` sixtieths later; the plan's frame moves past the release."""
        self.down(key)
        self.now += self.frames(frames)
        self.up(key)
        self.now += self.tick

    def click(self, path):
        self.events.append({"frame": self.now, "kind": "click", "path": path})
        self.now += self.frames(2)

    def tap(self, at):
        self.events.append({"frame": self.now, "kind": "pointerDown", "at": at})
        self.events.append({"frame": self.now + 1, "kind": "pointerUp", "at": at})
        self.now += self.frames(2)

    def wait(self, frames):
        self.now += self.frames(frames)

    def note(self, text):
        self.notes.append((self.now, text))

    # Running --------------------------------------------------------------------------------
    def script(self, frames, trace):
        return {"scene": self.scene, "fps": self.fps, "seed": self.seed, "frames": frames,
                "settings": self.settings, "trace": trace, "events": self.clean_events()}

    def clean_events(self):
        """The events in frame order, without the plan's own marks."""
        return [{k: v for k, v in e.items() if k != "tag"} for e in sorted(self.events, key=lambda e: e["frame"])]

    def run(self, frames, objects, first=None):
        """Runs the script to `frames` with state lines from `first` on; returns (states by frame, other lines)."""
        first = self.now if first is None else first
        trace = {"frames": list(range(max(1, first), frames + 1)), "objects": objects}
        with tempfile.TemporaryDirectory() as tmp:
            path, out = os.path.join(tmp, "plan.json"), os.path.join(tmp, "trace.jsonl")
            with open(path, "w", encoding="utf-8") as f:
                json.dump(self.script(frames, trace), f, ensure_ascii=False)
            done = subprocess.run(["dotnet", APP, "--headless", "--replay", path, "--trace", out],
                                  capture_output=True, text=True)
            self.runs += 1
            if done.returncode != 0:
                raise RuntimeError(f"replay failed ({done.returncode}): {done.stderr.strip()}")
            states, others = {}, []
            with open(out, encoding="utf-8") as f:
                for line in f:
                    d = json.loads(line)
                    (states.__setitem__(d["frame"], State(d)) if "objects" in d else others.append(d))
        return states, others

    def until(self, test, limit, objects, what=""):
        """Moves the plan's frame to just after the first frame whose state passes `test`, within `limit` sixtieths."""
        limit = self.frames(limit)
        states, others = self.run(self.now + limit, objects)
        for frame in sorted(states):
            if test(states[frame]):
                self.now = frame + 1
                return states[frame]
        last = states[max(states)] if states else None
        raise Stuck(f"{what or 'condition'} not reached by frame {self.now + limit} (plan at {self.now}); last state: {last}")

    def until_quit(self, limit):
        """Moves the plan's frame to the frame in which the game quit by itself."""
        limit = self.frames(limit)
        _, others = self.run(self.now + limit, [], first=self.now + limit)
        for line in others:
            if line.get("event") == "quit":
                self.now = line["frame"]
                return
        raise Stuck(f"the game did not quit by frame {self.now + limit}")

    def hold_until(self, key, test, limit, objects, what=""):
        self.down(key)
        state = self.until(test, limit, objects, what)
        self.up(key)
        return state

    def write(self, path, comment, end_margin=0):
        frames = self.now + self.frames(end_margin)
        events = self.clean_events()
        lines = ["// " + c for c in comment]
        lines.append("{")
        for key, value in (("scene", self.scene), ("fps", self.fps), ("seed", self.seed), ("frames", frames)):
            lines.append(f'  "{key}": {json.dumps(value)},')
        lines.append(f'  "settings": {json.dumps(self.settings, ensure_ascii=False)},')
        lines.append('  "trace": TRACE,')
        lines.append('  "events": [')
        lines.append(",\n".join("    " + json.dumps(e, ensure_ascii=False) for e in events))
        lines.append("  ]")
        lines.append("}")
        return "\n".join(lines) + "\n", frames


class State:
    """One frame's state line."""

    def __init__(self, d):
        self.frame, self.scene, self.time_scale = d["frame"], d["scene"], d["timeScale"]
        self.objects = {o["path"]: o for o in d["objects"]}

    def exists(self, path):
        o = self.objects.get(path)
        return o is not None and o.get("exists", True)

    def active(self, path):
        return self.exists(path) and self.objects[path].get("active", False)

    def pos(self, path):
        return self.objects[path]["position"]

    def comp(self, path, component):
        return self.objects[path]["components"].get(component, {})

    def health(self, path, component):
        return self.comp(path, component).get("health")

    def __repr__(self):
        short = {p: (o.get("position"), ) if o.get("exists", True) else "gone" for p, o in self.objects.items()}
        return f"<frame {self.frame} {self.scene} {short}>"
