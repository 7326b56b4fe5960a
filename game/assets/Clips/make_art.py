#!/usr/bin/env python3
"""Generates the battle's art sources: unit clips, flash-effect clips, sprite sheets, bullet images and the
templates that use them. Run from anywhere; the output is deterministic, so re-running changes nothing unless this
file changes.

Units are rigs of parts (shapes placed at joints); each clip is a pose function of time sampled into key frames.
The art faces left (the front is -x), feet at y = 0, about 1.6-1.9 units tall. Rotation is in degrees,
counter-clockwise; swinging a limb forward is a negative turn."""
import json
import math
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FPS = 30
CLIPS = ["idle", "run", "attack", "skill", "beAttacked"]


def write(rel, text):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    data = text.encode("utf-8") if isinstance(text, str) else text
    if os.path.exists(path) and open(path, "rb").read() == data:
        return
    with open(path, "wb") as f:
        f.write(data)


def dump(obj):
    return json.dumps(obj, indent=1, separators=(",", ": ")) + "\n"


def r(v):
    return round(v, 4)


# ---- shapes ---------------------------------------------------------------------------------------------------

def poly(points, fill, outline=None):
    shape = {"polygon": [[r(x), r(y)] for x, y in points], "fill": fill}
    if outline:
        shape["outline"] = {"color": outline, "width": 0.025}
    return shape


def ellipse(cx, cy, rx, ry, fill, outline=None, segments=20):
    shape = {"ellipse": {"center": [r(cx), r(cy)], "radius": [r(rx), r(ry)], "segments": segments}, "fill": fill}
    if outline:
        shape["outline"] = {"color": outline, "width": 0.025}
    return shape


def rounded(x0, y0, x1, y1, radius, fill, outline=None, steps=4):
    """A rounded rectangle as one polygon."""
    pts = []
    corners = [(x1 - radius, y0 + radius, -90), (x1 - radius, y1 - radius, 0), (x0 + radius, y1 - radius, 90), (x0 + radius, y0 + radius, 180)]
    for cx, cy, start in corners:
        for i in range(steps + 1):
            a = math.radians(start + 90 * i / steps)
            pts.append((cx + radius * math.cos(a), cy + radius * math.sin(a)))
    return poly(pts, fill, outline)


def limb(length, top, bottom, fill, outline="#1B1B24"):
    """A tapered limb hanging down from its joint at (0, 0)."""
    return poly([(-top, 0.02), (-bottom, -length), (0, -length - bottom * 0.8), (bottom, -length), (top, 0.02), (0, top * 0.9)], fill, outline)


def gradient(y0, y1, top, bottom):
    return {"from": [0, r(y1)], "to": [0, r(y0)], "colors": [top, bottom]}


# ---- rigs -----------------------------------------------------------------------------------------------------

class Rig:
    def __init__(self):
        self.parts = []  # (name, shape, parent, joint)
        self.rest = {}  # part -> turn at rest, degrees
        self.size = 1.0  # the whole figure's scale about the feet

    def add(self, name, shape, parent=None, joint=(0, 0), rest=0):
        self.parts.append((name, shape, parent, joint))
        self.rest[name] = rest

    def world(self, pose):
        """Part name -> (position, rotation degrees, scale) for one pose: {part: (dx, dy, rot, s)}, plus
        "root": (x, y, rot, sx, sy) (the root's squash scales positions about the feet)."""
        rx, ry, rrot, sx, sy = pose.get("root", (0, 0, 0, 1, 1))
        by_name = {p[0]: p for p in self.parts}
        placed = {}

        def place(name):
            if name not in placed:
                _, _, parent, joint = by_name[name]
                dx, dy, rot, s = pose.get(name, (0, 0, 0, 1))
                rot += self.rest[name]
                jx, jy = joint[0] + dx, joint[1] + dy
                px, py, prot, ps = (0.0, 0.0, rrot, 1.0) if parent is None else place(parent)
                a = math.radians(prot)
                wx = px + ps * (jx * math.cos(a) - jy * math.sin(a))
                wy = py + ps * (jx * math.sin(a) + jy * math.cos(a))
                placed[name] = (wx, wy, prot + rot, ps * s)
            return placed[name]

        out = {}
        for name in by_name:
            wx, wy, rot, s = place(name)
            k = self.size
            out[name] = (((rx + wx * sx) * k, (ry + wy * sy) * k), rot, (s * sx * k, s * sy * k))
        return out


