"""The story clips: frame sequences at 480 x 270 and 12 frames a second with a short sound track.
Frames are numbered from 1 (frame001.png), as the clip reader expects by default.
They are built from the game's own sprites and backgrounds so they match the play."""
import json
import math
import os

import numpy as np
from PIL import Image, ImageDraw, ImageFont

from px import CONTENT, col, mix, scale, new, tint, fade, Layer, disc
import hero
import world
import fx
from synth import SR, t_, perc, env, sine, saw, tri, fm, noise, band, lowpass, highpass, sweep, soft_clip, write_wav
import music

W, H, FPS = 480, 270, 12
FONT = "/usr/share/fonts/opentype/noto/NotoSerifCJK-Bold.ttc"
FONT_SC = 2  # simplified Chinese face inside the collection


def hero_frames():
    frames = dict(hero.build_frames())
    return frames


def ground_strip(width):
    gt = world.ground_top(1)
    gf = world.stone_fill(1)
    img = new(width, 64)
    for x in range(0, width, 32):
        img.alpha_composite(gt, (x, 0))
        img.alpha_composite(gf, (x, 32))
    return img


def crisp_text(text, size, fill, outline="ink", glow=None):
    """Text rasterised hard-edged (no smoothing), outlined, optionally with a glow ring."""
    font = ImageFont.truetype(FONT, size, index=FONT_SC)
    box = font.getbbox(text)
    w, h = box[2] - box[0] + 8, box[3] - box[1] + 8
    mask = Image.new("L", (w, h), 0)
    ImageDraw.Draw(mask).text((4 - box[0], 4 - box[1]), text, font=font, fill=255)
    m = np.array(mask) > 110
    a = np.zeros((h, w, 4), np.uint8)
    a[m] = col(fill)
    # warm top, deeper bottom, like metal in a forge
    rows = np.arange(h)[:, None] * np.ones((1, w))
    a[m & (rows > h * 0.62)] = col(mix(fill, "ember2", 0.6))
    img = Image.fromarray(a)
    from px import outlined
    img = outlined(img, outline)
    if glow:
        g = outlined(outlined(Image.fromarray(np.where(m[:, :, None], np.array(col(glow)), 0).astype(np.uint8)), glow), glow)
        g = fade(g, 0.5)
        g.alpha_composite(img)
        img = g
    return img


def embers(t, seed, n=40, area=(0, 0, W, H), speed=18, colors=("ember4", "ember5", "ember3")):
    """Ember specks rising and swaying; positions are a pure function of time, so they loop cleanly."""
    rng = np.random.default_rng(seed)
    xs = rng.uniform(area[0], area[2], n)
    ys = rng.uniform(area[1], area[3], n)
    sp = rng.uniform(0.5, 1.5, n) * speed
    ph = rng.uniform(0, 6.28, n)
    out = []
    span = area[3] - area[1]
    for i in range(n):
        y = area[3] - ((area[3] - ys[i]) + sp[i] * t) % span
        x = xs[i] + math.sin(t * 1.3 + ph[i]) * 6
        out.append((int(x), int(y), colors[i % len(colors)]))
    return out


def put(canvas, img, x, y):
    canvas.alpha_composite(img, (int(round(x)), int(round(y))))


def darken(img, t):
    """Fade toward black by t (1 = black)."""
    if t <= 0:
        return img
    black = Image.new("RGBA", img.size, (0, 0, 0, int(255 * min(1, t))))
    out = img.copy()
    out.alpha_composite(black)
    return out


def save_clip(name, frames, audio):
    folder = os.path.join(CONTENT, "clips", name)
    os.makedirs(folder, exist_ok=True)
    for f in os.listdir(folder):
        if f.startswith("frame") and f.endswith(".png"):
            os.remove(os.path.join(folder, f))
    for i, fr in enumerate(frames):
        q = fr.convert("RGB").quantize(colors=64, method=Image.Quantize.MEDIANCUT, dither=Image.Dither.NONE)
        q.save(os.path.join(folder, f"frame{i + 1:03d}.png"), optimize=True)
    write_wav(audio, f"clips/{name}/audio.wav", peak=0.8)
    meta = {"frameRate": FPS, "frameCount": len(frames), "framePattern": "frame%03d.png", "firstFrame": 1, "width": W, "height": H,
            "audio": f"clips/{name}/audio.wav"}
    with open(os.path.join(folder, "clip.json"), "w") as f:
        json.dump(meta, f, indent=1)
        f.write("\n")


