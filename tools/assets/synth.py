"""Sound building blocks on numpy: oscillators, noise, envelopes, FFT filters and WAV output."""
import os
import subprocess
import wave

import numpy as np

from px import CONTENT

SR = 44100


def t_(dur):
    return np.arange(int(dur * SR)) / SR


def env(dur, a=0.005, d=0.1, s=0.0, r=0.05, curve=3.0):
    """Attack, exponential-ish decay to a sustain level held until the release at the end."""
    n = int(dur * SR)
    t = np.arange(n) / SR
    e = np.ones(n) * s
    na = max(1, int(a * SR))
    e[:na] = np.linspace(0, 1, na)
    dec = (t >= a)
    e[dec] = s + (1 - s) * np.exp(-(t[dec] - a) * curve / max(d, 1e-4))
    nr = int(r * SR)
    if nr > 0 and nr < n:
        e[-nr:] *= np.linspace(1, 0, nr)
    return e


def perc(dur, decay, a=0.002):
    t = t_(dur)
    e = np.exp(-t / decay)
    na = max(1, int(a * SR))
    e[:na] *= np.linspace(0, 1, na)
    e[-64:] *= np.linspace(1, 0, 64)
    return e


def sine(f, dur, phase=0.0):
    """f may be a number or an array of the instantaneous frequency."""
    n = int(dur * SR)
    f = np.broadcast_to(np.asarray(f, dtype=np.float64), (n,))
    return np.sin(2 * np.pi * np.cumsum(f) / SR + phase)


def saw(f, dur):
    n = int(dur * SR)
    f = np.broadcast_to(np.asarray(f, dtype=np.float64), (n,))
    ph = np.cumsum(f) / SR
    return 2 * (ph - np.floor(ph + 0.5))


def square(f, dur, duty=0.5):
    n = int(dur * SR)
    f = np.broadcast_to(np.asarray(f, dtype=np.float64), (n,))
    ph = np.cumsum(f) / SR
    return np.where((ph % 1) < duty, 1.0, -1.0)


def tri(f, dur):
    return 2 * np.abs(saw(f, dur)) - 1


def fm(fc, ratio, index, dur, index_env=None):
    n = int(dur * SR)
    fc = np.broadcast_to(np.asarray(fc, dtype=np.float64), (n,))
    ie = index if index_env is None else index * index_env
    mod = np.sin(2 * np.pi * np.cumsum(fc * ratio) / SR) * ie
    return np.sin(2 * np.pi * np.cumsum(fc) / SR + mod)


_rng = np.random.default_rng(1234)


def noise(dur, seed=None):
    rng = _rng if seed is None else np.random.default_rng(seed)
    return rng.uniform(-1, 1, int(dur * SR))


def band(x, lo, hi, soft=0.15):
    """Keep frequencies between lo and hi (Hz) with soft edges."""
    X = np.fft.rfft(x)
    f = np.fft.rfftfreq(len(x), 1 / SR)
    g = np.ones_like(f)
    if lo > 0:
        g *= 1 / (1 + (lo / np.maximum(f, 1)) ** (2 / soft * 0.1 + 2))
    if hi < SR / 2:
        g *= 1 / (1 + (f / hi) ** (2 / soft * 0.1 + 2))
    return np.fft.irfft(X * g, len(x))


def lowpass(x, hi):
    return band(x, 0, hi)


def highpass(x, lo):
    return band(x, lo, SR / 2)


def sweep(f0, f1, dur, kind="exp"):
    t = t_(dur) / dur
    if kind == "exp":
        return f0 * (f1 / f0) ** t
    return f0 + (f1 - f0) * t


def pad(x, dur):
    n = int(dur * SR)
    out = np.zeros(max(n, len(x)))
    out[:len(x)] = x
    return out


def at(dst, x, start):
    i = int(start * SR)
    if i >= len(dst):
        return dst
    m = min(len(x), len(dst) - i)
    dst[i:i + m] += x[:m]
    return dst


def norm(x, peak=0.9):
    m = np.max(np.abs(x))
    return x * (peak / m) if m > 0 else x


def soft_clip(x, drive=1.5):
    return np.tanh(x * drive) / np.tanh(drive)


def write_wav(x, rel, peak=0.9):
    path = os.path.join(CONTENT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    x = norm(np.asarray(x, dtype=np.float64), peak)
    data = (np.clip(x, -1, 1) * 32767).astype("<i2")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(data.tobytes())
    return path


def write_ogg(x, rel, peak=0.85, quality=4):
    """Encode through oggenc; the temporary WAV is removed afterwards."""
    tmp = write_wav(x, rel[:-4] + ".tmp.wav", peak)
    out = os.path.join(CONTENT, rel)
    subprocess.run(["oggenc", "-Q", "-q", str(quality), "--serial", "7411", "-o", out, tmp], check=True)
    os.remove(tmp)
    return out
