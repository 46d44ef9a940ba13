"""Writes content/ASSETS.md from what is on disk (sizes, frames, pivots, lengths) and the notes below."""
import glob
import json
import os
import re
import wave
import subprocess

import numpy as np
from PIL import Image

from px import CONTENT, PPU

# frame group -> (frames per second, loops) suggestions for the animation data
TIMING = {
    "idle": (8, True), "run": (12, True), "move": (10, True), "walk": (8, True), "chase": (14, True), "fly": (10, True),
    "jump": (10, False), "attack": (16, False), "rightAttack": (16, False), "upAttack": (16, False),
    "downAttack": (16, False), "attack2": (12, False), "hurt": (10, False), "die": (8, False), "death": (8, False),
    "wallSlide": (6, True), "dash": (12, True), "dive": (10, False), "shoot": (10, False), "defence": (6, True),
    "flash": (16, False), "second": (8, False), "sit": (1, True),
}

NOTES = {
    "sprites/hero/hero.png": "The ember-blade hero (player). Animation states: \"Idle\"←idle, \"Run\"/run float←run, "
        "\"Jump\"←jump, \"Attack\"←attack (side strike), \"rightAttack\"←rightAttack (rising side strike), "
        "\"UpAttack\"←upAttack, \"DownAttack\"←downAttack, \"Die\"←die, \"UnderAttack\"←hurt, wall slide←wallSlide, "
        "dash←dash. Frames 1 and 2 of each strike are the active frames (switch the sword hit box on for them). "
        "Body: about 0.7 × 1.8 units standing on the pivot; ground probe at (0, 0), wall probe about 0.4 in front at "
        "half height (the wallSlide frames press the front hand and foot on a wall face 0.4 units in front).",
    "sprites/hero/hero_afterimage.png": "Afterimages for `ShadowPool.shadowPrefab`: pale ember silhouettes of the "
        "poses a dash shows (use #dash_0). `Shadow` tints white × opacity, which multiplies, so a plain hero frame "
        "would only turn translucent: these pictures are the silhouette; the tint does the fading.",
    "sprites/hero/hero_white.png": "Every hero frame as a pure white silhouette, same names and layout as hero.png: "
        "for afterimages that should show the current pose (tint it ember or blue) and for a white hit flash.",
    "sprites/fx/slash.png": "Sword arcs, one per direction (side, up, down), 4 frames each (16 fps). Same cell and "
        "pivot as the hero sheet: put the effect at the hero's origin with the hero's rotation and it lines up.",
    "sprites/fx/hit_spark.png": "Spark burst where a blade strikes (enemy hit, clash, parry). 20 fps, once.",
    "sprites/fx/blood.png": "Blood spray for `Enemy.blood`: spawned at the hit point, 12 fps, destroy after 0.5 s.",
    "sprites/fx/strike_circle.png": "Expanding ember ring for the strike circle (`PlayerAttack`, `CirclePool`). 15 fps.",
    "sprites/fx/death_puff.png": "Smoke and embers when an enemy dies. 12 fps, once; place the pivot where the enemy stood (the smoke rises from it).",
    "sprites/fx/heal.png": "Rising motes over the hero when a potion heals or mana refills. 10 fps loop while shown.",
    "sprites/fx/enemy_bullet.png": "Ranged enemy's shot (`Bullet` template); the head is at the pivot, the trail "
        "behind it (+x): it flies toward −x. 12 fps loop.",
    "sprites/fx/fire_throw.png": "The player's thrown fire (`FeiBiao`): a spinning four-bladed ember star. 16 fps loop.",
    "sprites/fx/boss_wave.png": "Arena boss's wave (`attackWave`, rain and double wave): a tall crescent of fire 2 "
        "units high on its pivot at the base; leans toward −x, its flight; for the falling rain the template has a quarter turn (90° about z) so it heads down. 12 fps loop.",
    "sprites/fx/fire_pillar.png": "Fire pillar rained by the state-machine enemy and the totem (`Fire`, `FirePillar`): "
        "grows (0–2), burns (3–5), dies (6–7); up to 2.75 units tall from its base. 12 fps, once.",
    "sprites/fx/fireball.png": "Larger fireball for the state-machine enemy's fan (`Fire2`); head at the pivot, flies −x.",
    "sprites/enemies/ghoul.png": "Ash ghoul, the patrolling melee enemy (`PatrolEnemy`): state \"move\"←move; "
        "attack, hurt and idle for its other states. About 1.6 units tall.",
    "sprites/enemies/caster.png": "Cinder caster, the ranged enemy (`LongDistanceEnemy`): idle, shoot (frame 2 "
        "releases the bullet at the staff head), jump, hurt. Bool \"isMoving\" can "
        "drive idle→idle (it has no walk). About 1.9 units tall with its staff.",
    "sprites/enemies/brute.png": "Flame brute, the state-machine enemy (`FSM`, object \"Boos\"): states \"Idle\"←idle, "
        "\"Run\"←run (patrol), \"run\"←chase (chase), \"Attack\"←attack (fireballs leave the hands on frames 2–3), "
        "\"Jump\"←jump. About 2.4 units tall.",
    "sprites/enemies/totem.png": "Spinning fire totem (`Boos` small actor) that calls the pillars. 10 fps loop; its "
        "spin comes from the rotation, the frames only flicker the runes.",
    "sprites/bosses/flyer.png": "Ash wraith, the flying boss (`FlyBoos`): fly (idle flight and up-down attack), dive "
        "(toward the player), attack, hurt. Pivot at the body's centre; wingspan about 2.5 units.",
    "sprites/bosses/warden.png": "Cinder warden, the arena boss (`GoodEnemy`): idle, walk (move), attack (overhead "
        "cleave), attack2 (sweep), shoot (blade thrust, bolt from the tip), dash, defence (blade raised across), "
        "second (the rage of the second phase, flames at its feet on frames 2–3), flash (teleport: burn away 1–2, "
        "return 3; call `Flash()` on frame 2), death (played by the warden's remains where it fell). About 3.1 "
        "units tall.",
    "sprites/swordsman/swordsman.png": "The keyboard swordsman of the second character controller: \"Idle\", \"Run\", "
        "\"Attack\", \"Jump\", \"Sit\"←sit, \"Die\"←die. Same cell and pivot as the hero.",
    "sprites/swordsman/slash.png": "The swordsman's steel arcs at full swing (side, up, down), on the swordsman's cell "
        "and pivot; `CharacterAttack` shows the one it strikes with.",
    "sprites/npcs/npcs.png": "Two people to talk to: the smith (smith_0–3) and the pilgrim (pilgrim_0–3); 4-frame idle "
        "loops at 4 fps.",
    "sprites/world/tiles.png": "All tiles in one sheet (32 × 32 = one unit each): ground_top, ground_fill, edge pieces, "
        "wall, wall_dark, hidden_wall and second variants. For long runs use the single-tile files below with "
        "`SpriteRenderer.tiledSize`.",
    "sprites/world/door.png": "Room barrier (`Door.door` objects): 1 × 3 units, pivot at its base. closed, door_0–4 "
        "rising, open. Its collider is the closed picture: 1 × 3 units.",
    "sprites/world/checkpoint.png": "Checkpoint brazier with a planted blade: inactive (cold), active_0–3 (burning, "
        "8 fps loop). 1.5 × 2 units, pivot at its base.",
    "sprites/world/portal.png": "Passage arch for scene doors (`SceneLoad`, `SceneTransition`, the end point): 2 × 3 "
        "units, pivot at its base, 8 fps loop.",
    "sprites/world/saw_blade.png": "Turning blade hazard (`Weapon`): 2 units across. The spin comes from `turnSpeed`; "
        "saw_blade_still.png is the same blade as a single picture.",
    "sprites/world/ember_pit.png": "Ember pit tile (the return-point zone `Hurt`, or any floor that burns): 4-frame "
        "loop, tiles horizontally; ember_pit_still.png is one frame for tiling.",
    "sprites/ui/buttons.png": "Round action buttons, 104 × 104 interface pixels: jump, dash, attack, fire, reveal, "
        "backpack, each with a _pressed look (for `SpriteSwap`).",
    "sprites/ui/heart.png": "Heart row (`Heart.full` / `Heart.empty`): 32 × 32 interface pixels.",
    "sprites/ui/item_icons.png": "Item pictures for backpack slots: the pick-ups at double size (64 × 64).",
    "sprites/world/items.png": "Pick-ups in the world, one unit each: potion_health (heals), potion_mana, "
        "crystal_health (+max health), crystal_mana (+max mana), key, scroll (story item), scroll_fire (unlocks fire), "
        "scroll_reveal (unlocks the reveal lens).",
}