def backdrop(scroll, far, mid, near, sky_shift=0.0):
    c = Image.new("RGBA", (W, H), col("night"))
    for img, k, yoff in ((far, 0.1, 70), (mid, 0.35, 78), (near, 0.7, 86)):
        x = int(-scroll * k) % img.width
        strip = Image.new("RGBA", (img.width * 2, img.height))
        strip.paste(img, (0, 0))
        strip.paste(img, (img.width, 0))
        c.alpha_composite(strip.crop((x, yoff, x + W, yoff + H)))
    return c


# --- intro 1: the burnt kingdom, the hero arrives ----------------------------------------------

def intro1():
    frames_h = hero_frames()
    far, mid, near = world.bg_far(), world.bg_mid(), world.bg_near()
    ground = ground_strip(W + 64)
    caption = crisp_text("灰烬之下，余火未熄", 20, "ember5", glow="ember1")
    n = 84
    out = []
    for i in range(n):
        t = i / FPS
        walking = i < 54
        scroll = min(i, 54) * 3
        c = backdrop(scroll, far, mid, near)
        gx = -(scroll % 32)
        put(c, ground, gx, H - 48)
        # the hero runs in from the left, then stands and looks out
        if walking:
            hx = -40 + i * (W / 2 + 40) / 54
            fr = frames_h[f"run_{i % 8}"]
        else:
            hx = W / 2
            fr = frames_h[f"idle_{(i // 3) % 6}"]
        # figures face left at rest; mirror to face the way they travel
        fr = fr.transpose(Image.FLIP_LEFT_RIGHT)
        put(c, fr, hx - hero.OX, H - 48 - (hero.H - hero.OY))
        d = ImageDraw.Draw(c)
        for x, y, cc in embers(t, 4, 50):
            d.point((x, y), fill=col(cc))
        if 18 <= i < 78:
            a = min(1, (i - 18) / 8, (78 - i) / 8)
            put(c, fade(caption, a), (W - caption.width) / 2, 22)
        fade_in = max(0, 1 - i / 14)
        fade_out = max(0, (i - 74) / 10)
        out.append(darken(c, max(fade_in, fade_out)))

    d = n / FPS
    wind = band(noise(d, 5), 200, 1400) * (0.5 + 0.5 * np.sin(2 * np.pi * t_(d) / d * 2)) * 0.35
    drone = sum(music.pad(music.hz(m), d - 1.5, 700) for m in (38, 45, 50))[:len(wind)] * 0.25
    audio = wind + drone
    for k, m in enumerate((62, 65, 69)):
        b = music.bell(music.hz(m + 12), 2.5)
        s = int((1.5 + k * 1.6) * SR)
        audio[s:s + len(b)] += b[:len(audio) - s] * 0.2
    # footsteps while walking
    for i in range(0, 54, 4):
        s = int(i / FPS * SR)
        st = lowpass(noise(0.1, i), 800) * perc(0.1, 0.02) * 0.3
        audio[s:s + len(st)] += st
    audio *= np.clip(np.minimum(t_(d) / 1.0, (d - t_(d)) / 0.8), 0, 1)
    save_clip("intro1", out, audio)


# --- intro 2: the blade wakes; the title ---------------------------------------------------------

