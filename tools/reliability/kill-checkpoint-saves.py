#!/usr/bin/python3
"""Kills the headless game with SIGKILL while it saves checkpoints, KILLS times, and checks after every
kill that the settings file holds a whole checkpoint: the one before or the one after, never a mix.

Each run starts in one of the three levels (picked at random), pins the player, moves it by 1000 * K
on every axis (K the level's number, build index K + 1), then each frame moves it by 1/8 on every axis
and saves a checkpoint. So in a whole checkpoint z says the level (round(z / 1000) = num - 1), and
x - z and y - z are the player's start in that level, the same in every save; a calibration run per
level measures them. A file whose "num", "x", "y" and "z" disagree is a torn checkpoint.

  /usr/bin/python3 tools/reliability/kill-checkpoint-saves.py [KILLS] [--app PATH/EmberBlade.dll]

Exit code 0 when every kill left a whole checkpoint; 1 otherwise. Needs `dotnet build src/App` first
(or --app).
"""
import json
import os
import random
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SAVES_PER_RUN = 1500
STEP = 0.125  # a power of two, so the sums stay exact floats


def replay(level):
    events = [
        {"frame": 1, "kind": "set", "path": "Hero/Player", "component": "Rigidbody2D", "field": "bodyType", "value": "Static"},
        {"frame": 1, "kind": "call", "path": "Hero/Player", "component": "Transform", "operation": "Translate",
         "args": [[1000 * level, 1000 * level, 1000 * level]]},
    ]
    for frame in range(2, SAVES_PER_RUN + 2):
        events.append({"frame": frame, "kind": "call", "path": "Hero/Player", "component": "Transform",
                       "operation": "Translate", "args": [[STEP, STEP, STEP]]})
        events.append({"frame": frame, "kind": "call", "path": "Hero/Player", "component": "GameManager", "operation": "Save"})
    return {"scene": f"level{level}", "frames": SAVES_PER_RUN + 2, "trace": {"frames": [1], "objects": ["Hero/Player"]}, "events": events}


def read(path):
    """(num, x, y, z) of the file, None when there is no file; raises ValueError when it is not whole."""
    if not os.path.exists(path):
        return None
    with open(path, encoding="utf-8") as f:
        text = f.read()
    try:
        data = json.loads(text)
        return tuple(data[k][kind] for k, kind in (("num", "int"), ("x", "float"), ("y", "float"), ("z", "float")))
    except (ValueError, KeyError, TypeError) as e:
        raise ValueError(f"not a whole checkpoint ({e}): {text[:200]!r}")


def check(path, starts):
    """None when the file is absent or holds a whole checkpoint; otherwise what is wrong."""
    try:
        saved = read(path)
    except ValueError as e:
        return str(e)
    if saved is None:
        return None
    num, x, y, z = saved
    level = round(z / 1000)
    if level not in starts or num != level + 1:
        return f"a torn checkpoint: num={num} with z={z}"
    sx, sy = starts[level]
    if abs(x - z - sx) > 0.01 or abs(y - z - sy) > 0.01:
        return f"a torn checkpoint: num={num} x={x} y={y} z={z} (whole ones have x - z = {sx}, y - z = {sy})"
    return None


def main():
    args = sys.argv[1:]
    app = os.path.join(ROOT, "src/App/bin/Debug/net10.0/EmberBlade.dll")
    if "--app" in args:
        i = args.index("--app")
        app = args[i + 1]
        del args[i:i + 2]
    kills = int(args[0]) if args else 300
    work = tempfile.mkdtemp(prefix="kill-checkpoint-")
    settings = os.path.join(work, "settings.json")
    scripts = []
    for level in (1, 2, 3):
        script = os.path.join(work, f"save-loop-{level}.json")
        with open(script, "w", encoding="utf-8") as f:
            json.dump(replay(level), f)
        scripts.append(script)

    starts = {}
    for level, script in zip((1, 2, 3), scripts):
        calibration = os.path.join(work, f"calibration-{level}.json")
        subprocess.run(["dotnet", app, "--headless", "--replay", script, "--settings", calibration],
                       cwd=ROOT, stdout=subprocess.DEVNULL, check=True)
        num, x, y, z = read(calibration)
        starts[level] = (x - z, y - z)
    print(f"starts (x - z, y - z) by level: {starts}")

    rng = random.Random(12)
    torn, whole, absent, finished = [], 0, 0, 0
    for n in range(kills):
        proc = subprocess.Popen(["dotnet", app, "--headless", "--replay", rng.choice(scripts), "--settings", settings],
                                cwd=ROOT, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(rng.uniform(0.5, 2.0))
        if proc.poll() is None:
            proc.send_signal(signal.SIGKILL)
        else:
            finished += 1
        proc.wait()
        problem = check(settings, starts)
        if problem:
            torn.append(f"kill {n + 1}: {problem}")
        elif os.path.exists(settings):
            whole += 1
        else:
            absent += 1
    aside = [f for f in os.listdir(work) if ".broken-" in f]
    print(f"{kills} runs: {kills - finished} killed during the run, {finished} ended before the kill; "
          f"{whole} whole checkpoints read back, {absent} with no file yet, {len(torn)} torn, {len(aside)} files set aside")
    for line in torn[:20]:
        print(line)
    print(f"work folder: {work}")
    return 0 if not torn and not aside else 1


if __name__ == "__main__":
    sys.exit(main())