def clip_source(rig, frames, pose_at, every=2, colors=None, extra_shapes=(), extra_parts=None):
    """Samples pose_at(t) (t from 0 to 1) every few frames into keys, one part per rig part."""
    sample = sorted(set(list(range(0, frames, every)) + [frames - 1]))
    shapes = [dict(name=name, **shape) for name, shape, _, _ in rig.parts] + list(extra_shapes)
    parts = []
    poses = {f: rig.world(pose_at(f / (frames - 1))) for f in sample}
    for name, _, _, _ in rig.parts:
        keys = []
        for f in sample:
            (x, y), rot, (kx, ky) = poses[f][name]
            key = {"frame": f, "position": [r(x), r(y)], "rotation": r(rot), "scale": [r(kx), r(ky)]}
            if colors:
                c = colors(f / (frames - 1), name)
                if c:
                    key["color"] = c
            keys.append(key)
        parts.append({"shape": name, "keys": keys})
    if extra_parts:
        parts.extend(extra_parts)
    return {"frameRate": FPS, "shapes": shapes, "sequences": [{"name": "Default", "frames": frames, "parts": parts}]}


def smooth(t):
    t = max(0.0, min(1.0, t))
    return t * t * (3 - 2 * t)


def phase(t, a, b):
    """0 before a, 1 after b, smooth between."""
    return smooth((t - a) / (b - a)) if b > a else float(t >= a)


def hit_tint(t, name):
    """A red flash at the hit that fades back."""
    k = max(0.0, 1 - t * 2.2)
    g = int(255 - 150 * k)
    return "#FF%02X%02X" % (g, g)


def glow_tint(t, name, parts, color=(255, 240, 160)):
    if name not in parts:
        return None
    k = math.sin(math.pi * phase(t, 0.15, 0.85))
    return "#%02X%02X%02X" % tuple(int(255 - (255 - c) * k) for c in color)


# ---- humanoid poses (shared by the swordsman, mage, goblin, skeleton) -----------------------------------------

def humanoid_pose(clip, t, style):
    p = {}
    if clip == "idle":
        b = math.sin(t * 2 * math.pi)
        p["root"] = (0, 0, 0, 1 + 0.015 * b, 1 - 0.02 * b)
        p["torso"] = (0, 0.015 * b, 1.5 * b, 1)
        p["head"] = (0, 0.01 * b, -2 * b, 1)
        p["arm_f"] = (0, 0, 4 + 4 * b, 1)
        p["arm_b"] = (0, 0, -4 - 4 * b, 1)
    elif clip == "run":
        a = math.sin(t * 2 * math.pi)
        bob = abs(math.cos(t * 2 * math.pi))
        p["root"] = (0, 0.06 * bob, 8, 1, 1)
        p["leg_f"] = (0, 0, -38 * a, 1)
        p["leg_b"] = (0, 0, 38 * a, 1)
        p["arm_f"] = (0, 0, 35 * a - 10, 1)
        p["arm_b"] = (0, 0, -35 * a - 10, 1)
        p["head"] = (0, 0, -6, 1)
    elif clip in ("attack", "skill"):
        big = clip == "skill"
        wind = phase(t, 0.0, 0.38 if big else 0.33)          # anticipation
        strike = phase(t, 0.38 if big else 0.33, 0.5 if big else 0.45)   # the fast blow
        settle = phase(t, 0.62 if big else 0.55, 1.0)        # follow-through back to rest
        lunge = -0.35 * strike * (1 - settle) * (1.6 if big else 1)
        jump = (0.35 * math.sin(math.pi * phase(t, 0.2, 0.55))) if big else 0
        p["root"] = (lunge, jump, (-10 * wind + 22 * strike) * (1 - settle), 1, 1)
        arm = (style["wind"] * wind + style["strike"] * strike) * (1 - settle)
        p["arm_f"] = (0, 0, arm * (1.1 if big else 1), 1)
        p["arm_b"] = (0, 0, (20 * wind - 30 * strike) * (1 - settle), 1)
        p["leg_f"] = (0, 0, -25 * strike * (1 - settle), 1)
        p["leg_b"] = (0, 0, 20 * strike * (1 - settle), 1)
        p["head"] = (0, 0, (6 * wind - 8 * strike) * (1 - settle), 1)
        if "weapon" in style:
            p[style["weapon"]] = (0, 0, style.get("weapon_turn", 0) * strike * (1 - settle), 1)
    elif clip == "beAttacked":
        k = math.sin(math.pi * min(1.0, t * 1.4)) * (1 - phase(t, 0.6, 1.0))
        p["root"] = (0.22 * k, 0, -14 * k, 1 + 0.05 * k, 1 - 0.06 * k)
        p["head"] = (0, 0, -18 * k, 1)
        p["arm_f"] = (0, 0, -25 * k, 1)
        p["arm_b"] = (0, 0, 30 * k, 1)
        p["leg_f"] = (0, 0, -12 * k, 1)
    return p