def intro2():
    frames_h = hero_frames()
    far, mid, near = world.bg_far(), world.bg_mid(), world.bg_near()
    title = crisp_text("余烬之刃", 56, "ember5", glow="ember2")
    n = 90
    out = []
    seq = (["idle_0"] * 10 + ["idle_1", "idle_2", "idle_3"] + ["upAttack_0"] * 6 + ["upAttack_1"] * 4 +
           ["upAttack_2"] * 14)
    for i in range(n):
        t = i / FPS
        c = backdrop(200, far, mid, near)
        c = darken(c, 0.35)
        if i < 40:
            # close on the hero: doubled pixels, standing on a ridge
            name = seq[min(i, len(seq) - 1)]
            fr = scale(frames_h[name], 2).transpose(Image.FLIP_LEFT_RIGHT)
            put(c, ground_strip(W + 64), 0, H - 40)
            put(c, fr, W / 2 - hero.OX * 2, H - 40 - (hero.H - hero.OY) * 2)
            if i >= 23:
                # the blade catches fire: a glow grows from the raised sword's tip
                g = min(1, (i - 23) / 12)
                al = np.array(fr)[:, :, 3] > 0
                ys, xs = np.nonzero(al)
                top = ys.argmin()
                tip_x = W / 2 - hero.OX * 2 + xs[top]
                tip_y = H - 40 - (hero.H - hero.OY) * 2 + ys[top]
                x, y = fx.grid(W, H, tip_x, H - tip_y - 14)
                r = np.hypot(x * 2.2, y)
                f = np.clip(1 - r / (14 + 40 * g), 0, 1) * (0.55 + 0.45 * g)
                spark = fx.noise(W, H, 200 + i, 3)
                glow = fx.ramp(np.clip(f * (0.8 + 0.4 * spark), 0, 1), fx.FIRE[3:], cut=0.2, alpha=170)
                c.alpha_composite(glow)
                d = ImageDraw.Draw(c)
                for ex, ey, cc in embers(t, 30 + i // 6, 16, area=(tip_x - 40, tip_y - 50, tip_x + 40, tip_y + 60),
                                         speed=40):
                    d.point((ex, ey), fill=col(cc))
        elif i < 44:
            # the flash
            k = (i - 40) / 4
            c = Image.new("RGBA", (W, H), col(mix("ember6", "ember3", k)))
        else:
            k = i - 44
            c = Image.new("RGBA", (W, H), col("night"))
            d = ImageDraw.Draw(c)
            for x, y, cc in embers(t, 8, 90, speed=26):
                d.point((x, y), fill=col(cc))
                if cc == "ember5":
                    d.point((x, y - 1), fill=col("ember3"))
            a = min(1, k / 10)
            put(c, fade(title, a), (W - title.width) / 2, (H - title.height) / 2 - 10)
            # a thin blade line under the title, drawn outward
            L = int(min(1, k / 12) * 150)
            d.line([(W / 2 - L, H / 2 + 34), (W / 2 + L, H / 2 + 34)], fill=col("ember3"))
            d.point((int(W / 2 + L), int(H / 2 + 34)), fill=col("ember6"))
        fade_in = max(0, 1 - i / 8)
        fade_out = max(0, (i - 82) / 8)
        out.append(darken(c, max(fade_in, fade_out)))

    d = n / FPS
    tt = t_(d)
    audio = np.zeros(len(tt))
    swell = band(noise(d, 9), 300, 3000) * np.clip((tt - 1.5) / 1.8, 0, 1) ** 2 * (tt < 3.4) * 0.5
    audio += swell
    # ignition and impact at the flash
    s = int(40 / FPS * SR)
    boom = (sine(sweep(120, 35, 2.0), 2.0) * perc(2.0, 0.5) + lowpass(noise(2.0, 10), 500) * perc(2.0, 0.3)) * 0.9
    audio[s:s + len(boom)] += boom[:len(audio) - s]
    crack = highpass(noise(0.4, 11), 2000) * perc(0.4, 0.08) * 0.5
    audio[s:s + len(crack)] += crack
    # the title chord
    s2 = int(44 / FPS * SR)
    for m in (50, 57, 62, 65, 69):
        p = music.pad(music.hz(m), d - 44 / FPS - 1.6, 1500)
        audio[s2:s2 + len(p)] += p[:len(audio) - s2] * 0.12
    for k, m in enumerate((74, 77, 81)):
        b = music.bell(music.hz(m), 2.5)
        s3 = s2 + int(k * 0.35 * SR)
        audio[s3:s3 + len(b)] += b[:len(audio) - s3] * 0.18
    audio *= np.clip((d - tt) / 0.7, 0, 1)
    save_clip("intro2", out, soft_clip(audio, 1.3))


# --- ending: dawn over the ashes ------------------------------------------------------------------

