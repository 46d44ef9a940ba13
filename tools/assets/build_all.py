#!/usr/bin/python3
"""Builds every picture, sound, music loop and clip of the game into content/.
Run from anywhere: /usr/bin/python3 tools/assets/build_all.py [part ...]"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import hero, fx, enemies, flyer, world, ui, extras, sfx, music, clips  # noqa: E402

PARTS = {"hero": hero.build, "fx": fx.build, "enemies": enemies.build, "flyer": flyer.build, "world": world.build,
         "ui": ui.build, "extras": extras.build, "sfx": sfx.build, "music": music.build, "clips": clips.build}

if __name__ == "__main__":
    wanted = sys.argv[1:] or list(PARTS)
    for name in wanted:
        if name not in PARTS:
            sys.exit(f"unknown part '{name}'; parts are: {', '.join(PARTS)}")
        print(f"building {name}", flush=True)
        PARTS[name]()
