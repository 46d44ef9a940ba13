"""Writes the fight levels (scenes/level2.json, scenes/level3.json) around the frame of the first level.

The camera, hit feedback, music, afterimage pool, heart row and player (with its interface) are
copied from scenes/level1.json, so a level started on its own (a replay, --scene) plays like one
reached from the first: the kept player of an earlier level removes the copy. Run from the repo
root after changing that frame: /usr/bin/python3 tools/levels/fight_levels.py
"""
import copy
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import jsonfmt  # noqa: E402

FRAME = ["Main Camera", "Background", "Hero", "AttackSense", "GameMusic", "ShadowPool", "HeartCanvas"]

# The rooms are drawn around the first level's start: its player stands at (-10, 0).
ROOM_AT = [-3, 4, 0]


def frame():
    level1 = json.load(open("content/scenes/level1.json"))
    by_name = {o["name"]: o for o in level1["objects"] if "name" in o}
    return [copy.deepcopy(by_name[name]) for name in FRAME]


def block(name, at, size, tag="Ground", layer="Ground", sprite="sprites/world/tiles.png#ground_top"):
    return {"name": name, "tag": tag, "layer": layer, "position": at, "components": [
        {"type": "SpriteRenderer", "sprite": sprite, "tiledSize": size, "orderInLayer": 0},
        {"type": "BoxCollider2D", "size": size}]}


def wall(name, x):
    return block(name, [x, 0.5, 0], [1, 10], tag="Wall", layer="Wall", sprite="sprites/world/wall.png")


def points(name, *at):
    return {"name": name, "children": [{"name": f"P{i}", "position": p} for i, p in enumerate(at)]}


def room(children):
    return {"name": "Level", "position": ROOM_AT, "children": children}


def level2():
    """A hall of hazards under a ledge held by a caster: spikes, a blade, a slowing log, a pit and a lift."""
    objects = frame()
    objects.append(room([
        block("GroundLeft", [-4.55, -4.5, 0], [9.1, 1]),
        block("GroundRight", [6.05, -4.5, 0], [6.1, 1]),
        wall("WallLeft", -9.1), wall("WallRight", 9.1),
        block("Ledge", [6.5, -0.25, 0], [5, 0.5]),
        {"template": "templates/pit.json", "name": "Pit", "position": [1.5, -6, 0]},
        {"template": "templates/spikes.json", "name": "Spikes", "position": [5.5, -4, 0]},
        {"template": "templates/blade.json", "name": "Blade", "position": [-5.5, -1.2, 0]},
        {"template": "templates/slow-log.json", "name": "SpikedLog", "position": [-3.5, 0.3, 0]},
        points("LiftPath", [1.5, -5.3, 0], [1.5, 0.8, 0]),
        {"template": "templates/moving-platform.json", "name": "Lift", "position": [1.5, -4.3, 0],
         "overrides": {"": {"MovePlatform": {"trackMove": ["Level/LiftPath/P1", "Level/LiftPath/P0"]}}}},
        points("CasterPath", [4.8, 0, 0], [8.2, 0, 0]),
        {"name": "CasterBox", "children": [{"name": "Min", "position": [4.6, 0, 0]}, {"name": "Max", "position": [8.4, 1.6, 0]}]},
        {"template": "templates/ranged.json", "name": "Caster", "position": [7, 0, 0],
         "overrides": {"": {"LongDistanceEnemy": {"trackMove": ["Level/CasterPath/P0", "Level/CasterPath/P1"],
                                                  "min": "Level/CasterBox/Min", "max": "Level/CasterBox/Max"}}}},
    ]))
    return {"objects": objects}


def level3():
    """The flying boss's room: floor, ceiling and walls for it to bounce between."""
    objects = frame()
    objects.append(room([
        block("Ground", [0, -4.5, 0], [19, 1]),
        block("Ceiling", [0, 5.2, 0], [19, 1]),
        wall("WallLeft", -9.1), wall("WallRight", 9.1),
        {"template": "templates/flyboss.json", "name": "AshWraith", "position": [4, 1.5, 0]},
    ]))
    return {"objects": objects}


def write(path, level):
    with open(path, "w") as out:
        out.write(jsonfmt.dumps(level) + "\n")


if __name__ == "__main__":
    write("content/scenes/level2.json", level2())
    write("content/scenes/level3.json", level3())