OUT = "#1B1B24"


def legs_and_torso(rig, leg, boot, hip_y):
    rig.add("leg_b", limb(hip_y - 0.05, 0.075, 0.06, leg), None, (0.06, hip_y))
    rig.add("boot_b", rounded(-0.14, -0.09, 0.05, 0.02, 0.03, boot, OUT), "leg_b", (0, -(hip_y - 0.05)))


def swordsman():
    rig = Rig()
    legs_and_torso(rig, "#3A3F58", "#4A2F1E", 0.72)
    rig.add("arm_b", limb(0.42, 0.07, 0.055, "#2F5AA8"), None, (0.1, 1.2))
    rig.add("shield", ellipse(0, 0, 0.2, 0.24, gradient(-0.24, 0.24, "#D8B24A", "#8A6A1E"), OUT), "arm_b", (-0.05, -0.38))
    rig.add("torso", rounded(-0.2, 0, 0.2, 0.55, 0.08, gradient(0, 0.55, "#3F78D8", "#23448A"), OUT), None, (0, 0.7))
    rig.add("belt", poly([(-0.21, 0.1), (0.21, 0.1), (0.21, 0.17), (-0.21, 0.17)], "#5A3A20"), "torso", (0, 0))
    rig.add("leg_f", limb(0.67, 0.08, 0.065, "#454B68"), None, (-0.06, 0.72))
    rig.add("boot_f", rounded(-0.15, -0.09, 0.05, 0.02, 0.03, "#5A3A22", OUT), "leg_f", (0, -0.67))
    rig.add("head", ellipse(0, 0.17, 0.17, 0.18, "#F2C9A0", OUT), "torso", (0, 0.55))
    rig.add("helmet", poly([(-0.19, 0.2), (-0.17, 0.33), (-0.06, 0.41), (0.08, 0.41), (0.18, 0.33), (0.2, 0.16), (0.2, 0.05), (0.08, 0.17), (-0.12, 0.2)],
                           gradient(0.05, 0.41, "#E4E8F0", "#8C94A8"), OUT), "head", (0, 0))
    rig.add("eye", ellipse(-0.09, 0.15, 0.025, 0.035, "#20202A"), "head", (0, 0))
    rig.add("arm_f", limb(0.42, 0.075, 0.06, "#3F78D8"), None, (-0.08, 1.2))
    rig.add("sword", poly([(-0.03, -0.06), (0.03, -0.06), (0.03, 0.08), (0.12, 0.08), (0.12, 0.12), (0.025, 0.12), (0.02, 0.82), (0, 0.9),
                           (-0.02, 0.82), (-0.025, 0.12), (-0.12, 0.12), (-0.12, 0.08), (-0.03, 0.08)],
                          gradient(0, 0.9, "#F4F7FF", "#7C8498"), OUT), "arm_f", (0, -0.42), rest=70)
    ordered(rig, ["arm_b", "shield", "leg_b", "boot_b", "torso", "belt", "leg_f", "boot_f", "head", "eye", "helmet", "sword", "arm_f"])
    return rig, {"wind": -200, "strike": 135, "weapon": "sword", "weapon_turn": -25}


def ordered(rig, order):
    """Puts the parts in drawing order, back first."""
    names = [p[0] for p in rig.parts]
    assert sorted(names) == sorted(order), (names, order)
    rig.parts.sort(key=lambda p: order.index(p[0]))


