#!/usr/bin/env python3
"""Makes the sample game's sounds: 16-bit mono WAV at 22050 Hz, synthesised, the same bytes every run.

20001.wav        button click: a short two-tone blip
20000.wav        background music: an eight-second looping arpeggio over a soft pad
Hit_Attack1.wav  unit hit: a noise burst with a falling thump
Hit_Skill1.wav   skill hit: a rising shimmer that bursts into a bright chord
Hit_Blunt1.wav   club or slam hit: a low, dull thud with little noise

Run from this folder: python3 make_sounds.py
"""
import math
import random
import struct
import wave

RATE = 22050


def write(name, samples):
    with wave.open(name, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples))


def click():
    n = int(RATE * 0.07)
    out = []
    for i in range(n):
        t = i / RATE
        f = 1800 if t < 0.025 else 1200
        env = math.exp(-t * 60)
        out.append(0.5 * env * math.sin(2 * math.pi * f * t))
    return out


def music():
    n = RATE * 8
    notes = [220.00, 277.18, 329.63, 440.00, 329.63, 277.18, 246.94, 293.66]
    step = n // 32
    out = []
    for i in range(n):
        t = i / RATE
        k = i // step
        f = notes[k % len(notes)] * (1 if (k // 8) % 2 == 0 else 0.8909)
        local = (i % step) / RATE
        lead = math.exp(-local * 6) * math.sin(2 * math.pi * f * t)
        pad = 0.3 * math.sin(2 * math.pi * 110 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * 0.125 * t))
        # Fade the last and first milliseconds so the loop point does not click.
        edge = min(1.0, i / 200, (n - i) / 200)
        out.append(0.35 * edge * (lead + pad))
    return out


def hit():
    rng = random.Random(20000)
    n = int(RATE * 0.25)
    out = []
    for i in range(n):
        t = i / RATE
        noise = rng.uniform(-1, 1) * math.exp(-t * 30)
        thump = math.sin(2 * math.pi * (140 - 300 * t) * t) * math.exp(-t * 12)
        out.append(0.6 * (0.5 * noise + 0.7 * thump))
    return out


def skill():
    rng = random.Random(20001)
    n = int(RATE * 0.6)
    out = []
    for i in range(n):
        t = i / RATE
        rise = min(1.0, t / 0.15)
        sweep = math.sin(2 * math.pi * (400 + 2400 * rise * rise) * t) * (1 - rise) * 0.5
        burst = 0.0
        if t > 0.15:
            u = t - 0.15
            env = math.exp(-u * 7)
            burst = env * sum(math.sin(2 * math.pi * f * u) for f in (523.25, 659.25, 783.99, 1046.5)) / 4
            burst += 0.3 * rng.uniform(-1, 1) * math.exp(-u * 40)
        edge = min(1.0, (n - i) / 300)
        out.append(0.55 * edge * (sweep * rise + burst))
    return out


def blunt():
    rng = random.Random(20002)
    n = int(RATE * 0.3)
    out = []
    for i in range(n):
        t = i / RATE
        thud = math.sin(2 * math.pi * (90 - 120 * t) * t) * math.exp(-t * 14)
        knock = 0.25 * rng.uniform(-1, 1) * math.exp(-t * 80)
        out.append(0.75 * (thud + knock))
    return out


write("20001.wav", click())
write("20000.wav", music())
write("Hit_Attack1.wav", hit())
write("Hit_Skill1.wav", skill())
write("Hit_Blunt1.wav", blunt())
