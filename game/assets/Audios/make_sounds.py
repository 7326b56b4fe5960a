#!/usr/bin/env python3
"""Makes the sample game's sounds: 16-bit mono WAV at 22050 Hz, synthesised, the same bytes every run.

20001.wav         button click: a short two-tone blip
20000.wav         a unit lands on the field: a soft whoosh into a low thump
Music_Main.wav    main panel music: an eight-second looping arpeggio over a soft pad
Music_Battle.wav  battle music: an eight-second loop, a driving minor bass line with drums and a lead
Hit_Attack1.wav   blade hit: a noise burst with a falling thump
Hit_Skill1.wav    skill hit: a rising shimmer that bursts into a bright chord
Hit_Blunt1.wav    club or slam hit: a low, dull thud with little noise
Hit_Magic1.wav    magic bolt hit: a bright falling zap
Hit_Fire1.wav     fireball hit: a crackling, rumbling burst
Hit_Arrow1.wav    arrow hit: a short whistle ending in a dry knock

The skill table names each skill's hit sound; the music loops, so every track starts and ends at silence.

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


def landing():
    rng = random.Random(19999)
    n = int(RATE * 0.35)
    out = []
    for i in range(n):
        t = i / RATE
        whoosh = rng.uniform(-1, 1) * min(1.0, t / 0.12) * math.exp(-max(0.0, t - 0.12) * 40) * 0.35
        u = max(0.0, t - 0.12)
        thump = math.sin(2 * math.pi * (110 - 160 * u) * u) * math.exp(-u * 16) if t >= 0.12 else 0.0
        edge = min(1.0, (n - i) / 300)
        out.append(0.6 * edge * (whoosh + thump))
    return out


def battle_music():
    rng = random.Random(20003)
    n = RATE * 8
    beat = n // 32  # eight bars of four beats at 120 beats a minute
    bass = [110.00, 110.00, 130.81, 110.00, 98.00, 98.00, 123.47, 98.00]
    lead = [440.00, 523.25, 493.88, 440.00, 392.00, 440.00, 493.88, 587.33]
    out = []
    for i in range(n):
        t = i / RATE
        k = i // beat
        local = (i % beat) / RATE
        bar = k // 4
        b = bass[bar % len(bass)]
        low = 0.5 * math.sin(2 * math.pi * b * t) + 0.2 * math.sin(2 * math.pi * 2 * b * t)
        low *= math.exp(-local * 5)
        kick = math.sin(2 * math.pi * (60 + 80 * math.exp(-local * 30)) * local) * math.exp(-local * 14) if k % 2 == 0 else 0.0
        snare = rng.uniform(-1, 1) * math.exp(-local * 25) * 0.5 if k % 2 == 1 else 0.0
        hat = rng.uniform(-1, 1) * math.exp(-((i % (beat // 2)) / RATE) * 120) * 0.15
        f = lead[(k // 2) % len(lead)]
        tone = math.exp(-local * 3) * (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(2 * math.pi * 1.5 * f * t))
        edge = min(1.0, i / 200, (n - i) / 200)
        out.append(0.3 * edge * (low + 0.8 * kick + snare + hat + 0.35 * tone))
    return out


def magic():
    n = int(RATE * 0.35)
    out = []
    for i in range(n):
        t = i / RATE
        f = 2200 * math.exp(-t * 6) + 300
        zap = math.sin(2 * math.pi * f * t) * math.sin(2 * math.pi * 37 * t) * math.exp(-t * 9)
        edge = min(1.0, (n - i) / 300)
        out.append(0.5 * edge * zap)
    return out


def fire():
    rng = random.Random(20004)
    n = int(RATE * 0.7)
    out = []
    low = 0.0
    for i in range(n):
        t = i / RATE
        noise = rng.uniform(-1, 1)
        low += 0.08 * (noise - low)  # a smoothed noise for the rumble
        crackle = noise if rng.random() < 0.04 else 0.0
        boom = math.sin(2 * math.pi * (70 - 40 * t) * t) * math.exp(-t * 5)
        edge = min(1.0, i / 40, (n - i) / 400)
        out.append(0.6 * edge * (0.8 * low * 3 * math.exp(-t * 4) + 0.5 * crackle * math.exp(-t * 3) + 0.6 * boom))
    return out


def arrow():
    rng = random.Random(20005)
    n = int(RATE * 0.25)
    out = []
    for i in range(n):
        t = i / RATE
        whistle = math.sin(2 * math.pi * (1500 - 2000 * t) * t) * (0.3 if t < 0.08 else 0.0)
        u = t - 0.08
        knock = (math.sin(2 * math.pi * 320 * u) * 0.6 + rng.uniform(-1, 1) * 0.4) * math.exp(-u * 45) if u >= 0 else 0.0
        edge = min(1.0, i / 40, (n - i) / 300)
        out.append(0.6 * edge * (whistle + knock))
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
write("20000.wav", landing())
write("Music_Main.wav", music())
write("Music_Battle.wav", battle_music())
write("Hit_Attack1.wav", hit())
write("Hit_Skill1.wav", skill())
write("Hit_Blunt1.wav", blunt())
write("Hit_Magic1.wav", magic())
write("Hit_Fire1.wav", fire())
write("Hit_Arrow1.wav", arrow())
