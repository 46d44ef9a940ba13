"""Sound effects, each short and punchy, synthesised from noise, sweeps and FM."""
import numpy as np

from synth import (SR, t_, env, perc, sine, saw, square, tri, fm, noise, band, lowpass, highpass, sweep, pad, at,
                   soft_clip, write_wav)


def thump(f0=120, f1=45, dur=0.18, decay=0.05):
    return sine(sweep(f0, f1, dur), dur) * perc(dur, decay)


def whoosh(dur, lo, hi, peak_at=0.4, seed=None):
    n = noise(dur, seed)
    x = band(n, lo, hi)
    t = t_(dur) / dur
    e = np.where(t < peak_at, (t / peak_at) ** 1.5, ((1 - t) / (1 - peak_at)) ** 2)
    return x * e


def crackle(dur, density=60, seed=3):
    rng = np.random.default_rng(seed)
    x = np.zeros(int(dur * SR))
    for _ in range(int(density * dur)):
        i = rng.integers(0, len(x) - 200)
        ln = rng.integers(20, 120)
        x[i:i + ln] += rng.uniform(-1, 1, ln) * np.exp(-np.arange(ln) / 20) * rng.uniform(0.3, 1)
    return highpass(x, 1500)


def bell(f, dur, decay=0.4, index=2.0, ratio=3.5):
    e = perc(dur, decay)
    return fm(f, ratio, index, dur, index_env=e) * e


def step(seed=0):
    d = 0.12
    x = lowpass(noise(d, seed), 900) * perc(d, 0.025) * 1.2 + thump(110, 55, d, 0.03) * 0.8
    x += highpass(noise(d, seed + 1), 3000) * perc(d, 0.008) * 0.3  # grit
    return x


def walk_loop():
    # two footsteps per loop; tails end inside the loop so it repeats without a click
    L = 0.6
    x = np.zeros(int(L * SR))
    at(x, step(1), 0.0)
    at(x, step(2) * 0.85, L / 2)
    return x


def jump():
    d = 0.22
    x = square(sweep(180, 520, d), d, 0.3) * env(d, 0.003, 0.08, 0.0, 0.03) * 0.35
    x = lowpass(x, 3000)
    x += whoosh(d, 600, 3000, 0.25) * 0.6 + thump(140, 60, d, 0.03) * 0.5
    return x


def dash():
    d = 0.36
    n = noise(d)
    # a band that sweeps down gives the rushing air
    a = band(n, 2000, 7000) * np.linspace(1, 0.2, len(n))
    b = band(n, 400, 1800) * np.linspace(0.3, 1, len(n))
    e = np.concatenate([np.linspace(0, 1, int(0.03 * SR)), np.exp(-np.arange(int(d * SR) - int(0.03 * SR)) / SR / 0.12)])
    x = (a + b) * e + crackle(d, 50) * e * 0.4
    x += sine(sweep(300, 90, d), d) * perc(d, 0.1) * 0.4
    return x


def swing(lo=1200, hi=6000, d=0.2, seed=11):
    x = whoosh(d, lo, hi, 0.35, seed) * 1.3
    x += sine(sweep(900, 300, d), d) * perc(d, 0.05) * 0.15
    return x


def straw_hit(seed=21):
    """A blade biting into straw: a dry rustle over a dull thud."""
    d = 0.25
    x = band(noise(d, seed), 1800, 7000) * perc(d, 0.05) * 0.8
    x += thump(170, 70, d, 0.06) * 0.9
    x += crackle(d, 90, seed) * perc(d, 0.08) * 0.5
    return x


def slash_hit():
    """The swordsman's cut landing: the sword's hit over the straw."""
    a, b = hit() * 0.6, straw_hit() * 0.8
    x = np.zeros(max(len(a), len(b)))
    at(x, a, 0.0)
    at(x, b, 0.0)
    return x