SINGLE_NOTES = {
    "sprites/swordsman/dummy.png": "straw training dummy on a post (`TrainingDummy`), 2 units tall, pivot at its foot",
    "sprites/ui/keys/key_w.png": "key cap W of the swordsman's key hints (`Demo_GM`); key_s, key_a, key_d, key_1 alike",
    "sprites/ui/keys/key_space.png": "the Space bar of the key hints", "sprites/ui/keys/mouse_left.png":
    "mouse with its left button lit (attack); mouse_right alike",
    "sprites/world/ground_top.png": "ground surface tile, seamless left-right", "sprites/world/ground_fill.png":
    "ground body tile, seamless both ways", "sprites/world/wall.png": "brick wall tile, seamless both ways",
    "sprites/world/wall_dark.png": "background wall tile, seamless", "sprites/world/hidden_wall.png":
    "wall that hides a secret (layer \"CanHide\"); a faint rune tells the watchful player",
    "sprites/world/hidden_wall_revealed.png": "the same wall seen through the reveal lens (faint)",
    "sprites/world/reveal_lens.png": "the reveal lens (`Mask`): 6 units across, a faint blue disc with a rim",
    "sprites/world/platform_oneway.png": "one-way platform plank, one unit, tiles left-right; walk surface at the "
        "top of the plank (the plank is the top 12 px, brackets hang below)",
    "sprites/world/platform_oneway_wide.png": "the same plank three units wide",
    "sprites/world/platform_moving.png": "moving platform slab, 3 × 0.625 units", "sprites/world/spikes.png":
    "floor spikes (`Damage`), one unit wide, half a unit tall, pivot at the base; tiles left-right",
    "sprites/world/spiked_log.png": "slowly turning spiked beam (`Collision`), 4 × 1 units",
    "sprites/world/tip_sign.png": "sign post at a `Tip`, pivot at its base",
    "sprites/backgrounds/bg_far.png": "far layer: night sky, red moon, distant mountains (opaque)",
    "sprites/backgrounds/bg_mid.png": "middle layer: ruined towers and arches (transparent above the skyline)",
    "sprites/backgrounds/bg_near.png": "near layer: dead trees, broken pillars, embers (transparent above)",
    "sprites/ui/stick_base.png": "drag stick base (`GameTouch.rectTransform`; the stick radius is a third of its "
        "width)", "sprites/ui/stick_knob.png": "drag stick knob", "sprites/ui/cooldown.png":
    "cool-down cover over a button: dark disc, draw as Filled / Radial360 with the fill amount",
    "sprites/ui/cooldown_ring.png": "thin ember ring, Radial360, for the mana tick indicator",
    "sprites/ui/bar_frame.png": "health/mana bar frame, 256 × 32; its fill area is inset 8 px left/right and 8 px "
        "top/bottom (240 × 16)", "sprites/ui/bar_health_fill.png": "health fill, 240 × 16 (Horizontal fill)",
    "sprites/ui/bar_mana_fill.png": "mana fill, 240 × 16", "sprites/ui/bar_boss_fill.png": "boss health fill",
    "sprites/ui/progress_frame.png": "loading progress frame 496 × 32 (fill area inset 8 px)",
    "sprites/ui/progress_fill.png": "loading progress fill 480 × 16", "sprites/ui/enemy_bar_back.png":
    "small world-space enemy bar back (34 × 5 px = about 1 unit)", "sprites/ui/enemy_bar_fill.png":
    "small enemy bar fill (32 × 3 px)", "sprites/ui/panel.png": "generic panel 96 × 96 (corners 14 px)",
    "sprites/ui/panel_dark.png": "dark ember panel (death panel, warnings)", "sprites/ui/panel_tip.png":
    "tip panel 320 × 120", "sprites/ui/panel_small.png": "480 × 320", "sprites/ui/panel_medium.png":
    "640 × 440 (backpack, quests)", "sprites/ui/panel_large.png": "960 × 600 (story item text, help)",
    "sprites/ui/panel_menu.png": "480 × 640 (pause and main menu)", "sprites/ui/dialogue_box.png":
    "dialogue box 720 × 180", "sprites/ui/name_plate.png": "speaker name plate 200 × 40",
    "sprites/ui/slot.png": "backpack slot 72 × 72", "sprites/ui/slot_selected.png": "selected backpack slot",
    "sprites/ui/menu_button.png": "menu button 240 × 60", "sprites/ui/menu_button_hover.png": "menu button, hover",
    "sprites/ui/menu_button_pressed.png": "menu button, pressed", "sprites/ui/icon_close.png": "close glyph 32 × 32",
    "sprites/ui/icon_next.png": "next-line glyph for the dialogue box",
    "sprites/ui/menu_background.png": "main menu key art, 960 × 540 (stretch to the canvas); the title sits top left, "
        "keep menu buttons to the left half", "sprites/ui/mana_icon.png": "mana glyph",
}