def ending():
    frames_h = hero_frames()
    mid, near = world.bg_mid(), world.bg_near()
    words = crisp_text("终", 40, "ember5", glow="ember1")
    n = 96
    out = []
    ground = ground_strip(W + 64)
    for i in range(n):
        t = i / FPS
        k = min(1, i / 60)  # night to dawn
        c = Image.new("RGBA", (W, H))
        a = np.zeros((H, W, 4), np.uint8)
        top, bottom = mix("night", "blue2", k), mix("blue1", "ember4", k)
        for y in range(H):
            a[y, :] = mix(top, bottom, (y / H) ** 1.4)
        c = Image.fromarray(a)
        d = ImageDraw.Draw(c)
        sun_y = 190 - k * 100
        d.ellipse([W * 0.68 - 22, sun_y - 22, W * 0.68 + 22, sun_y + 22], fill=col(mix("ember3", "ember5", k)))
        d.ellipse([W * 0.68 - 16, sun_y - 16, W * 0.68 + 16, sun_y + 16], fill=col(mix("ember4", "ember6", k)))
        for img, kk, yoff in ((mid, 0.3, 78), (near, 0.6, 86)):
            x = int(i * kk) % img.width
            strip = Image.new("RGBA", (img.width * 2, img.height))
            strip.paste(img, (0, 0))
            strip.paste(img, (img.width, 0))
            layer = strip.crop((x, yoff, x + W, yoff + H))
            c.alpha_composite(tint(layer, "ember0", 0.25 * k))
        put(c, tint(ground, "ember0", 0.2 * k), -(i % 32), H - 48)
        # the hero walks toward the sunrise and stops
        if i < 60:
            hx = 120 + i * 1.6
            fr = frames_h[f"run_{(i // 2) % 8}"]
        else:
            hx = 120 + 60 * 1.6
            fr = frames_h[f"idle_{(i // 3) % 6}"]
        fr = fr.transpose(Image.FLIP_LEFT_RIGHT)
        put(c, fr, hx - hero.OX, H - 48 - (hero.H - hero.OY))
        for x, y, cc in embers(t, 12, 25, speed=10):
            d = ImageDraw.Draw(c)
            d.point((x, y), fill=col(cc))
        if i >= 64:
            put(c, fade(words, min(1, (i - 64) / 10)), (W - words.width) / 2, 30)
        fade_in = max(0, 1 - i / 10)
        fade_out = max(0, (i - 86) / 10)
        out.append(darken(c, max(fade_in, fade_out)))

    d = n / FPS
    tt = t_(d)
    audio = np.zeros(len(tt))
    beat = 1.0
    chords = [(50, 57, 62, 65), (46, 53, 58, 62), (48, 55, 60, 64), (50, 57, 62, 66)]
    for ci, ch in enumerate(chords):
        for m in ch:
            p = music.pad(music.hz(m), 2 * beat, 1300)
            s = int(ci * 2 * beat * SR)
            audio[s:s + len(p)] += p[:len(audio) - s] * 0.1
    for k, m in enumerate((69, 74, 76, 78, 81)):
        b = music.bell(music.hz(m), 2.5)
        s = int((0.5 + k * 1.3) * SR)
        audio[s:s + len(b)] += b[:len(audio) - s] * 0.15
    audio *= np.clip(np.minimum(tt / 0.8, (d - tt) / 1.2), 0, 1)
    save_clip("ending", out, audio)


def menu_background():
    """Key art behind the main menu: the hero on a ridge under the red moon, the title above."""
    frames_h = hero_frames()
    far, mid, near = world.bg_far(), world.bg_mid(), world.bg_near()
    c = backdrop(120, far, mid, near)
    put(c, ground_strip(W + 64), 0, H - 40)
    fr = scale(frames_h["idle_0"], 2)
    lay = Layer(W, H, 0, 0)
    put(c, fr, 350 - hero.OX * 2, H - 40 - (hero.H - hero.OY) * 2)
    # the blade smoulders: a faint flickering glow along it
    x, y = fx.grid(W, H, 326, 108)
    f = np.clip(1 - np.hypot(x * 2.5, y * 0.9) / 40, 0, 1) * (0.5 + 0.5 * fx.noise(W, H, 77, 3))
    c.alpha_composite(fx.ramp(f, fx.FIRE[3:5], cut=0.3, alpha=90))
    d = ImageDraw.Draw(c)
    for ex, ey, cc in embers(3.0, 21, 70, speed=20):
        d.point((ex, ey), fill=col(cc))
    title = crisp_text("余烬之刃", 48, "ember5", glow="ember2")
    put(c, title, 40, 40)
    from px import save_png
    save_png(scale(c, 2), "sprites/ui/menu_background.png")


def build():
    menu_background()
    intro1()
    intro2()
    ending()