def hurt():
    d = 0.3
    vib = 1 + 0.04 * np.sin(2 * np.pi * 28 * t_(d))
    g = fm(sweep(260, 140, d) * vib, 1.0, 2.5, d) * env(d, 0.005, 0.12, 0.2, 0.08)
    x = lowpass(g, 1800) * 0.7 + lowpass(noise(d), 1200) * perc(d, 0.04) + thump(150, 60, d, 0.05) * 0.6
    return soft_clip(x, 1.5)


def die():
    d = 1.3
    tone = saw(sweep(220, 55, d), d) * env(d, 0.01, 0.5, 0.3, 0.4)
    x = lowpass(tone, 900) * 0.6 + lowpass(noise(d), 300) * env(d, 0.01, 0.8, 0.2, 0.4) * 0.8
    x += thump(90, 30, d, 0.2) * 0.7
    x += bell(220, d, 0.6, 1.5, 1.41) * 0.25
    return soft_clip(x, 1.2)


def heal():
    d = 0.8
    x = np.zeros(int(d * SR))
    for i, f in enumerate((523.25, 659.25, 783.99, 1046.5)):
        at(x, bell(f, d - i * 0.08, 0.25, 1.2, 2.0) * 0.5, i * 0.08)
    x += highpass(noise(d), 6000) * env(d, 0.2, 0.3, 0.0, 0.2) * 0.08
    return x


def wall_slide():
    # a gritty scrape that loops: built on a whole number of cycles with matching ends
    L = 0.5
    n = noise(L + 0.1, 21)
    x = band(n, 1500, 6500)
    x = x[:int(L * SR)] * (0.8 + 0.2 * np.sin(2 * np.pi * 12 * t_(L)))
    fadel = int(0.05 * SR)
    head = x[:fadel].copy()
    tail = band(n, 1500, 6500)[int(L * SR):int(L * SR) + fadel]
    x[:fadel] = head * np.linspace(0, 1, fadel) + tail * np.linspace(1, 0, fadel)
    return x * 0.6 + lowpass(noise(L, 22), 500) * 0.2


def shoot_fire():
    d = 0.42
    x = whoosh(d, 300, 2500, 0.2) * 1.2 + crackle(d, 120, 5) * perc(d, 0.15) * 0.8
    x += sine(sweep(500, 140, d), d) * perc(d, 0.08) * 0.5
    return x


def reveal():
    d = 1.0
    x = np.zeros(int(d * SR))
    e = env(d, 0.25, 0.4, 0.4, 0.3)
    for f in (392.0, 587.33, 880.0):
        x += fm(f, 2.01, 1.5 + np.sin(2 * np.pi * 3 * t_(d)), d) * e * 0.3
    x += highpass(noise(d), 5000) * e * 0.1
    return x


# --- weapon ---------------------------------------------------------------------------------

def hit():
    d = 0.24
    x = lowpass(noise(d, 31), 2500) * perc(d, 0.03) * 1.2 + thump(160, 40, d, 0.06)
    x += band(noise(d, 32), 3000, 9000) * perc(d, 0.01) * 0.6
    return soft_clip(x, 2.0)


def clang(f=640, d=0.7):
    x = np.zeros(int(d * SR))
    for ratio, amp, dec in ((1, 1, 0.35), (2.76, 0.6, 0.25), (5.40, 0.4, 0.15), (8.93, 0.25, 0.08), (1.5, 0.3, 0.3)):
        x += sine(f * ratio, d) * perc(d, dec) * amp
    x += band(noise(d, 33), 2000, 8000) * perc(d, 0.01) * 0.8
    return x


def parry():
    d = 0.35
    x = clang(1200, d) * 0.6 + crackle(d, 100, 8) * perc(d, 0.1) * 0.6
    x += sine(sweep(2400, 900, d), d) * perc(d, 0.06) * 0.3
    return x


# --- enemies --------------------------------------------------------------------------------

def growl(f, d, vib=22, bright=1400):
    v = 1 + 0.05 * np.sin(2 * np.pi * vib * t_(d)) + 0.02 * noise(d, 41)
    g = saw(f * v, d) + saw(f * 1.01 * v, d) * 0.7
    return lowpass(g, bright)


