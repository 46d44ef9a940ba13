"""Two looping tracks, sequenced note by note. Every note's tail, and the reverb, wrap around the end
of the loop onto its start, so the loop point is seamless."""
import numpy as np

from synth import SR, t_, perc, env, sine, saw, square, tri, fm, noise, band, lowpass, highpass, sweep, soft_clip, \
    write_ogg


def hz(m):
    return 440.0 * 2 ** ((m - 69) / 12)


NOTE = {n: i for i, n in enumerate(["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"])}


def midi(name):
    """'D4' -> 62"""
    n, o = name[:-1], int(name[-1])
    return NOTE[n] + 12 * (o + 1)


class Loop:
    def __init__(self, seconds):
        self.n = int(round(seconds * SR))
        self.buf = np.zeros(self.n)

    def add(self, x, start, gain=1.0):
        i = int(round(start * SR)) % self.n
        x = x * gain
        while len(x):
            m = min(len(x), self.n - i)
            self.buf[i:i + m] += x[:m]
            x = x[m:]
            i = 0


# --- instruments ------------------------------------------------------------------------------

def pad(f, dur, bright=1200):
    d = dur + 1.5
    x = sum(saw(f * k, d) for k in (1.0, 1.004, 0.996)) / 3 + sine(f / 2, d) * 0.3
    x = lowpass(x, bright)
    return x * env(d, 0.8, 1.0, 0.85, 1.5)


def pluck(f, dur=2.0, bright=0.5, seed=0):
    """Karplus-Strong string: a burst of noise in a delay line that loses its highs every pass."""
    n = int(dur * SR)
    p = max(2, int(SR / f))
    rng = np.random.default_rng(seed)
    buf = rng.uniform(-1, 1, p)
    buf = lowpass(np.tile(buf, 4), f * 8 * (0.5 + bright))[:p] if p > 8 else buf
    out = np.zeros(n)
    out[:p] = buf
    k = p
    damp = 0.996
    step = max(1, p - 1)  # each pass reads only samples already written
    while k < n:
        m = min(step, n - k)
        out[k:k + m] = damp * 0.5 * (out[k - p:k - p + m] + out[k - p + 1:k - p + 1 + m])
        k += m
    out[-256:] *= np.linspace(1, 0, 256)
    return out


def bell(f, dur=2.5):
    e = perc(dur, 0.7)
    return fm(f, 3.5, 1.8, dur, e) * e * 0.6 + sine(f * 2, dur) * perc(dur, 0.3) * 0.2


def soft_bass(f, dur):
    d = dur + 0.2
    x = tri(f, d) * 0.8 + sine(f, d) * 0.5
    return x * env(d, 0.02, 0.5, 0.7, 0.2)


def flute(f, dur):
    d = dur + 0.3
    vib = 1 + 0.006 * np.sin(2 * np.pi * 5 * t_(d)) * np.clip(t_(d) / 0.4, 0, 1)
    x = sine(f * vib, d) + 0.25 * sine(2 * f * vib, d) + 0.08 * tri(3 * f * vib, d)
    x += band(noise(d), f, f * 4) * 0.05
    return x * env(d, 0.08, 0.5, 0.8, 0.3)


def kick():
    d = 0.35
    return sine(sweep(150, 42, d), d) * perc(d, 0.12) + lowpass(noise(d, 1), 2000) * perc(d, 0.004) * 0.4


def snare(seed=2):
    d = 0.25
    return band(noise(d, seed), 1500, 9000) * perc(d, 0.06) * 0.9 + sine(sweep(240, 160, d), d) * perc(d, 0.05) * 0.6


def hat(open_=False, seed=3):
    d = 0.3 if open_ else 0.06
    return highpass(noise(d, seed), 7000) * perc(d, 0.12 if open_ else 0.015)


def tom(f):
    d = 0.4
    return sine(sweep(f * 1.6, f, d), d) * perc(d, 0.15)


