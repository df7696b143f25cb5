#!/usr/bin/env python3
"""Makes the game's sound clips in src/Game/assets/sounds (16-bit mono WAV) from code, so they can be remade and
tuned: python3 tools/sounds/make_sounds.py. Needs numpy. The music loop wraps its own tail onto its start, so it
loops without a seam."""
import os, wave
import numpy as np

OUT = os.path.join(os.path.dirname(__file__), '..', '..', 'src', 'Game', 'assets', 'sounds')
rng = np.random.default_rng(7)


def write(name, x, rate):
    x = np.asarray(x, dtype=np.float64)
    x = x / max(1e-9, np.max(np.abs(x))) * 0.89
    pcm = np.clip(np.round(x * 32767), -32768, 32767).astype('<i2')
    with wave.open(os.path.join(OUT, name + '.wav'), 'wb') as w:
        w.setnchannels(1); w.setsampwidth(2); w.setframerate(rate); w.writeframes(pcm.tobytes())


def hz(note):
    return 440.0 * 2 ** ((note - 69) / 12)


def lowpass(x, cutoff, rate):
    # one-pole low-pass, run twice for a gentler slope
    a = np.exp(-2 * np.pi * cutoff / rate)
    for _ in range(2):
        y = np.empty_like(x); s = 0.0
        for i, v in enumerate(x):
            s = (1 - a) * v + a * s; y[i] = s
        x = y
    return x


def env(n, rate, attack, decay):
    t = np.arange(n) / rate
    return np.minimum(1.0, t / max(attack, 1e-4)) * np.exp(-t / decay)


def pluck(freq, seconds, rate, decay, bright=0.35):
    n = int(seconds * rate); t = np.arange(n) / rate
    tone = np.sin(2 * np.pi * freq * t) + bright * np.sin(4 * np.pi * freq * t) * np.exp(-t / (decay * 0.4)) \
        + 0.12 * np.sin(6 * np.pi * freq * t) * np.exp(-t / (decay * 0.25))
    return tone * env(n, rate, 0.004, decay)