# fixed margins for `imageType: Sliced`, in picture pixels [left, bottom, right, top]
BORDERS = {
    **{f"sprites/ui/{n}.png": [14, 14, 14, 14] for n in ("panel", "panel_dark", "panel_tip", "panel_small",
                                                         "panel_medium", "panel_large", "panel_menu",
                                                         "dialogue_box", "bar_frame", "progress_frame")},
    "sprites/ui/name_plate.png": [6, 6, 6, 6], "sprites/ui/slot.png": [8, 8, 8, 8],
    "sprites/ui/slot_selected.png": [8, 8, 8, 8], "sprites/ui/menu_button.png": [6, 10, 6, 6],
    "sprites/ui/menu_button_hover.png": [6, 10, 6, 6], "sprites/ui/menu_button_pressed.png": [6, 8, 6, 8],
}

SOUND_NOTES = {
    "swordsman/slash.wav": "`CharacterAttack.swingSound`: a slash that meets nothing",
    "swordsman/hit.wav": "`CharacterAttack.hitSound`: a slash that lands",
    "swordsman/dummy.wav": "`TrainingDummy.hitSound`: straw struck",
    "player/walk.wav": "`PlayerAudio.walk`: footstep loop (set the source to loop)",
    "player/step.wav": "a single footstep", "player/jump.wav": "`PlayerAudio.jump`",
    "player/dash.wav": "`PlayerAudio.dash`", "player/attack.wav": "`PlayerAudio.attack`: sword swing",
    "player/damage.wav": "`PlayerAudio.damage`: hurt", "player/die.wav": "`PlayerAudio.die`",
    "player/heal.wav": "potion or healing zone", "player/wall_slide.wav": "wall slide scrape, loops",
    "player/shoot.wav": "`PlayerAudio.shoot`: thrown fire", "player/reveal.wav": "reveal lens on",
    "weapon/hit.wav": "`WeaponSound.hit`: blade into an enemy", "weapon/shield.wav": "`WeaponSound.shield`: "
    "blade on a \"Weapon\" (clang)", "weapon/weapon.wav": "`WeaponSound.weapon`: blade on a \"Bullet\" (parry)",
    "weapon/swing.wav": "a second swing", "enemy/hurt.wav": "enemy struck", "enemy/die.wav": "`EnemySound.die` "
    "(also the boss's wave rain)", "enemy/shoot.wav": "`EnemySound.shoot`", "enemy/attack.wav": "`EnemySound.attack`",
    "enemy/dash.wav": "`EnemySound.dash` (also the boss's flash)", "enemy/jump.wav": "`EnemySound.jump`",
    "enemy/boss_roar.wav": "boss wakes / second phase; the warden's fall", "enemy/screech.wav": "flying boss dives",
    "boss/cleave.wav": "the warden's `attack`: its cleave", "boss/bolt.wav": "the warden's `shoot`: bolts and fans",
    "boss/charge.wav": "the warden's `dash`: its charge and teleport", "boss/wave.wav": "the warden's `die`: rain and double waves",
    "ui/click.wav": "button press", "ui/confirm.wav": "menu confirm", "ui/blip.wav": "typed dialogue letter",
    "world/checkpoint.wav": "checkpoint lit", "world/door_open.wav": "barrier rises",
    "world/door_close.wav": "barrier slams shut", "world/pickup.wav": "item picked up",
    "world/quest.wav": "quest taken or done",
}