def saw_bass(f, dur):
    d = dur + 0.05
    x = saw(f, d) * 0.7 + square(f / 2, d, 0.5) * 0.3
    cutoff_env = perc(d, 0.12)
    # a plucky filter: bright at the onset, darker after
    bright = lowpass(x, 2200) * cutoff_env + lowpass(x, 500) * (1 - cutoff_env)
    return bright * env(d, 0.003, 0.2, 0.8, 0.04)


def power(f, dur):
    d = dur + 0.1
    x = saw(f, d) + saw(f * 1.5, d) * 0.8 + saw(f * 2, d) * 0.5 + saw(f * 1.003, d) * 0.6
    x = soft_clip(lowpass(x, 2800) * 0.6, 3.0)
    return x * env(d, 0.005, 0.3, 0.6, 0.08)


def lead(f, dur):
    d = dur + 0.1
    vib = 1 + 0.008 * np.sin(2 * np.pi * 6 * t_(d)) * np.clip((t_(d) - 0.15) / 0.2, 0, 1)
    x = square(f * vib, d, 0.3) * 0.6 + saw(f * 1.005 * vib, d) * 0.4
    return lowpass(x, 3500) * env(d, 0.01, 0.2, 0.7, 0.08)


def reverb(x, seconds=2.0, wet=0.3, seed=9):
    """Circular convolution with a decaying noise burst: the tail wraps to the start of the loop."""
    n = len(x)
    ir_n = int(seconds * SR)
    rng = np.random.default_rng(seed)
    ir = rng.uniform(-1, 1, ir_n) * np.exp(-np.arange(ir_n) / SR * 6.9 / seconds)
    ir = lowpass(ir, 5000)
    ir /= np.sqrt(np.sum(ir ** 2))
    h = np.zeros(n)
    h[:ir_n] = ir
    wet_sig = np.fft.irfft(np.fft.rfft(x) * np.fft.rfft(h), n)
    return x * (1 - wet) + wet_sig * wet * 3


# --- exploration: D dorian, 80 bpm, 24 bars (72 s) --------------------------------------------

def exploration():
    bpm = 80
    beat = 60 / bpm
    bar = 4 * beat
    bars = 24
    L = Loop(bars * bar)
    prog = [("D3", [0, 3, 7]), ("A#2", [0, 4, 7]), ("F3", [0, 4, 7]), ("C3", [0, 4, 7]),
            ("D3", [0, 3, 7]), ("G2", [0, 3, 7]), ("A#2", [0, 4, 7]), ("A2", [0, 4, 7])]
    melody_a = [("A4", 0, 1.5), ("G4", 1.5, 0.5), ("F4", 2, 1), ("E4", 3, 1),
                ("D4", 4, 2), ("F4", 6, 1), ("A4", 7, 1),
                ("C5", 8, 1.5), ("A#4", 9.5, 0.5), ("A4", 10, 2),
                ("G4", 12, 3), ("E4", 15, 1),
                ("F4", 16, 1.5), ("E4", 17.5, 0.5), ("D4", 18, 2),
                ("A#3", 20, 1), ("D4", 21, 1), ("G4", 22, 2),
                ("F4", 24, 1), ("D4", 25, 1), ("A#3", 26, 2),
                ("C#4", 28, 3), ("E4", 31, 1)]
    for b in range(bars):
        root, chord = prog[b % 8]
        r = midi(root)
        t0 = b * bar
        section = b // 8
        # pad chord, held for the bar
        for iv in chord:
            L.add(pad(hz(r + 12 + iv), bar, 900 + 300 * section), t0, 0.10)
        # bass on beats 1 and 3
        L.add(soft_bass(hz(r - 12), beat * 1.8), t0, 0.30)
        L.add(soft_bass(hz(r - 12 + (7 if b % 2 else 0)), beat * 1.8), t0 + 2 * beat, 0.22)
        # harp arpeggio, from the second pass on
        if section >= 1:
            pattern = [0, 1, 2, 1, 2, 0, 1, 2]
            notes = [r + 12 + chord[0], r + 12 + chord[1], r + 12 + chord[2]]
            for i, p in enumerate(pattern):
                up_ = 12 if (section == 2 and i in (4, 6)) else 0
                L.add(pluck(hz(notes[p] + up_), 2.0, seed=b * 8 + i), t0 + i * beat / 2, 0.22)
        # a distant bell at the head of each phrase
        if b % 4 == 0:
            L.add(bell(hz(r + 24 + chord[2])), t0, 0.10)
    # melody on the flute over the second and third pass (the third an octave of sparkle higher)
    for section in (1, 2):
        base = section * 8 * bar
        for name, start, dur in melody_a:
            m = midi(name)
            L.add(flute(hz(m), dur * beat), base + start * beat, 0.16 if section == 1 else 0.13)
            if section == 2 and dur >= 2:
                L.add(bell(hz(m + 12), 2.0), base + start * beat, 0.05)
    # wind bed
    wind = band(noise(bars * bar, 77), 300, 1500) * (0.6 + 0.4 * np.sin(2 * np.pi * t_(bars * bar) / (bars * bar) * 3))
    L.add(wind, 0, 0.025)
    return reverb(L.buf, 2.5, 0.35)