def mage():
    rig = Rig()
    rig.add("leg_b", limb(0.6, 0.07, 0.055, "#2A2238"), None, (0.05, 0.62))
    rig.add("arm_b", limb(0.4, 0.07, 0.055, "#5B2F8C"), None, (0.1, 1.15))
    rig.add("torso", poly([(-0.3, -0.4), (0.3, -0.4), (0.19, 0.52), (-0.19, 0.52)], gradient(-0.4, 0.52, "#8A4FD0", "#3E1F6E"), OUT), None, (0, 0.66))
    rig.add("trim", poly([(-0.3, -0.4), (0.3, -0.4), (0.285, -0.3), (-0.285, -0.3)], "#E6C35A"), "torso", (0, 0))
    rig.add("leg_f", limb(0.6, 0.07, 0.055, "#332A44"), None, (-0.05, 0.62))
    rig.add("head", ellipse(0, 0.15, 0.15, 0.16, "#F0CFA8", OUT), "torso", (0, 0.52))
    rig.add("beard", poly([(-0.14, 0.1), (-0.05, -0.18), (0.02, -0.08), (0.1, 0.08), (0.0, 0.06)], "#ECECF2", OUT), "head", (0, 0))
    rig.add("eye", ellipse(-0.08, 0.17, 0.022, 0.03, "#20202A"), "head", (0, 0))
    rig.add("hat", poly([(-0.26, 0.24), (0.24, 0.24), (0.1, 0.36), (0.16, 0.62), (0.3, 0.72), (0.04, 0.62), (-0.08, 0.36)],
                        gradient(0.24, 0.72, "#6A36B0", "#3A1C68"), OUT), "head", (0, 0))
    rig.add("arm_f", limb(0.4, 0.075, 0.06, "#7A45C0"), None, (-0.08, 1.15))
    rig.add("staff", poly([(-0.025, -0.45), (0.025, -0.45), (0.03, 0.75), (-0.03, 0.75)], gradient(-0.45, 0.75, "#8B5A2B", "#5A3516"), OUT), "arm_f", (0, -0.4))
    rig.add("orb", ellipse(0, 0.84, 0.11, 0.11, gradient(0.73, 0.95, "#C8F4FF", "#2F9CE0"), "#1E5A8A"), "staff", (0, 0))
    ordered(rig, ["arm_b", "leg_b", "torso", "trim", "leg_f", "head", "beard", "eye", "hat", "staff", "orb", "arm_f"])
    return rig, {"wind": 30, "strike": -110, "weapon": "staff", "weapon_turn": 70}


def goblin():
    rig = Rig()
    rig.add("leg_b", limb(0.36, 0.07, 0.06, "#4E7A2A"), None, (0.06, 0.42))
    rig.add("arm_b", limb(0.34, 0.065, 0.055, "#5E9234"), None, (0.1, 0.86))
    rig.add("torso", rounded(-0.22, 0, 0.22, 0.46, 0.1, gradient(0, 0.46, "#8A5A30", "#5A3818"), OUT), None, (0, 0.4))
    rig.add("leg_f", limb(0.36, 0.075, 0.065, "#5E9234"), None, (-0.06, 0.42))
    rig.add("head", ellipse(0, 0.2, 0.22, 0.2, gradient(0, 0.4, "#86C04A", "#5E9234"), OUT), "torso", (0, 0.42))
    rig.add("ear", poly([(0.14, 0.26), (0.46, 0.42), (0.18, 0.16)], "#6FA83C", OUT), "head", (0, 0))
    rig.add("nose", poly([(-0.16, 0.2), (-0.3, 0.1), (-0.14, 0.1)], "#6FA83C", OUT), "head", (0, 0))
    rig.add("eye", ellipse(-0.1, 0.26, 0.045, 0.045, "#F8E848", OUT), "head", (0, 0))
    rig.add("arm_f", limb(0.34, 0.07, 0.06, "#6FA83C"), None, (-0.08, 0.86))
    rig.add("club", poly([(-0.03, -0.05), (0.03, -0.05), (0.07, 0.35), (0.12, 0.5), (0.06, 0.62), (-0.06, 0.62), (-0.12, 0.5), (-0.07, 0.35)],
                         gradient(-0.05, 0.62, "#A8743C", "#6A4420"), OUT), "arm_f", (0, -0.34), rest=35)
    ordered(rig, ["arm_b", "leg_b", "torso", "leg_f", "ear", "head", "nose", "eye", "club", "arm_f"])
    rig.size = 1.2
    return rig, {"wind": -190, "strike": 140, "weapon": "club", "weapon_turn": -20}