def group_frames(names):
    groups = {}
    for n in names:
        m = re.match(r"^(.*?)(?:_(\d+))?$", n)
        base, idx = m.group(1), m.group(2)
        groups.setdefault(base, []).append(idx)
    out = []
    for base, idx in groups.items():
        if idx == [None]:
            out.append(f"`{base}`")
        else:
            nums = sorted(int(i) for i in idx if i is not None)
            t = TIMING.get(base)
            tm = f" ({t[0]} fps{', loop' if t[1] else ''})" if t else ""
            span = f"`{base}_{nums[0]}`" if len(nums) == 1 else f"`{base}_{nums[0]}`…`{base}_{nums[-1]}`"
            out.append(span + tm)
    return ", ".join(out)


def opaque_box(img, rect, pivot):
    x, y, w, h = rect
    a = np.array(img.crop((x, y, x + w, y + h)))[:, :, 3] > 0
    if not a.any():
        return None
    ys, xs = np.nonzero(a)
    px0, py0 = pivot[0] * w, pivot[1] * h
    left, right = (xs.min() - px0) / PPU, (xs.max() + 1 - px0) / PPU
    bottom, top = ((h - 1 - ys.max()) - py0) / PPU, ((h - ys.min()) - py0) / PPU
    return f"x {left:+.2f}…{right:+.2f}, y {bottom:+.2f}…{top:+.2f}"