def enemy_hurt():
    d = 0.28
    x = growl(sweep(170, 110, d), d) * env(d, 0.005, 0.12, 0.2, 0.08) + lowpass(noise(d), 1500) * perc(d, 0.03)
    return soft_clip(x, 1.8)


def enemy_die():
    d = 0.8
    x = growl(sweep(160, 50, d), d, 16, 1000) * env(d, 0.01, 0.35, 0.3, 0.3)
    x += whoosh(d, 200, 1500, 0.2) * 0.8 + thump(100, 30, d, 0.12) * 0.6
    return soft_clip(x, 1.6)


def enemy_shoot():
    d = 0.32
    x = sine(sweep(520, 130, d), d) * perc(d, 0.09) * 0.7 + whoosh(d, 400, 3000, 0.15) + crackle(d, 60, 9) * 0.3
    return x


def enemy_attack():
    return swing(500, 3000, 0.3, 51) + thump(90, 45, 0.3, 0.05) * 0.4


def enemy_dash():
    d = 0.45
    return whoosh(d, 300, 2500, 0.3, 52) * 1.2 + growl(90, d, 12, 700) * env(d, 0.02, 0.2, 0.3, 0.1) * 0.3


def enemy_jump():
    d = 0.25
    return thump(120, 40, d, 0.06) + whoosh(d, 500, 2500, 0.3, 53) * 0.5


def boss_roar():
    d = 1.6
    t = t_(d)
    pitch = 70 + 25 * np.sin(np.pi * np.clip(t / d, 0, 1)) ** 0.5
    x = growl(pitch, d, 30, 1800) * 0.8 + growl(pitch * 1.5, d, 27, 2200) * 0.4
    x += fm(pitch * 2, 0.5, 3.0, d) * 0.3
    x += band(noise(d, 61), 200, 3000) * 0.3
    e = env(d, 0.15, 0.9, 0.55, 0.45)
    return soft_clip(x * e, 2.5)


# The arena boss's own voice: heavier and lower than the common enemy sounds.

def boss_cleave():
    d = 0.5
    x = swing(300, 2200, d, 71) * 1.2 + thump(70, 30, d, 0.09) * 0.8
    x += clang(420, d) * 0.25 * perc(d, 0.15)
    return soft_clip(x, 1.6)


def boss_bolt():
    d = 0.45
    x = sine(sweep(300, 90, d), d) * perc(d, 0.14) * 0.8 + whoosh(d, 250, 2200, 0.1, 72) + crackle(d, 90, 73) * 0.4
    return soft_clip(x, 1.4)


def boss_charge():
    d = 0.6
    x = whoosh(d, 150, 1800, 0.25, 74) * 1.3 + growl(sweep(80, 130, d), d, 18, 900) * env(d, 0.02, 0.3, 0.4, 0.15) * 0.5
    return soft_clip(x, 1.5)


def boss_wave():
    d = 0.9
    x = band(noise(d, 75), 120, 1600) * env(d, 0.05, 0.5, 0.5, 0.3) + crackle(d, 140, 76) * 0.5
    x += growl(sweep(60, 45, d), d, 9, 600) * env(d, 0.02, 0.4, 0.4, 0.3) * 0.6
    return soft_clip(x, 1.8)


def screech():
    d = 0.6
    f = sweep(1400, 700, d) * (1 + 0.06 * np.sin(2 * np.pi * 40 * t_(d)))
    x = fm(f, 1.5, 4.0, d) * env(d, 0.02, 0.3, 0.4, 0.2) + band(noise(d, 62), 2000, 8000) * 0.3 * env(d, 0.02, 0.3, 0.2, 0.2)
    return soft_clip(x, 1.5)


# --- world and interface ------------------------------------------------------------------

def click():
    d = 0.06
    return square(1800, d, 0.5) * perc(d, 0.012) * 0.5 + sine(900, d) * perc(d, 0.02) * 0.5


def confirm():
    d = 0.25
    x = np.zeros(int(d * SR))
    at(x, square(660, 0.1, 0.25) * perc(0.1, 0.04), 0)
    at(x, square(990, 0.14, 0.25) * perc(0.14, 0.06), 0.07)
    return lowpass(x, 5000)