# --- battle: E minor, 150 bpm, 32 bars (51.2 s) ---------------------------------------------

def battle():
    bpm = 150
    beat = 60 / bpm
    bar = 4 * beat
    bars = 32
    L = Loop(bars * bar)
    prog = ["E2", "E2", "C2", "D2", "E2", "E2", "G2", "D2"]
    lead_line = [("B4", 0, 1), ("E5", 1, 1), ("D5", 2, 0.5), ("B4", 2.5, 0.5), ("A4", 3, 1),
                 ("G4", 4, 1.5), ("A4", 5.5, 0.5), ("B4", 6, 2),
                 ("C5", 8, 1), ("B4", 9, 1), ("A4", 10, 1), ("G4", 11, 1),
                 ("F#4", 12, 2), ("D4", 14, 1), ("F#4", 15, 1),
                 ("E4", 16, 1), ("G4", 17, 1), ("B4", 18, 1), ("E5", 19, 1),
                 ("D5", 20, 1.5), ("B4", 21.5, 0.5), ("G5", 22, 2),
                 ("F#5", 24, 1), ("E5", 25, 1), ("D5", 26, 1), ("B4", 27, 1),
                 ("A4", 28, 2), ("B4", 30, 2)]
    for b in range(bars):
        t0 = b * bar
        r = midi(prog[b % 8])
        section = b // 8
        # drums
        for i in range(4):
            L.add(kick(), t0 + i * beat, 0.55 if i in (0, 2) or section >= 2 else 0.0)
            if i in (1, 3):
                L.add(snare(b * 4 + i), t0 + i * beat, 0.28)
        if section % 2 == 1:
            L.add(kick(), t0 + 2.5 * beat, 0.4)
        for i in range(8):
            L.add(hat(seed=b * 8 + i), t0 + i * beat / 2, 0.05 if i % 2 else 0.08)
        if b % 8 == 7:
            for j, f in enumerate((196, 165, 130, 110)):
                L.add(tom(f), t0 + 2 * beat + j * beat / 2, 0.35)
        # galloping bass: eighths with the fifth at the end of the bar
        for i in range(8):
            n = r + (7 if i == 7 else (12 if i == 6 and section >= 1 else 0))
            L.add(saw_bass(hz(n), beat / 2 * 0.9), t0 + i * beat / 2, 0.30)
        # power-chord stabs from the second section
        if section >= 1:
            for s in (0, 1.5, 3):
                L.add(power(hz(r + 12), beat * 0.7), t0 + s * beat, 0.10)
    # lead over sections 2 and 4; a quieter echo an octave down in section 3
    for section, gain, shift in ((1, 0.13, 0), (2, 0.08, -12), (3, 0.14, 0)):
        base = section * 8 * bar
        for name, start, dur in lead_line:
            L.add(lead(hz(midi(name) + shift), dur * beat * 0.95), base + start * beat, gain)
    return reverb(soft_clip(L.buf * 1.2, 1.2), 1.0, 0.12)


def build():
    write_ogg(exploration(), "music/exploration.ogg", peak=0.8)
    write_ogg(battle(), "music/battle.ogg", peak=0.8)