def skeleton():
    rig = Rig()
    bone = "#E8E4D6"
    rig.add("leg_b", limb(0.7, 0.04, 0.035, "#CFC9B6"), None, (0.05, 0.74))
    rig.add("arm_b", limb(0.42, 0.035, 0.03, "#CFC9B6"), None, (0.08, 1.24))
    rig.add("torso", poly([(-0.04, 0), (0.04, 0), (0.05, 0.52), (-0.05, 0.52)], bone, OUT), None, (0, 0.74))
    rig.add("ribs", poly([(-0.18, 0.22), (0.16, 0.22), (0.19, 0.48), (0.0, 0.56), (-0.2, 0.48)], gradient(0.22, 0.56, "#F4F0E2", "#B8B29C"), OUT), "torso", (0, 0))
    rig.add("pelvis", poly([(-0.15, -0.04), (0.15, -0.04), (0.1, 0.08), (-0.1, 0.08)], bone, OUT), "torso", (0, 0))
    rig.add("leg_f", limb(0.7, 0.045, 0.04, bone), None, (-0.05, 0.74))
    rig.add("head", ellipse(0, 0.16, 0.16, 0.17, gradient(0, 0.33, "#FAF7EC", "#C9C3AE"), OUT), "torso", (0, 0.54))
    rig.add("eye", ellipse(-0.07, 0.18, 0.045, 0.05, "#3A0E0E"), "head", (0, 0))
    rig.add("glow", ellipse(-0.07, 0.18, 0.018, 0.02, "#FF4A30"), "head", (0, 0))
    rig.add("jaw", poly([(-0.12, 0.02), (0.08, 0.02), (0.06, -0.06), (-0.1, -0.06)], "#D8D2BE", OUT), "head", (0, 0))
    rig.add("arm_f", limb(0.42, 0.04, 0.035, bone), None, (-0.06, 1.24))
    rig.add("bow", poly(bow_points(), "#6A3E1A", OUT), "arm_f", (-0.02, -0.4))
    rig.add("string", poly([(0.0, 0.5), (0.012, 0.5), (0.012, -0.5), (0.0, -0.5)], "#D8D8D8"), "bow", (0, 0))
    ordered(rig, ["arm_b", "leg_b", "pelvis", "torso", "ribs", "leg_f", "head", "eye", "glow", "jaw", "arm_f", "bow", "string"])
    return rig, {"wind": -70, "strike": -70, "weapon": "bow", "weapon_turn": 10}


def bow_points():
    pts = []
    for i in range(13):
        a = math.radians(-70 + 140 * i / 12)
        pts.append((-0.32 * math.cos(a) + 0.12, 0.5 * math.sin(a) / math.sin(math.radians(70))))
    for i in range(12, -1, -1):
        a = math.radians(-70 + 140 * i / 12)
        pts.append((-0.26 * math.cos(a) + 0.12, 0.46 * math.sin(a) / math.sin(math.radians(70))))
    return pts


def skeleton_pose(clip, t, style):
    p = humanoid_pose(clip, t, style)
    if clip in ("attack", "skill"):
        # Raise the bow to aim, draw the string arm back, release, and lower.
        aim = phase(t, 0.0, 0.3) * (1 - phase(t, 0.7, 1.0))
        draw = phase(t, 0.2, 0.5) * (1 - phase(t, 0.52, 0.58))
        p["root"] = (0.08 * draw, 0, 0, 1, 1)
        p["arm_f"] = (0, 0, -90 * aim, 1)
        p["bow"] = (0, 0, 90 * aim, 1)
        p["arm_b"] = (0, 0, -80 * aim + 25 * draw, 1)
        p["head"] = (0, 0, -4 * aim, 1)
    return p


def slime_rig():
    rig = Rig()
    rig.add("body", poly(blob_points(), gradient(0, 0.9, "#9CF07A", "#2E9A3A"), "#185A20"), None, (0, 0))
    rig.add("shine", ellipse(-0.12, 0.66, 0.11, 0.06, "#E8FFE0"), "body", (0, 0))
    rig.add("eye_b", ellipse(0.06, 0.44, 0.06, 0.085, "#FFFFFF", OUT), "body", (0, 0))
    rig.add("pupil_b", ellipse(0.04, 0.43, 0.03, 0.045, "#101018"), "body", (0, 0))
    rig.add("eye_f", ellipse(-0.2, 0.44, 0.065, 0.09, "#FFFFFF", OUT), "body", (0, 0))
    rig.add("pupil_f", ellipse(-0.23, 0.43, 0.032, 0.048, "#101018"), "body", (0, 0))
    rig.add("mouth", poly([(-0.26, 0.28), (-0.06, 0.28), (-0.1, 0.22), (-0.22, 0.22)], "#1E4A1A"), "body", (0, 0))
    rig.size = 1.35
    return rig