def blip():
    d = 0.035
    return square(1100, d, 0.25) * perc(d, 0.01)


def checkpoint():
    d = 1.6
    x = np.zeros(int(d * SR))
    x += whoosh(0.6, 200, 2500, 0.3) * 0.8 if False else pad(whoosh(0.6, 200, 2500, 0.3) * 0.9, d)
    x += pad(crackle(1.2, 80, 12) * 0.5, d) * env(d, 0.1, 0.8, 0.3, 0.4)
    for i, f in enumerate((261.63, 329.63, 392.0, 523.25)):
        at(x, bell(f, d - 0.2 - i * 0.1, 0.7, 1.0, 2.0) * 0.35, 0.15 + i * 0.1)
    return x


def door_open():
    d = 1.1
    rumble = lowpass(noise(d, 71), 220) * env(d, 0.08, 0.8, 0.6, 0.2) * 1.2
    x = rumble + growl(55, d, 9, 400) * env(d, 0.1, 0.8, 0.5, 0.2) * 0.3
    rng = np.random.default_rng(72)
    for k in range(9):
        at(x, clang(rng.uniform(1400, 2200), 0.12) * 0.15, 0.1 + k * 0.1 + rng.uniform(0, 0.03))
    return x


def door_close():
    d = 0.6
    return soft_clip(thump(90, 30, d, 0.12) * 1.2 + lowpass(noise(d, 73), 600) * perc(d, 0.08) + clang(300, d) * 0.2, 1.8)


def pickup():
    d = 0.3
    x = np.zeros(int(d * SR))
    at(x, bell(880, 0.2, 0.08, 1.0, 2.0), 0)
    at(x, bell(1318.5, 0.22, 0.12, 1.0, 2.0), 0.07)
    return x


def quest():
    d = 1.0
    x = np.zeros(int(d * SR))
    for i, f in enumerate((392.0, 493.88, 587.33, 783.99)):
        at(x, (tri(f, 0.5) * perc(0.5, 0.2)) * 0.6 + bell(f * 2, 0.5, 0.2, 0.8, 2) * 0.2, i * 0.11)
    return x


SOUNDS = {
    "player/walk.wav": walk_loop, "player/step.wav": lambda: step(5), "player/jump.wav": jump,
    "player/dash.wav": dash, "player/attack.wav": swing, "player/damage.wav": hurt, "player/die.wav": die,
    "player/heal.wav": heal, "player/wall_slide.wav": wall_slide, "player/shoot.wav": shoot_fire,
    "player/reveal.wav": reveal,
    "weapon/hit.wav": hit, "weapon/shield.wav": clang, "weapon/weapon.wav": parry,
    "weapon/swing.wav": lambda: swing(900, 5000, 0.24, 12),
    "swordsman/slash.wav": lambda: swing(1800, 8000, 0.16, 31), "swordsman/hit.wav": slash_hit,
    "swordsman/dummy.wav": straw_hit,
    "enemy/hurt.wav": enemy_hurt, "enemy/die.wav": enemy_die, "enemy/shoot.wav": enemy_shoot,
    "enemy/attack.wav": enemy_attack, "enemy/dash.wav": enemy_dash, "enemy/jump.wav": enemy_jump,
    "enemy/boss_roar.wav": boss_roar, "enemy/screech.wav": screech,
    "boss/cleave.wav": boss_cleave, "boss/bolt.wav": boss_bolt, "boss/charge.wav": boss_charge, "boss/wave.wav": boss_wave,
    "ui/click.wav": click, "ui/confirm.wav": confirm, "ui/blip.wav": blip,
    "world/checkpoint.wav": checkpoint, "world/door_open.wav": door_open, "world/door_close.wav": door_close,
    "world/pickup.wav": pickup, "world/quest.wav": quest,
}


def build():
    for rel, fn in SOUNDS.items():
        write_wav(fn(), "sounds/" + rel, peak=0.85)