def music():
    rate, bpm = 16000, 112
    beat = 60 / bpm
    bars = 16  # 16 bars of 4 beats: about 34 s
    n = int(round(bars * 4 * beat * rate))
    tail = int(2.5 * rate)
    mix = np.zeros(n + tail)

    def put(sig, at_beat, gain):
        i = int(round(at_beat * beat * rate))
        end = min(len(mix), i + len(sig)); mix[i:end] += gain * sig[:end - i]

    # C  Am  F  G | C  Em  F  G, two bars each... as (root, chord notes)
    prog = [(48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [59, 62, 67]),
            (48, [60, 64, 67]), (40, [59, 64, 67]), (41, [57, 60, 65]), (43, [59, 62, 67])]
    melody_a = [76, None, 74, 72, 74, None, 76, None]
    melody_b = [79, None, 77, 76, 74, 72, None, 74]
    for bar in range(bars):
        root, chord = prog[(bar // 2) % len(prog)]
        b0 = bar * 4
        # bass: root on 1 and 3, fifth on the and of 4
        for off, note in [(0, root), (2, root), (3.5, root + 7)]:
            put(pluck(hz(note), 1.2, rate, 0.45, 0.15), b0 + off, 0.55)
        # soft arpeggio in eighths
        pattern = [0, 1, 2, 1, 0, 1, 2, 1]
        for k, p in enumerate(pattern):
            put(pluck(hz(chord[p]), 0.9, rate, 0.22), b0 + k * 0.5, 0.22 if k % 2 else 0.28)
        # a pad under it, faded in and out within the bar
        padn = int(4 * beat * rate); t = np.arange(padn) / rate
        pad = sum(np.sin(2 * np.pi * hz(c - 12) * t * (1 + d)) for c in chord for d in (-0.002, 0.002))
        pad *= np.sin(np.pi * np.arange(padn) / padn) ** 2
        put(pad, b0, 0.035)
        # melody on the second half of each 4-bar phrase
        mel = melody_a if (bar // 4) % 2 == 0 else melody_b
        if bar % 4 in (2, 3):
            for k, note in enumerate(mel[(bar % 2) * 4:(bar % 2) * 4 + 4]):
                if note is not None:
                    put(pluck(hz(note), 1.0, rate, 0.3, 0.5), b0 + k, 0.3)
        # brush: a soft noise tick on the off-beats
        for k in range(4):
            m = int(0.05 * rate)
            tick = rng.standard_normal(m) * env(m, rate, 0.001, 0.012)
            tick = tick - lowpass(tick, 3000, rate)
            put(tick, b0 + k + 0.5, 0.05)
    # wrap the tail onto the start: every note that rings past the end goes on at the top of the loop
    loop = mix[:n].copy(); loop[:tail] += mix[n:n + tail]
    # filter it as the loop is heard, end then start: run from rest at the top, the filter would dip the first
    # samples and the wrap would click
    prime = int(0.05 * rate)
    loop = lowpass(np.concatenate([loop[-prime:], loop]), 5500, rate)[prime:]
    write('MusicLoop', loop, rate)


def screw_turn():
    # a screw turning in its thread: four ratchet clicks climbing in pitch, each knocking a small metal body, over a
    # soft rasp of the thread, then a short ring as the head seats
    rate = 22050; n = int(0.26 * rate); x = np.zeros(n)
    for k, at in enumerate([0.0, 0.045, 0.085, 0.12]):
        m = int(0.03 * rate); i = int(at * rate); t = np.arange(m) / rate
        click = rng.standard_normal(m) * env(m, rate, 0.0005, 0.004)
        click = click - lowpass(click, 1800 + 500 * k, rate)
        click += 0.6 * np.sin(2 * np.pi * (2400 + 250 * k) * t) * env(m, rate, 0.0005, 0.006)
        # the knock of the head: lower, longer, so the click has a body and not only a tick
        click += 0.8 * np.sin(2 * np.pi * (760 + 60 * k) * t) * env(m, rate, 0.0008, 0.012)
        x[i:i + m] += click * (0.7 + 0.1 * k)
    m = int(0.15 * rate); t = np.arange(m) / rate
    rasp = rng.standard_normal(m)
    rasp = lowpass(rasp, 2600, rate) - lowpass(rasp, 700, rate)
    x[:m] += 0.9 * rasp * np.sin(np.pi * t / t[-1]) ** 2
    i = int(0.14 * rate); m = n - i; t = np.arange(m) / rate
    ring = (np.sin(2 * np.pi * 1850 * t) + 0.5 * np.sin(2 * np.pi * 4630 * t)) * env(m, rate, 0.001, 0.035)
    x[i:] += 0.5 * ring
    write('Remove', x * np.linspace(1, 0, n) ** 0.3, rate)


def lens_pop():
    # a bubbly pop: a quick upward glide with a tiny noise burst on its front
    rate = 22050; n = int(0.13 * rate); t = np.arange(n) / rate
    f = 420 + 1300 * (t / t[-1]) ** 0.6
    phase = 2 * np.pi * np.cumsum(f) / rate
    x = np.sin(phase) * env(n, rate, 0.002, 0.04)
    m = int(0.01 * rate); burst = rng.standard_normal(m) * env(m, rate, 0.0005, 0.002)
    x[:m] += 0.4 * (burst - lowpass(burst, 2500, rate))
    write('Multiply', x * np.linspace(1, 0, n) ** 0.5, rate)


def cart_land():
    # a ball dropping into the cart: a low wooden knock with a short rattle after it
    rate = 22050; n = int(0.2 * rate); t = np.arange(n) / rate
    f = 210 * np.exp(-t / 0.08) + 120
    x = np.sin(2 * np.pi * np.cumsum(f) / rate) * env(n, rate, 0.001, 0.045)
    m = int(0.03 * rate); knock = rng.standard_normal(m) * env(m, rate, 0.0005, 0.006)
    x[:m] += 0.5 * lowpass(knock, 1400, rate) * 3
    i = int(0.06 * rate); m = int(0.04 * rate)
    rattle = rng.standard_normal(m) * env(m, rate, 0.001, 0.008)
    x[i:i + m] += 0.25 * (lowpass(rattle, 2200, rate) * 2)
    write('Collected', x * np.linspace(1, 0, n) ** 0.4, rate)


if __name__ == '__main__':
    music(); screw_turn(); lens_pop(); cart_land()