def wav_len(path):
    with wave.open(path) as w:
        return w.getnframes() / w.getframerate()


def ogg_len(path):
    out = subprocess.run(["ogginfo", path], capture_output=True, text=True).stdout
    m = re.search(r"Playback length: (\d+)m:([\d.]+)s", out)
    return int(m.group(1)) * 60 + float(m.group(2)) if m else 0.0


def build():
    lines = ["# Game assets", "",
             "Made by the tools in `tools/assets/` (run `/usr/bin/python3 tools/assets/build_all.py`; see its "
             "README). This file is written by `catalog.py` from what is on disk.", "",
             "Conventions:",
             "- 32 pixels make one world unit. The hero is 1.8 units (58 px) tall.",
             "- Every character, enemy and projectile is drawn facing **−x** (the rest facing); a half turn about the "
             "vertical axis mirrors it. So `rightAttack` is drawn facing left too: it plays while the hero faces right.",
             "- Pivots are fractions from the bottom left (the engine's rule). Characters stand on their pivot; "
             "effects and items turn about their centre unless noted.",
             "- A sheet's frames are named in its side file and also answer to their index (`#0`, `#1`, …).",
             "- Suggested frame rates are given per animation; \"once\" animations hold their last frame.",
             "- Palette: warm embers (oranges, reds, gold) on cool slate and night blue.", "",
             "## Sprite sheets", ""]
    sheets = sorted(glob.glob(os.path.join(CONTENT, "sprites", "**", "*.png.json"), recursive=True))
    singles = []
    for side in sheets:
        rel = os.path.relpath(side, CONTENT)[:-5]
        info = json.load(open(side))
        if "frames" not in info:
            singles.append(rel)
            continue
        img = Image.open(os.path.join(CONTENT, rel)).convert("RGBA")
        names = list(info["frames"])
        first = info["frames"][names[0]]
        box = opaque_box(img, first, info["pivot"])
        lines.append(f"### `{rel}`")
        lines.append("")
        lines.append(NOTES.get(rel, ""))
        lines.append("")
        lines.append(f"- cell {info['cell'][0]} × {info['cell'][1]} px "
                     f"({info['cell'][0] / PPU:g} × {info['cell'][1] / PPU:g} units), pivot {info['pivot']}")
        if box:
            lines.append(f"- first frame's drawn area from the pivot, in units: {box}")
        lines.append(f"- frames ({len(names)}): {group_frames(names)}")
        lines.append("")
    lines += ["## Single pictures", "", "`Sliced` gives the `border` to use with `imageType: Sliced` (picture pixels, "
              "[left, bottom, right, top]).", "", "| Path | Size (px) | Pivot | Sliced | Use |", "|---|---|---|---|---|"]
    all_png = sorted(glob.glob(os.path.join(CONTENT, "sprites", "**", "*.png"), recursive=True))
    sheet_set = {os.path.relpath(s, CONTENT)[:-5] for s in sheets if "frames" in json.load(open(s))}
    for p in all_png:
        rel = os.path.relpath(p, CONTENT)
        if rel in sheet_set:
            continue
        im = Image.open(p)
        pivot = [0.5, 0.5]
        if os.path.exists(p + ".json"):
            pivot = json.load(open(p + ".json")).get("pivot", pivot)
        border = BORDERS.get(rel, "")
        lines.append(f"| `{rel}` | {im.width} × {im.height} | {pivot} | {border} | {SINGLE_NOTES.get(rel, '')} |")
    lines += ["", "Backgrounds are 640 × 360 and repeat left-right without a seam: draw each on a quad with "
              "`tiledSize` and scroll it with `textureOffset` (`BackGround.speed`); far slowest, near fastest. "
              "Interface pictures are drawn with two screen pixels to an art pixel, for a 1920 × 1080 reference "
              "canvas. Panels, boxes, bars, slots and menu buttons keep their decoration in the margins of the "
              "Sliced column and a flat middle, so `Sliced` stretches them to any size; the panels also come in "
              "ready sizes for `Simple` images.", "",
              "## Sounds (WAV, 44.1 kHz, 16-bit, mono)", "", "| Path | Length (s) | Use |", "|---|---|---|"]
    for p in sorted(glob.glob(os.path.join(CONTENT, "sounds", "**", "*.wav"), recursive=True)):
        rel = os.path.relpath(p, os.path.join(CONTENT, "sounds"))
        lines.append(f"| `sounds/{rel}` | {wav_len(p):.2f} | {SOUND_NOTES.get(rel, '')} |")
    lines += ["", "## Music (Ogg Vorbis, 44.1 kHz, mono; loops)", "", "| Path | Length (s) | Use |", "|---|---|---|",
              f"| `music/exploration.ogg` | {ogg_len(os.path.join(CONTENT, 'music/exploration.ogg')):.1f} | "
              "`GameMusic.music`: calm exploration, D dorian, 80 bpm, 24 bars |",
              f"| `music/battle.ogg` | {ogg_len(os.path.join(CONTENT, 'music/battle.ogg')):.1f} | "
              "`GameMusic.attack`: driving battle, E minor, 150 bpm, 32 bars |", "",
              "Both loop from end to start without a seam (the note tails and the reverb wrap round): set the "
              "source's `loop`.", "", "## Clips (480 × 270, 12 fps, frames numbered from 001)", "",
              "| Folder | Frames | Length (s) | Content |", "|---|---|---|---|"]
    clip_notes = {"intro1": "night over the burnt kingdom; the hero runs in and looks out; caption "
                            "\"灰烬之下，余火未熄\" (`Video.one`)",
                  "intro2": "the hero raises the blade, it takes fire; flash; title card \"余烬之刃\" (`Video.two`)",
                  "ending": "dawn; the hero walks toward the sunrise; \"终\" (the ending)"}
    for name in ("intro1", "intro2", "ending"):
        meta = json.load(open(os.path.join(CONTENT, "clips", name, "clip.json")))
        lines.append(f"| `clips/{name}` | {meta['frameCount']} | {meta['frameCount'] / meta['frameRate']:.1f} | "
                     f"{clip_notes[name]}; sound `{meta['audio']}` |")
    lines.append("")
    with open(os.path.join(CONTENT, "ASSETS.md"), "w") as f:
        f.write("\n".join(lines))


if __name__ == "__main__":
    build()