def blob_points():
    pts = []
    n = 28
    for i in range(n):
        a = math.pi * 2 * i / n
        x = 0.5 * math.cos(a)
        y = math.sin(a)
        y = 0.45 + (0.45 * y if y > 0 else 0.45 * y * 1.0)
        if y < 0.04:
            y = 0.04 * (1 + 0.2 * math.cos(a * 3))
        pts.append((x * (1.05 if y < 0.3 else 1.0), y))
    # Drop near-duplicates along the flat base.
    clean = []
    for p in pts:
        if not clean or math.hypot(p[0] - clean[-1][0], p[1] - clean[-1][1]) > 0.01:
            clean.append(p)
    return clean


def slime_pose(clip, t):
    if clip == "idle":
        b = math.sin(t * 2 * math.pi)
        return {"root": (0, 0, 0, 1 + 0.06 * b, 1 - 0.07 * b)}
    if clip == "run":
        h = abs(math.sin(t * 2 * math.pi))
        return {"root": (0, 0.22 * h, 6 * math.sin(t * 2 * math.pi), 1 - 0.08 * h + 0.12 * (1 - h) ** 4, 1 + 0.1 * h - 0.15 * (1 - h) ** 4)}
    if clip in ("attack", "skill"):
        big = 1.5 if clip == "skill" else 1.0
        squash = phase(t, 0.0, 0.35)
        leap = phase(t, 0.35, 0.5)
        back = phase(t, 0.6, 1.0)
        sx = 1 + 0.25 * squash * (1 - leap) - 0.15 * leap * (1 - back)
        sy = 1 - 0.3 * squash * (1 - leap) + 0.25 * leap * (1 - back)
        y = 0.4 * big * math.sin(math.pi * phase(t, 0.35, 0.7))
        x = -0.45 * big * leap * (1 - back)
        return {"root": (x, y, 15 * leap * (1 - back), sx * (1 + 0.15 * (big - 1)), sy * (1 + 0.15 * (big - 1)))}
    if clip == "beAttacked":
        k = math.sin(math.pi * min(1.0, t * 1.4)) * (1 - phase(t, 0.6, 1.0))
        return {"root": (0.2 * k, 0, -10 * k, 1 + 0.2 * k, 1 - 0.22 * k)}
    return {}


def slime_clips(rig):
    lengths = {"idle": 36, "run": 20, "attack": 24, "skill": 30, "beAttacked": 14}
    out = {}
    for clip in CLIPS:
        colors = hit_tint if clip == "beAttacked" else (lambda t, n: glow_tint(t, n, {"body"}, (200, 255, 120))) if clip == "skill" else None
        out[clip] = clip_source(rig, lengths[clip], lambda t, c=clip: slime_pose(c, t), colors=colors)
    return out


# ---- flash effects --------------------------------------------------------------------------------------------

def crescent():
    outer, inner = [], []
    for i in range(17):
        a = math.radians(-70 + 140 * i / 16)
        outer.append((-0.9 * math.cos(a), 0.9 * math.sin(a)))
    for i in range(16, -1, -1):
        a = math.radians(-62 + 124 * i / 16)
        inner.append((-0.62 * math.cos(a) - 0.08, 0.78 * math.sin(a)))
    return outer + inner


def star(points, outer, inner):
    return [((outer if i % 2 == 0 else inner) * math.cos(math.pi * i / points + math.pi / 2),
             (outer if i % 2 == 0 else inner) * math.sin(math.pi * i / points + math.pi / 2)) for i in range(points * 2)]


def flash(shapes, frames, tracks):
    parts = []
    for name, keys in tracks:
        parts.append({"shape": name, "keys": keys})
    return {"frameRate": FPS, "shapes": shapes, "sequences": [{"name": "Default", "frames": frames, "parts": parts}]}


def fade_keys(frames, s0, s1, rot0=0, rot1=0, alpha_from=0.45):
    keys = []
    for f in range(0, frames, 2):
        t = f / (frames - 1)
        a = 1 - phase(t, alpha_from, 1.0)
        s = s0 + (s1 - s0) * (1 - (1 - t) ** 2)
        keys.append({"frame": f, "scale": r(s), "rotation": r(rot0 + (rot1 - rot0) * t), "color": "#FFFFFF%02X" % int(255 * a)})
    keys.append({"frame": frames - 1, "scale": s1, "rotation": rot1, "color": "#FFFFFF00"})
    return keys


def slash_clip():
    shapes = [dict(name="arc", **poly(crescent(), {"from": [-0.9, 0], "to": [0.0, 0], "colors": ["#FFFFFF", "#7FE4FF"]})),
              dict(name="core", **poly([(x * 0.7, y * 0.7) for x, y in crescent()], "#FFFFFFD0"))]
    return flash(shapes, 12, [("arc", fade_keys(12, 0.6, 1.15, 50, -40)), ("core", fade_keys(12, 0.5, 1.0, 55, -35, 0.3))])


def burst_clip():
    shapes = [dict(name="rays", **poly(star(8, 0.8, 0.28), {"from": [0, 0.8], "to": [0, -0.8], "colors": ["#FFE070", "#FF6A20"]})),
              dict(name="flare", **ellipse(0, 0, 0.32, 0.32, "#FFF6D0E0", segments=24))]
    return flash(shapes, 14, [("rays", fade_keys(14, 0.3, 1.2, 0, 30)), ("flare", fade_keys(14, 0.4, 1.3, 0, 0, 0.2))])


# ---- images (sprite sheets and bullets) -----------------------------------------------------------------------

def png(width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(bytes(max(0, min(255, int(v))) for v in pixel(x + 0.5, y + 0.5)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")


def cover(d, width=1.0):
    """Coverage of a point at signed distance d from an edge (inside negative), anti-aliased over a pixel."""
    return max(0.0, min(1.0, 0.5 - d / width))


def sheet_image(cell, count, draw):
    def pixel(x, y):
        i = int(x // cell)
        return draw(i / count, x - i * cell - cell / 2, cell / 2 - y, cell / 2)
    return png(cell * count, cell, pixel)


def spark(t, x, y, half):
    """Eight rays shooting out from a white-hot core that burns away."""
    d = math.hypot(x, y) / half
    a = math.atan2(y, x)
    ray = abs(math.cos(a * 4)) ** 6
    reach = 0.35 + 0.6 * t
    inner = max(0.0, reach - 0.45)
    v = cover((d - reach * (0.55 + 0.45 * ray)) * half * 0.8) * (1 - cover((d - inner) * half * 0.8)) * (0.35 + 0.65 * ray)
    core = cover((d - 0.32 * (1 - t)) * half) * (1 - t * 0.8)
    alpha = min(1.0, v * (1.25 - t) + core)
    white = core + (1 - core) * max(0.0, 1 - d)
    return (255, 200 + 55 * white, 70 + 185 * white, 255 * alpha)


def ring(t, x, y, half):
    d = math.hypot(x, y) / half
    a = math.atan2(y, x) + t * 2 * math.pi
    band = cover((abs(d - 0.72) - 0.07) * half)
    dots = 0.0
    for k in range(6):
        b = k * math.pi / 3
        dx, dy = 0.5 * math.cos(b - t * 2 * math.pi), 0.5 * math.sin(b - t * 2 * math.pi)
        dots = max(dots, cover((math.hypot(x / half - dx, y / half - dy) - 0.07) * half))
    glow = 0.5 + 0.5 * math.cos(a * 3)
    alpha = max(band * (0.55 + 0.45 * glow), dots)
    return (140 + 100 * glow, 120 + 60 * dots, 255, 255 * alpha)


def arrow(x, y):
    # 64x16, pointing left (the bullet turns to its flight).
    cy = 8
    shaft = cover(abs(y - cy) - 1.2) * (1 if 12 < x < 56 else 0)
    head = cover(max(abs(y - cy) - (x - 2) * 0.55, x - 14)) if x < 14 else 0
    fletch = cover(abs(abs(y - cy) - 3.5 + (x - 52) * 0.3) - 1.4) if 50 < x < 63 else 0
    if head > 0:
        return (210, 214, 226, 255 * head)
    if fletch > 0:
        return (220, 60, 50, 255 * fletch)
    return (150, 100, 50, 255 * shaft)


def fireball(x, y):
    cx, cy = 20, 24
    dx, dy = (x - cx) / 16, (y - cy) / 16
    tail = max(0.0, dx) * 0.8
    d = math.hypot(dx * (1 - 0.35 * (dx > 0)), dy) - 0.55 - tail * 0.5 * (1 - abs(dy) * 2)
    a = cover(d * 16)
    heat = max(0.0, 1 - math.hypot(dx, dy) * 1.4)
    return (255, 120 + 135 * heat, 30 + 200 * heat ** 2, 255 * a)


# ---- templates ------------------------------------------------------------------------------------------------

def ref(asset, bundle):
    return {"asset": asset, "bundle": bundle}


def role_template(roleid):
    bundle = f"Clips/Character/{roleid}"
    return {
        "name": roleid,
        "components": [
            {"type": "Zanvoria.Engine.Rendering.MeshRenderer"},
            {"type": "Zanvoria.Engine.Clips.VectorClipRenderer", "fields": {"clip": ref(f"{roleid}_idle", bundle)}},
            {"type": "Zanvoria.Engine.Clips.VectorClipController", "fields": {"autoPlay": False, "loopMode": "Loop"}},
            {"type": "ZanClient.Component.CSwf", "fields": {"swfAssets": {c: ref(f"{roleid}_{c}", bundle) for c in CLIPS}}},
        ],
    }


def flash_template(name):
    return {
        "name": name,
        "components": [
            {"type": "Zanvoria.Engine.Rendering.MeshRenderer", "fields": {"sortingLayerName": "Effect"}},
            {"type": "Zanvoria.Engine.Clips.VectorClipRenderer", "fields": {"clip": ref(name, "Clips/Effect")}},
            {"type": "Zanvoria.Engine.Clips.VectorClipController", "fields": {"autoPlay": False, "loopMode": "Once"}},
            {"type": "ZanClient.Component.CSwf"},
        ],
    }


def sprite_effect_template(name, sheet):
    return {
        "name": name,
        "components": [
            {"type": "Zanvoria.Engine.Rendering.SpriteRenderer", "fields": {"sortingLayerName": "Effect"}},
            {"type": "ZanClient.Component.CAnimActor", "fields": {
                "initialAnimation": sheet, "loop": True,
                "animations": [{"name": sheet, "frames": ref(sheet, "Sheets")}]}},
        ],
    }


def bullet_template(name):
    return {
        "name": name,
        "components": [
            {"type": "Zanvoria.Engine.Rendering.SpriteRenderer", "fields": {"sprite": ref(name, "Textures/Bullet"), "sortingLayerName": "Effect"}},
        ],
    }


ROLES = {"1001": swordsman, "1002": mage, "2002": goblin, "2003": skeleton}
FLASHES = {"Flash_Slash": slash_clip, "Flash_Burst": burst_clip}
SHEETS = {"Spark_Hit": spark, "Magic_Ring": ring}
BULLETS = {"Arrow": (64, 16, arrow), "Fireball": (48, 48, fireball)}


def main():
    for roleid, make in ROLES.items():
        rig, style = make()
        pose = skeleton_pose if roleid == "2003" else humanoid_pose
        lengths = {"idle": 40, "run": 20, "attack": 24, "skill": 36, "beAttacked": 14}
        glow = {"1001": {"sword"}, "1002": {"orb", "staff"}, "2002": {"club"}, "2003": {"bow", "glow"}}[roleid]
        for clip in CLIPS:
            colors = hit_tint if clip == "beAttacked" else (lambda t, n, g=glow: glow_tint(t, n, g)) if clip == "skill" else None
            source = clip_source(rig, lengths[clip], lambda t, c=clip: pose(c, t, style), colors=colors)
            write(f"Clips/Character/{roleid}/{roleid}_{clip}.clip.json", dump(source))
        write(f"Prefabs/Character/{roleid}.json", dump(role_template(roleid)))
    slime = slime_rig()
    for clip, source in slime_clips(slime).items():
        write(f"Clips/Character/2001/2001_{clip}.clip.json", dump(source))
    write("Prefabs/Character/2001.json", dump(role_template("2001")))
    for name, make in FLASHES.items():
        write(f"Clips/Effect/{name}.clip.json", dump(make()))
        write(f"Prefabs/Effect/{name}.json", dump(flash_template(name)))
    for name, draw in SHEETS.items():
        write(f"Sheets/{name}.png", sheet_image(64, 8, draw))
        write(f"Sheets/{name}.sheet.json", dump({"image": f"{name}.png", "pixelsPerUnit": 64, "grid": {"width": 64, "height": 64, "count": 8}}))
        write(f"Prefabs/Effect/Sprite_{name}.json", dump(sprite_effect_template(f"Sprite_{name}", name)))
    for name, (w, h, draw) in BULLETS.items():
        write(f"Textures/Bullet/{name}.png", png(w, h, draw))
        write(f"Prefabs/Bullet/{name}.json", dump(bullet_template(name)))


if __name__ == "__main__":
    main()
