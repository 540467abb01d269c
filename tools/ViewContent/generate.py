#!/usr/bin/env python3
"""Writes the view content of units and items under content/Views from the tables below.

The humanoid's body is read from content/Models/Humanoid.json and extended with mount points,
bones and cloth variants; its walking clips are reused and given arm poses per stance. Run it
from the repository root after changing this file: python3 tools/ViewContent/generate.py
"""
import copy
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
OUT = os.path.join(ROOT, "Views")


def write(name, data):
    path = os.path.join(OUT, name + ".json")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def asset(name):
    return {"$asset": name}


def template(name):
    return {"$template": name}


def material(name, color, gloss=0.0, **extra):
    data = {"$type": "Material", "BaseColor": color, "Glossiness": gloss}
    data.update(extra)
    write("Materials/" + name, data)
    return asset("Views/Materials/" + name)


# Shared materials: vertex-coloured models take their colours from their parts.
PAINTED = material("Painted", "#ffffff", 0.25)
METAL = material("Metal", "#ffffff", 0.7)
SKIN = asset("Models/Materials/HumanoidSkin")


def shape(kind, color=None, center=None, rotation=None, **fields):
    s = {"$type": kind}
    s.update(fields)
    if center:
        s["Center"] = center
    if rotation:
        s["Rotation"] = rotation
    if color:
        s["Color"] = color
    return s


def box(size, color, center=None, rotation=None):
    return shape("BoxShape", color, center, rotation, Size=size)


def sphere(radius, color, center=None, segments=10, rings=7):
    return shape("SphereShape", color, center, None, Radius=radius, Segments=segments, Rings=rings)


def cyl(radius, height, color, center=None, rotation=None, segments=10):
    return shape("CylinderShape", color, center, rotation, Radius=radius, Height=height, Segments=segments)


def cone(radius, height, color, center=None, rotation=None, segments=10):
    return shape("ConeShape", color, center, rotation, Radius=radius, Height=height, Segments=segments)


def capsule(radius, height, color, center=None, rotation=None):
    return shape("CapsuleShape", color, center, rotation, Radius=radius, Height=height, Segments=10, CapRings=3)


def renderer(parts, mat=PAINTED, shadows=True):
    s = parts[0] if len(parts) == 1 else {"$type": "CompositeShape", "Parts": parts}
    r = {"$type": "MeshRenderer", "Shape": s, "Material": mat}
    if not shadows:
        r["CastShadows"] = False
    return r


def node(name, position=None, rotation=None, components=None, children=None, **extra):
    n = {"name": name}
    if position:
        n["position"] = position
    if rotation:
        n["rotation"] = rotation
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    n.update(extra)
    return n


def tmpl(root):
    return {"$type": "Template", "root": root}


# ---------------------------------------------------------------- weapons and items

STEEL, DARK, WOOD, LEATHER, GOLD = "#c9ced6", "#4a4d52", "#7a5230", "#5b3a22", "#d8b040"

WEAPON_MODELS = {
    # Grip at the origin, the business end along +y.
    "Sword": ([
        sphere(0.025, DARK, [0, -0.01, 0]),
        cyl(0.017, 0.14, LEATHER, [0, 0.06, 0]),
        box([0.17, 0.025, 0.04], DARK, [0, 0.14, 0]),
        box([0.05, 0.66, 0.012], STEEL, [0, 0.48, 0]),
        box([0.03, 0.06, 0.011], STEEL, [0, 0.82, 0], [0, 0, 0.383, 0.924]),
    ], METAL),
    "TwoHandedAxe": ([
        cyl(0.022, 1.05, WOOD, [0, 0.4, 0]),
        box([0.26, 0.2, 0.025], STEEL, [0.12, 0.82, 0]),
        box([0.05, 0.26, 0.03], STEEL, [0.25, 0.82, 0]),
        box([0.08, 0.06, 0.03], DARK, [-0.05, 0.82, 0]),
    ], METAL),
    "Spear": ([
        cyl(0.018, 1.9, WOOD, [0, 0.6, 0]),
        cone(0.035, 0.22, STEEL, [0, 1.6, 0]),
        cyl(0.024, 0.05, DARK, [0, 1.56, 0]),
    ], METAL),
    "Daggers": ([
        cyl(0.014, 0.09, LEATHER, [0, 0.03, 0]),
        box([0.08, 0.015, 0.025], DARK, [0, 0.08, 0]),
        box([0.03, 0.24, 0.008], STEEL, [0, 0.2, 0]),
        cyl(0.014, 0.09, LEATHER, [0.08, 0.03, 0.05]),
        box([0.08, 0.015, 0.025], DARK, [0.08, 0.08, 0.05]),
        box([0.03, 0.24, 0.008], STEEL, [0.08, 0.2, 0.05]),
    ], METAL),
    # A round shield facing +z.
    "Shield": ([
        cyl(0.3, 0.035, "#8b2a20", [0, 0, 0.02], [0.7071, 0, 0, 0.7071], 18),
        cyl(0.31, 0.02, DARK, [0, 0, 0.005], [0.7071, 0, 0, 0.7071], 18),
        sphere(0.07, STEEL, [0, 0, 0.045]),
        box([0.05, 0.58, 0.01], GOLD, [0, 0, 0.04]),
    ], METAL),
    # The bow stands along y, held at its middle.
    "Bow": ([
        cyl(0.02, 0.16, LEATHER),
        box([0.028, 0.62, 0.022], WOOD, [0, 0.36, -0.05], [0.13, 0, 0, 0.991]),
        box([0.028, 0.62, 0.022], WOOD, [0, -0.36, -0.05], [-0.13, 0, 0, 0.991]),
        box([0.006, 1.3, 0.006], "#e8e0c8", [0, 0, -0.14]),
    ], PAINTED),
    "Crossbow": ([
        box([0.06, 0.62, 0.06], WOOD, [0, 0.2, 0]),
        box([0.66, 0.035, 0.04], DARK, [0, 0.46, 0]),
        box([0.6, 0.006, 0.006], "#e8e0c8", [0, 0.4, 0]),
        box([0.03, 0.08, 0.04], DARK, [0, -0.02, 0.04]),
    ], METAL),
    "Helmet": ([
        sphere(0.122, STEEL, [0, 0.045, -0.005], 14, 8),
        cyl(0.128, 0.025, DARK, [0, 0.0, -0.005], None, 14),
        box([0.02, 0.09, 0.02], DARK, [0, -0.01, 0.12]),
    ], METAL),
    # Shells fly along +z.
    "Arrows": ([
        cyl(0.006, 0.7, WOOD, [0, 0, -0.1], [0.7071, 0, 0, 0.7071], 6),
        cone(0.016, 0.06, STEEL, [0, 0, 0.25], [0.7071, 0, 0, 0.7071], 6),
        box([0.002, 0.03, 0.1], "#e8e8e8", [0, 0, -0.4]),
    ], PAINTED),
    "Bolts": ([
        cyl(0.008, 0.38, WOOD, [0, 0, 0], [0.7071, 0, 0, 0.7071], 6),
        cone(0.018, 0.05, STEEL, [0, 0, 0.21], [0.7071, 0, 0, 0.7071], 6),
    ], PAINTED),
    "SpiderSpit": ([
        sphere(0.06, "#9bd43a", None, 8, 6),
        sphere(0.035, "#c8f060", [0, 0, -0.07], 6, 4),
    ], material("Spit", "#ffffff", 0.6, Emission="#2a4a08")),
}

for name, (parts, mat) in WEAPON_MODELS.items():
    write("Items/" + name + "Model", tmpl(node(name + "Model", components=[{"$type": "WeaponView"}, renderer(parts, mat)])))

# Loose items: how each lies on the ground (a weapon model laid down, or a small model of its own).
LYING = [0.7071, 0, 0, 0.7071]
LOOSE = {
    "Sword": ("Sword", [0, 0.03, -0.35], [90, 0, 0]),
    "TwoHandedAxe": ("TwoHandedAxe", [0, 0.04, -0.45], [90, 20, 0]),
    "Spear": ("Spear", [0, 0.03, -0.8], [90, 0, 0]),
    "Daggers": ("Daggers", [0, 0.02, -0.1], [90, 30, 0]),
    "Shield": ("Shield", [0, 0.05, 0], [-80, 0, 0]),
    "Bow": ("Bow", [0, 0.05, 0], [0, 0, 90]),
    "Crossbow": ("Crossbow", [0, 0.06, -0.2], [90, 0, 0]),
    "Helmet": ("Helmet", [0, 0.09, 0], None),
    "Arrows": ("Arrows", [0, 0.03, 0], [0, 30, 0]),
    "Bolts": ("Bolts", [0, 0.03, 0], [0, -20, 0]),
    "SpiderSpit": ("SpiderSpit", [0, 0.06, 0], None),
}
OWN = {
    "Apple": [sphere(0.055, "#c8281e", [0, 0.055, 0]), cyl(0.006, 0.04, WOOD, [0, 0.12, 0], None, 5),
              box([0.03, 0.005, 0.015], "#3f8f2a", [0.018, 0.12, 0])],
    "Coins": [cyl(0.03, 0.012, GOLD, [0, 0.006, 0], None, 10), cyl(0.03, 0.012, GOLD, [0.015, 0.018, 0.01], None, 10),
              cyl(0.03, 0.012, GOLD, [-0.04, 0.006, 0.03], None, 10)],
    "RatTail": [capsule(0.012, 0.22, "#d89a9a", [0, 0.012, 0], [0.7071, 0, 0, 0.7071]),
                capsule(0.009, 0.16, "#d89a9a", [0.06, 0.01, 0.16], [0.5, 0.5, 0.5, 0.5])],
    "Torch": [cyl(0.022, 0.5, WOOD, [0, 0.022, 0], [0, 0, 0.7071, 0.7071]),
              cyl(0.04, 0.12, "#2a2420", [0.28, 0.04, 0], [0, 0, 0.7071, 0.7071])],
    "BoneAmulet": [box([0.02, 0.06, 0.012], "#ece4cc", [0, 0.006, 0], LYING),
                   cyl(0.06, 0.004, "#3a2c22", [0, 0.002, -0.05], None, 12)],
    "CopperBracelet": [cyl(0.045, 0.025, "#c0703a", [0, 0.012, 0], None, 12)],
    "SilverRing": [cyl(0.018, 0.008, "#e0e4ea", [0, 0.004, 0], None, 10), sphere(0.008, "#4a8ae0", [0, 0.01, 0.018], 6, 4)],
    "LinenShirt": [box([0.34, 0.05, 0.26], "#d8cfb8", [0, 0.025, 0]), box([0.12, 0.03, 0.1], "#c8bfa8", [0.12, 0.06, 0.05])],
    "LeatherArmor": [box([0.38, 0.07, 0.3], "#6b4526", [0, 0.035, 0]), box([0.4, 0.02, 0.04], "#3a2614", [0, 0.075, 0.06]),
                     box([0.4, 0.02, 0.04], "#3a2614", [0, 0.075, -0.06])],
}


def loose_view(name, children):
    return tmpl(node(name, components=[{"$type": "ObjectView"}], children=children))


for item, (model, pos, rot) in LOOSE.items():
    child = {"$template": "Views/Items/" + model + "Model", "name": "Model", "position": pos}
    if rot:
        child["rotation"] = rot
    write("Items/" + item, loose_view(item, [child]))
for item, parts in OWN.items():
    write("Items/" + item, loose_view(item, [node("Model", components=[renderer(parts)])]))

# ---------------------------------------------------------------- effects


def burst(name, colour, count, size, speed, duration):
    mat = material("Effect" + name, colour, 0.0, Unlit=True)
    parts = []
    for i in range(count):
        # Spread on a loose spiral so every part flies its own way.
        a = i * 2.399963
        y = 1.0 - 2.0 * (i + 0.5) / count
        r = max(0.0, 1.0 - y * y) ** 0.5
        d = [round(r * __import__("math").cos(a) * 0.05, 4), round(abs(y) * 0.05 + 0.01, 4), round(r * __import__("math").sin(a) * 0.05, 4)]
        parts.append(node("Part%d" % i, d, components=[renderer([sphere(size, None, None, 6, 4)], mat, shadows=False)]))
    write("Effects/" + name, tmpl(node(name, components=[{"$type": "HitFlash", "Duration": duration, "Speed": speed}], children=parts)))
    return template("Views/Effects/" + name)


HIT_SMALL = burst("HitSmall", "#ffd27a", 5, 0.035, 1.2, 0.3)
HIT_BIG = burst("HitBig", "#ff8a3a", 8, 0.05, 1.8, 0.45)
HIT_BLOOD = burst("HitBlood", "#b0141c", 10, 0.045, 1.6, 0.6)
HIT_EFFECTS = [
    {"Prefab": HIT_BLOOD, "MinDamagePercent": 0.3, "LifeTime": 0.6},
    {"Prefab": HIT_BIG, "MinDamagePercent": 0.1, "LifeTime": 0.45},
    {"Prefab": HIT_SMALL, "MinDamagePercent": 0, "LifeTime": 0.3},
]

# ---------------------------------------------------------------- animation


def curve(path, rotations=None, positions=None):
    c = {"Path": path}
    if rotations:
        c["Rotations"] = [[round(v, 4) for v in k] for k in rotations]
    if positions:
        c["Positions"] = [[round(v, 4) for v in k] for k in positions]
    return c


def keys(length, frames):
    """[(share of the length, x, y, z), ...] to keys in seconds."""
    return [[f[0] * length] + list(f[1:]) for f in frames]


def clip(folder, name, length, loop, poses):
    """poses: {path: {"r": [(share, x, y, z), ...], "p": [...]}}"""
    curves = []
    for path, p in poses.items():
        curves.append(curve(path, keys(length, p["r"]) if "r" in p else None, keys(length, p["p"]) if "p" in p else None))
    write("Animation/%s/%s" % (folder, name), {"$type": "AnimationClip", "Length": round(length, 4), "Loop": loop, "Curves": curves})
    return asset("Views/Animation/%s/%s" % (folder, name))


def hold(x, y=0, z=0):
    return {"r": [(0, x, y, z), (1, x, y, z)]}


def rot(*frames):
    return {"r": list(frames)}


def pos(*frames):
    return {"p": list(frames)}


def both(r, p):
    return {"r": r["r"], "p": p["p"]}


def controller(folder, loco, actions, exit_share=0.85):
    """loco: [(state, move states it stands for, blend or clip)]; actions: [(trigger, clip, may exit)]."""
    params = [{"Name": "Forward", "Type": 0}, {"Name": "MoveState", "Type": 0}]
    states, transitions = [], []
    for name, _, motion in loco:
        st = {"Name": name}
        st.update(motion)
        states.append(st)

    def enter(source, exit_time=None, duration=0.2):
        # One transition per locomotion state, by the move state it stands for.
        for name, values, _ in loco:
            for v in values:
                t = {"From": source, "To": name, "Duration": duration,
                     "Conditions": [{"Parameter": "MoveState", "Mode": 2, "Threshold": v}]}
                if exit_time is not None:
                    t["HasExitTime"] = True
                    t["ExitTime"] = exit_time
                if name != source:
                    transitions.append(t)

    # Short fades between stances, so that an action's trigger (which waits for a fade to end) starts soon.
    for name, _, _ in loco:
        enter(name, None, 0.12)
    for trigger, motion, may_exit in actions:
        params.append({"Name": trigger, "Type": 1})
        states.append({"Name": trigger, "Clip": motion})
        transitions.append({"From": "Any", "To": trigger, "Trigger": trigger, "Duration": 0.1, "CanTransitionToSelf": True})
        if may_exit:
            enter(trigger, exit_share, 0.2)
    data = {"$type": "AnimatorController", "Parameters": params, "DefaultState": loco[0][0], "States": states, "Transitions": transitions}
    write("Animation/%s/Controller" % folder, data)
    return asset("Views/Animation/%s/Controller" % folder)


def forward_blend(back, idle, walk, run, walk_at=0.45):
    children = [{"Clip": idle, "Threshold": 0}, {"Clip": walk, "Threshold": walk_at}, {"Clip": run, "Threshold": 1}]
    if back:
        children.insert(0, {"Clip": back, "Threshold": -1})
    return {"Blend": {"Parameter": "Forward", "Children": children}}


def durations(actions_asset):
    with open(os.path.join(ROOT, actions_asset + ".json")) as f:
        data = json.load(f)
    return {a["Data"]["AnimatorTrigger"]: a["Data"]["Duration"] for a in data["Actions"]}

# ---------------------------------------------------------------- the humanoid

HIPS = "Hips"
SPINE = "Hips/Spine"
CHEST = "Hips/Spine/Chest"
HEAD = "Hips/Spine/Chest/Neck/Head"
UA_L, UA_R = CHEST + "/UpperArm_L", CHEST + "/UpperArm_R"
LA_L, LA_R = UA_L + "/LowerArm_L", UA_R + "/LowerArm_R"
UL_L, UL_R = "Hips/UpperLeg_L", "Hips/UpperLeg_R"
LL_L, LL_R = UL_L + "/LowerLeg_L", UL_R + "/LowerLeg_R"
STAND = 0.95

# Arms held still per stance (upper and lower arm, left and right); negative x raises an arm forward.
STANCES = {
    "OneHand": {UA_R: (-30, 0, 12), LA_R: (-60, 0, 0), UA_L: (-12, 0, -10), LA_L: (-35, 0, 0)},
    "TwoHand": {UA_R: (-42, 0, -12), LA_R: (-48, 0, 0), UA_L: (-50, 0, 18), LA_L: (-45, 0, 0)},
    "Bow": {UA_L: (-78, 0, 4), LA_L: (-4, 0, 0), UA_R: (-20, 0, 8), LA_R: (-40, 0, 0)},
    "Crossbow": {UA_R: (-48, 0, -8), LA_R: (-55, 0, 0), UA_L: (-62, 0, 16), LA_L: (-30, 0, 0)},
    "Fists": {UA_R: (-28, 0, 14), LA_R: (-118, 0, 0), UA_L: (-28, 0, -14), LA_L: (-118, 0, 0)},
}

with open(os.path.join(ROOT, "Models/Humanoid.json")) as f:
    HUMANOID_MODEL = json.load(f)
BASE_CLIPS = {}
for base in ["WalkBack", "Idle", "Walk", "Run"]:
    with open(os.path.join(ROOT, "Animation/Humanoid/%s.json" % base)) as f:
        BASE_CLIPS[base] = json.load(f)


def stance_clip(stance, base):
    """A walking clip of the body with the arms held as the stance holds them."""
    src = BASE_CLIPS[base]
    arms = STANCES[stance]
    curves = [c for c in src["Curves"] if c["Path"] not in arms]
    for path, (x, y, z) in arms.items():
        curves.append(curve(path, [[0, x, y, z], [src["Length"], x, y, z]]))
    write("Animation/Humanoid/%s%s" % (stance, base), {"$type": "AnimationClip", "Length": src["Length"], "Loop": True, "Curves": curves})
    return asset("Views/Animation/Humanoid/%s%s" % (stance, base))


def stance_blend(stance):
    return forward_blend(*[stance_clip(stance, b) for b in ["WalkBack", "Idle", "Walk", "Run"]])


def arms_of(stance):
    return {p: hold(*v) for p, v in STANCES[stance].items()}


H = durations("Actions/Humanoid")
HC = "Humanoid"


def hclip(trigger, poses, loop=False):
    return clip(HC, trigger, H[trigger], loop, poses)


def swing(trigger, arm_frames, lower_frames, chest_frames, extra=None, two_handed=False):
    poses = {UA_R: rot(*arm_frames), LA_R: rot(*lower_frames), CHEST: rot(*chest_frames)}
    if two_handed:
        # The left hand follows the right one on the haft.
        poses[UA_L] = rot(*[(t, x, -y, -z + 20) for (t, x, y, z) in arm_frames])
        poses[LA_L] = rot(*lower_frames)
    else:
        poses[UA_L] = hold(-12, 0, -10)
        poses[LA_L] = hold(-35)
    poses.update(extra or {})
    return hclip(trigger, poses)


LUNGE = {HIPS: pos((0, 0, STAND, 0), (0.45, 0, STAND - 0.08, 0.08), (1, 0, STAND, 0)),
         UL_L: rot((0, 0, 0, 0), (0.45, -30, 0, 0), (1, 0, 0, 0)), LL_L: rot((0, 0, 0, 0), (0.45, 30, 0, 0), (1, 0, 0, 0)),
         UL_R: rot((0, 0, 0, 0), (0.45, 15, 0, 0), (1, 0, 0, 0))}

actions = [
    ("Attack1H_A", swing("Attack1H_A", [(0, -30, 0, 12), (0.35, -155, 0, 25), (0.6, -45, 0, -25), (1, -30, 0, 12)],
                         [(0, -60, 0, 0), (0.35, -40, 0, 0), (0.6, -10, 0, 0), (1, -60, 0, 0)],
                         [(0, 0, 0, 0), (0.35, -5, -25, 0), (0.6, 10, 30, 0), (1, 0, 0, 0)]), True),
    ("Attack1H_B", swing("Attack1H_B", [(0, -30, 0, 12), (0.35, -80, 0, 75), (0.6, -85, 0, -35), (1, -30, 0, 12)],
                         [(0, -60, 0, 0), (0.35, -30, 0, 0), (0.6, -5, 0, 0), (1, -60, 0, 0)],
                         [(0, 0, 0, 0), (0.35, 0, 35, 0), (0.6, 0, -35, 0), (1, 0, 0, 0)]), True),
    ("Power1H_A", swing("Power1H_A", [(0, -30, 0, 12), (0.4, -175, 0, 10), (0.62, -30, 0, -10), (1, -30, 0, 12)],
                        [(0, -60, 0, 0), (0.4, -50, 0, 0), (0.62, 0, 0, 0), (1, -60, 0, 0)],
                        [(0, 0, 0, 0), (0.4, -12, -15, 0), (0.62, 25, 10, 0), (1, 0, 0, 0)], LUNGE), True),
    ("Power1H_B", swing("Power1H_B", [(0, -30, 0, 12), (0.4, -90, 0, 95), (0.62, -90, 0, -50), (1, -30, 0, 12)],
                        [(0, -60, 0, 0), (0.4, -20, 0, 0), (0.62, 0, 0, 0), (1, -60, 0, 0)],
                        [(0, 0, 0, 0), (0.4, 0, 50, 0), (0.62, 5, -50, 0), (1, 0, 0, 0)], LUNGE), True),
    ("Attack2H_A", swing("Attack2H_A", [(0, -42, 0, -12), (0.4, -160, 0, 10), (0.65, -40, 0, -30), (1, -42, 0, -12)],
                         [(0, -48, 0, 0), (0.4, -40, 0, 0), (0.65, -10, 0, 0), (1, -48, 0, 0)],
                         [(0, 0, 0, 0), (0.4, -8, -20, 0), (0.65, 18, 25, 0), (1, 0, 0, 0)], None, True), True),
    ("Attack2H_B", swing("Attack2H_B", [(0, -42, 0, -12), (0.4, -85, 0, 60), (0.65, -85, 0, -45), (1, -42, 0, -12)],
                         [(0, -48, 0, 0), (0.4, -25, 0, 0), (0.65, -5, 0, 0), (1, -48, 0, 0)],
                         [(0, 0, 0, 0), (0.4, 0, 45, 0), (0.65, 0, -40, 0), (1, 0, 0, 0)], None, True), True),
    ("Power2H_A", swing("Power2H_A", [(0, -42, 0, -12), (0.45, -178, 0, 0), (0.65, -25, 0, -15), (1, -42, 0, -12)],
                        [(0, -48, 0, 0), (0.45, -55, 0, 0), (0.65, 0, 0, 0), (1, -48, 0, 0)],
                        [(0, 0, 0, 0), (0.45, -15, -10, 0), (0.65, 30, 10, 0), (1, 0, 0, 0)], LUNGE, True), True),
    ("Power2H_B", swing("Power2H_B", [(0, -42, 0, -12), (0.45, -90, 0, 90), (0.65, -90, 0, -60), (1, -42, 0, -12)],
                        [(0, -48, 0, 0), (0.45, -20, 0, 0), (0.65, 0, 0, 0), (1, -48, 0, 0)],
                        [(0, 0, 0, 0), (0.45, 0, 60, 0), (0.65, 5, -60, 0), (1, 0, 0, 0)], LUNGE, True), True),
]


def punch(trigger, upper, lower, other_upper, other_lower, chest_yaw):
    return hclip(trigger, {
        upper: rot((0, -28, 0, 14 if upper == UA_R else -14), (0.35, -88, 0, 0), (0.55, -85, 0, 0), (1, -28, 0, 14 if upper == UA_R else -14)),
        lower: rot((0, -118, 0, 0), (0.35, -5, 0, 0), (0.55, -10, 0, 0), (1, -118, 0, 0)),
        other_upper: hold(-28, 0, -14 if upper == UA_R else 14), other_lower: hold(-118),
        CHEST: rot((0, 0, 0, 0), (0.35, 0, chest_yaw, 0), (1, 0, 0, 0))})


def kick(trigger, upper, lower, other):
    return hclip(trigger, {
        upper: rot((0, 0, 0, 0), (0.25, -40, 0, 0), (0.45, -85, 0, 0), (0.7, -30, 0, 0), (1, 0, 0, 0)),
        lower: rot((0, 0, 0, 0), (0.25, 80, 0, 0), (0.45, 5, 0, 0), (0.7, 40, 0, 0), (1, 0, 0, 0)),
        other: rot((0, 0, 0, 0), (0.45, 10, 0, 0), (1, 0, 0, 0)),
        SPINE: rot((0, 0, 0, 0), (0.45, -15, 0, 0), (1, 0, 0, 0)),
        UA_R: hold(-28, 0, 25), LA_R: hold(-100), UA_L: hold(-28, 0, -25), LA_L: hold(-100)})


def dodge(trigger, lean, shift):
    x, z = lean
    return hclip(trigger, {
        HIPS: both(rot((0, 0, 0, 0), (0.4, x, 0, z), (1, 0, 0, 0)),
                   pos((0, 0, STAND, 0), (0.4, shift[0], STAND - 0.25, shift[1]), (1, 0, STAND, 0))),
        UL_L: rot((0, 0, 0, 0), (0.4, -55, 0, 0), (1, 0, 0, 0)), LL_L: rot((0, 0, 0, 0), (0.4, 80, 0, 0), (1, 0, 0, 0)),
        UL_R: rot((0, 0, 0, 0), (0.4, -40, 0, 0), (1, 0, 0, 0)), LL_R: rot((0, 0, 0, 0), (0.4, 70, 0, 0), (1, 0, 0, 0)),
        UA_R: hold(-40, 0, 30), UA_L: hold(-40, 0, -30)})


def crouch(trigger, depth, at):
    return hclip(trigger, {
        HIPS: pos((0, 0, STAND - depth * 0.6, 0), (at, 0, STAND - depth, 0), (1, 0, STAND, 0)),
        UL_L: rot((0, -50 * depth / 0.3, 0, 0), (at, -70 * depth / 0.3, 0, 0), (1, 0, 0, 0)),
        UL_R: rot((0, -50 * depth / 0.3, 0, 0), (at, -70 * depth / 0.3, 0, 0), (1, 0, 0, 0)),
        LL_L: rot((0, 80 * depth / 0.3, 0, 0), (at, 110 * depth / 0.3, 0, 0), (1, 0, 0, 0)),
        LL_R: rot((0, 80 * depth / 0.3, 0, 0), (at, 110 * depth / 0.3, 0, 0), (1, 0, 0, 0)),
        SPINE: rot((0, 20, 0, 0), (at, 30, 0, 0), (1, 0, 0, 0)),
        UA_R: rot((0, -30, 0, 20), (1, 0, 0, 5)), UA_L: rot((0, -30, 0, -20), (1, 0, 0, -5))})


def climb(trigger):
    return hclip(trigger, {
        UA_R: rot((0, 0, 0, 5), (0.2, -170, 0, 5), (0.5, -120, 0, 10), (0.8, -40, 0, 10), (1, 0, 0, 5)),
        UA_L: rot((0, 0, 0, -5), (0.3, -170, 0, -5), (0.6, -110, 0, -10), (0.85, -40, 0, -10), (1, 0, 0, -5)),
        LA_R: rot((0, 0, 0, 0), (0.5, -60, 0, 0), (1, 0, 0, 0)), LA_L: rot((0, 0, 0, 0), (0.6, -60, 0, 0), (1, 0, 0, 0)),
        UL_L: rot((0, 0, 0, 0), (0.45, -80, 0, 0), (0.8, -20, 0, 0), (1, 0, 0, 0)),
        LL_L: rot((0, 0, 0, 0), (0.45, 100, 0, 0), (0.8, 20, 0, 0), (1, 0, 0, 0)),
        UL_R: rot((0, 0, 0, 0), (0.6, -50, 0, 0), (1, 0, 0, 0)), LL_R: rot((0, 0, 0, 0), (0.6, 80, 0, 0), (1, 0, 0, 0)),
        SPINE: rot((0, 0, 0, 0), (0.5, 25, 0, 0), (1, 0, 0, 0))})


def recoil(trigger, strength):
    return hclip(trigger, {
        SPINE: rot((0, 0, 0, 0), (0.25, -18 * strength, 0, 0), (1, 0, 0, 0)),
        CHEST: rot((0, 0, 0, 0), (0.25, -10 * strength, 12 * strength, 0), (1, 0, 0, 0)),
        HEAD: rot((0, 0, 0, 0), (0.2, -20 * strength, 0, 0), (1, 0, 0, 0)),
        UA_R: rot((0, 0, 0, 5), (0.25, -20, 0, 25 * strength), (1, 0, 0, 5)),
        UA_L: rot((0, 0, 0, -5), (0.25, -20, 0, -25 * strength), (1, 0, 0, -5)),
        HIPS: pos((0, 0, STAND, 0), (0.3, 0, STAND - 0.05 * strength, -0.1 * strength), (1, 0, STAND, 0))})


def stance_change(trigger, reach, stance):
    end = STANCES[stance] if stance else {UA_R: (0, 0, 5), LA_R: (-10, 0, 0), UA_L: (0, 0, -5), LA_L: (-10, 0, 0)}
    poses = {}
    for path in [UA_R, LA_R, UA_L, LA_L]:
        x, y, z = end.get(path, (0, 0, 0))
        mid = reach.get(path, (x, y, z))
        poses[path] = rot((0, 0, 0, 0), (0.45, *mid), (1, x, y, z))
    return hclip(trigger, poses)


BACK_REACH = {UA_R: (-165, 0, -15), LA_R: (-70, 0, 0)}
HIP_REACH = {UA_R: (10, 0, -25), LA_R: (-40, 0, 0)}
LEFT_BACK_REACH = {UA_L: (-165, 0, 15), LA_L: (-70, 0, 0), UA_R: (-20, 0, 5)}

DEATH = hclip("FatalHit", {
    HIPS: both(rot((0, 0, 0, 0), (0.35, -25, 0, 5), (0.7, -88, 0, 10), (1, -90, 0, 10)),
               pos((0, 0, STAND, 0), (0.35, 0, 0.75, -0.15), (0.7, 0, 0.2, -0.45), (1, 0, 0.16, -0.5))),
    UL_L: rot((0, 0, 0, 0), (0.35, -30, 0, 0), (1, -10, 0, -15)), LL_L: rot((0, 0, 0, 0), (0.35, 40, 0, 0), (1, 10, 0, 0)),
    UL_R: rot((0, 0, 0, 0), (0.35, -50, 0, 0), (1, -25, 0, 10)), LL_R: rot((0, 0, 0, 0), (0.35, 60, 0, 0), (1, 30, 0, 0)),
    UA_R: rot((0, 0, 0, 5), (0.5, -60, 0, 40), (1, -10, 0, 75)), UA_L: rot((0, 0, 0, -5), (0.5, -60, 0, -40), (1, -10, 0, -80)),
    HEAD: rot((0, 0, 0, 0), (0.7, -15, 0, 0), (1, 5, 25, 0))})

actions += [
    ("Punch_A", punch("Punch_A", UA_R, LA_R, UA_L, LA_L, -25), True),
    ("Punch_B", punch("Punch_B", UA_L, LA_L, UA_R, LA_R, 25), True),
    ("Kick_A", kick("Kick_A", UL_R, LL_R, UL_L), True),
    ("Kick_B", kick("Kick_B", UL_L, LL_L, UL_R), True),
    ("ShootBow_A", hclip("ShootBow_A", {**arms_of("Bow"), UA_R: rot((0, -20, 0, 8), (0.2, -85, 0, -10), (0.6, -88, 0, 30), (0.7, -80, 0, 40), (1, -20, 0, 8)),
                                      LA_R: rot((0, -40, 0, 0), (0.2, -40, 0, 0), (0.6, -150, 0, 0), (0.7, -120, 0, 0), (1, -40, 0, 0)),
                                      CHEST: rot((0, 0, 0, 0), (0.5, 0, -30, 0), (1, 0, 0, 0))}), True),
    ("ShootCrossbow_A", hclip("ShootCrossbow_A", {**{p: rot((0, *v), (0.5, *v), (0.58, v[0] - 18, v[1], v[2]), (1, *v)) for p, v in STANCES["Crossbow"].items()},
                                                CHEST: rot((0, 0, 0, 0), (0.55, 0, 0, 0), (0.6, -8, 0, 0), (1, 0, 0, 0))}), True),
    ("DodgeRight", dodge("DodgeRight", (0, -25), (0.25, 0)), True),
    ("DodgeLeft", dodge("DodgeLeft", (0, 25), (-0.25, 0)), True),
    ("DodgeForward", dodge("DodgeForward", (35, 0), (0, 0.2)), True),
    ("DodgeBack", dodge("DodgeBack", (-20, 0), (0, -0.2)), True),
    ("Jump", crouch("Jump", 0.25, 0.35), True),
    ("Landing", crouch("Landing", 0.15, 0.2), True),
    ("LandingHard", crouch("LandingHard", 0.35, 0.3), True),
    ("Climb", climb("Climb"), True),
    ("ClimbBig", climb("ClimbBig"), True),
    ("Hit", recoil("Hit", 1.0), True),
    ("BigHit", recoil("BigHit", 2.0), True),
    ("FatalHit", DEATH, False),
    ("BlockBySword", hclip("BlockBySword", {UA_R: rot((0, -30, 0, 12), (0.3, -95, 0, -30), (0.75, -95, 0, -30), (1, -30, 0, 12)),
                                          LA_R: rot((0, -60, 0, 0), (0.3, -30, 0, 0), (0.75, -30, 0, 0), (1, -60, 0, 0)),
                                          UA_L: hold(-12, 0, -10), LA_L: hold(-35)}), True),
    ("BlockByShield", hclip("BlockByShield", {UA_L: rot((0, -12, 0, -10), (0.3, -70, 0, 15), (0.75, -70, 0, 15), (1, -12, 0, -10)),
                                            LA_L: rot((0, -35, 0, 0), (0.3, -70, 0, 0), (0.75, -70, 0, 0), (1, -35, 0, 0)),
                                            UA_R: hold(-30, 0, 12), LA_R: hold(-60)}), True),
    ("PickUp", hclip("PickUp", {SPINE: rot((0, 0, 0, 0), (0.45, 55, 0, 0), (1, 0, 0, 0)),
                               HIPS: pos((0, 0, STAND, 0), (0.45, 0, STAND - 0.2, -0.08), (1, 0, STAND, 0)),
                               UL_L: rot((0, 0, 0, 0), (0.45, -45, 0, 0), (1, 0, 0, 0)), LL_L: rot((0, 0, 0, 0), (0.45, 70, 0, 0), (1, 0, 0, 0)),
                               UL_R: rot((0, 0, 0, 0), (0.45, -45, 0, 0), (1, 0, 0, 0)), LL_R: rot((0, 0, 0, 0), (0.45, 70, 0, 0), (1, 0, 0, 0)),
                               UA_R: rot((0, 0, 0, 5), (0.45, -70, 0, 0), (1, 0, 0, 5))}), True),
    ("Drop", hclip("Drop", {UA_R: rot((0, 0, 0, 5), (0.4, -60, 0, 10), (1, 0, 0, 5)), LA_R: rot((0, 0, 0, 0), (0.4, -30, 0, 0), (1, 0, 0, 0)),
                           SPINE: rot((0, 0, 0, 0), (0.4, 20, 0, 0), (1, 0, 0, 0))}), True),
    ("IdleToMeleeFighting", stance_change("IdleToMeleeFighting", {}, "Fists"), True),
    ("IdleToMeleeOneHand", stance_change("IdleToMeleeOneHand", HIP_REACH, "OneHand"), True),
    ("IdleToMeleeTwoHand", stance_change("IdleToMeleeTwoHand", BACK_REACH, "TwoHand"), True),
    ("IdleToRangeBow", stance_change("IdleToRangeBow", LEFT_BACK_REACH, "Bow"), True),
    ("IdleToRangeCrossbow", stance_change("IdleToRangeCrossbow", BACK_REACH, "Crossbow"), True),
    ("MeleeFightingToIdle", stance_change("MeleeFightingToIdle", {}, None), True),
    ("MeleeOneHandToIdle", stance_change("MeleeOneHandToIdle", HIP_REACH, None), True),
    ("MeleeTwoHandToIdle", stance_change("MeleeTwoHandToIdle", BACK_REACH, None), True),
    ("RangeBowToIdle", stance_change("RangeBowToIdle", LEFT_BACK_REACH, None), True),
    ("RangeCrossbowToIdle", stance_change("RangeCrossbowToIdle", BACK_REACH, None), True),
]
# The second variants of the shots play the first ones' motion at their own length.
for second, first in [("ShootBow_B", "ShootBow_A"), ("ShootCrossbow_B", "ShootCrossbow_A")]:
    with open(os.path.join(OUT, "Animation/Humanoid/%s.json" % first)) as f:
        c = json.load(f)
    scale = H[second] / c["Length"]
    for cv in c["Curves"]:
        cv["Rotations"] = [[round(k[0] * scale, 4)] + k[1:] for k in cv.get("Rotations", [])]
    c["Length"] = H[second]
    write("Animation/Humanoid/" + second, c)
    actions.append((second, asset("Views/Animation/Humanoid/" + second), True))

missing = set(H) - {a[0] for a in actions}
assert not missing, missing

AIR = clip(HC, "Air", 0.8, True, {
    UL_L: rot((0, -35, 0, 0), (0.5, -30, 0, 0), (1, -35, 0, 0)), LL_L: rot((0, 55, 0, 0), (0.5, 50, 0, 0), (1, 55, 0, 0)),
    UL_R: rot((0, -10, 0, 0), (0.5, -15, 0, 0), (1, -10, 0, 0)), LL_R: rot((0, 30, 0, 0), (0.5, 35, 0, 0), (1, 30, 0, 0)),
    UA_R: rot((0, -30, 0, 45), (0.5, -35, 0, 50), (1, -30, 0, 45)), UA_L: rot((0, -30, 0, -45), (0.5, -35, 0, -50), (1, -30, 0, -45)),
    LA_R: hold(-20), LA_L: hold(-20)})
SWIM = clip(HC, "Swim", 1.4, True, {
    HIPS: both(hold(35), pos((0, 0, STAND + 0.1, 0), (0.5, 0, STAND + 0.13, 0), (1, 0, STAND + 0.1, 0))),
    HEAD: hold(-45),
    UA_R: rot((0, -170, 0, 10), (0.25, -90, 0, 60), (0.5, -10, 0, 30), (0.75, -100, 0, 10), (1, -170, 0, 10)),
    UA_L: rot((0, -10, 0, -30), (0.25, -100, 0, -10), (0.5, -170, 0, -10), (0.75, -90, 0, -60), (1, -10, 0, -30)),
    UL_L: rot((0, -15, 0, 0), (0.25, 15, 0, 0), (0.5, -15, 0, 0), (0.75, 15, 0, 0), (1, -15, 0, 0)),
    UL_R: rot((0, 15, 0, 0), (0.25, -15, 0, 0), (0.5, 15, 0, 0), (0.75, -15, 0, 0), (1, 15, 0, 0))})

base = forward_blend(*[asset("Animation/Humanoid/" + b) for b in ["WalkBack", "Idle", "Walk", "Run"]])
HUMANOID_CONTROLLER = controller(HC, [
    ("Locomotion", [0], base),
    ("OneHand", [1], stance_blend("OneHand")),
    ("Air", [2], {"Clip": AIR}),
    ("TwoHand", [3], stance_blend("TwoHand")),
    ("Bow", [4], stance_blend("Bow")),
    ("Crossbow", [5], stance_blend("Crossbow")),
    ("Swim", [6], {"Clip": SWIM}),
    ("Fists", [7], stance_blend("Fists")),
], actions)

# The body: the model's nodes with bones, mount points and cloth variants added.
body = copy.deepcopy(HUMANOID_MODEL["root"])
NODES = {}


def index(n, path):
    NODES[path] = n
    for c in n.get("children", []):
        index(c, (path + "/" if path else "") + c["name"])


index(body, "")


def add_child(path, child):
    NODES[path].setdefault("children", []).append(child)
    return (path + "/" if path else "") + child["name"]




def material_colour(ref):
    with open(os.path.join(ROOT, ref["$asset"] + ".json")) as f:
        return json.load(f)["BaseColor"]


def coloured_parts(n, offset=(0, 0, 0)):
    """The node's renderer as vertex-coloured parts, moved by offset; the renderer is taken off the node."""
    r = [c for c in n.get("components", []) if c["$type"] == "MeshRenderer"]
    if not r:
        return []
    n["components"] = [c for c in n["components"] if c["$type"] != "MeshRenderer"]
    colour = material_colour(r[0]["Material"])
    shape_ = r[0]["Shape"]
    parts = shape_["Parts"] if shape_["$type"] == "CompositeShape" else [shape_]
    out = []
    for part in parts:
        q = copy.deepcopy(part)
        c = q.get("Center", [0, 0, 0])
        q["Center"] = [round(c[i] + offset[i], 4) for i in range(3)]
        q["Color"] = colour
        out.append(q)
    return out


def merge_into(target, sources):
    """One renderer on target for its own mesh and those of the still nodes below it (hands, feet, hair)."""
    parts = coloured_parts(NODES[target])
    for path, offset in sources:
        parts += coloured_parts(NODES[path], offset)
    NODES[target].setdefault("components", []).insert(0, renderer(parts))


# Nodes the clips do not bend much share their parent's draw.
for side in "LR":
    upper_arm, lower_arm = CHEST + "/UpperArm_" + side, CHEST + "/UpperArm_%s/LowerArm_%s" % (side, side)
    merge_into(lower_arm, [(lower_arm + "/Hand_" + side, [0, -0.26, 0])])
    merge_into(upper_arm, [])
    lower_leg = "Hips/UpperLeg_%s/LowerLeg_%s" % (side, side)
    merge_into(lower_leg, [(lower_leg + "/Foot_" + side, [0, -0.42, 0])])
    merge_into("Hips/UpperLeg_" + side, [])
merge_into(HEAD, [(CHEST + "/Neck", [0, -0.05, 0]), (HEAD + "/Hair", [0, 0.13, -0.01])])
merge_into(HIPS, [(SPINE + "/Belt", [0, 0.09, 0])])

BONES = {HIPS: 0.12, CHEST: 0.15, HEAD: 0.08, UA_L: 0.06, UA_R: 0.06, UL_L: 0.08, UL_R: 0.08, LL_L: 0.06, LL_R: 0.06}
for path, radius in BONES.items():
    NODES[path].setdefault("components", []).append({"$type": "BoneView", "RandomRadius": radius})

HAND_R, HAND_L = LA_R + "/Hand_R", LA_L + "/Hand_L"
BACK = CHEST + "/Back"
FORWARD = [90, 0, 0]
MOUNTS = {
    "OneHand": add_child(HAND_R, node("OneHandMount", [0, -0.07, 0.02], FORWARD)),
    "TwoHand": add_child(HAND_R, node("TwoHandMount", [0, -0.07, 0.02], [90, 0, 0])),
    "Crossbow": add_child(HAND_R, node("CrossbowMount", [0, -0.07, 0.03], [90, 0, 0])),
    "Bow": add_child(HAND_L, node("BowMount", [0, -0.07, 0.02], [90, 0, 0])),
    "Shield": add_child(LA_L, node("ShieldMount", [-0.06, -0.14, 0], [0, -90, 0])),
    "OneHandSheath": add_child(HIPS, node("OneHandSheath", [-0.19, 0.02, 0.02], [160, 0, 8])),
    "TwoHandSheath": add_child(BACK, node("TwoHandSheath", [0.16, -0.3, -0.02], [0, 0, 32])),
    "BowSheath": add_child(BACK, node("BowSheath", [0, -0.05, -0.03], [0, 0, -35])),
    "CrossbowSheath": add_child(BACK, node("CrossbowSheath", [-0.12, -0.3, -0.05], [0, 0, -30])),
    "ShieldSheath": add_child(BACK, node("ShieldSheath", [0, -0.08, 0.0], [0, 180, 0])),
    "Helmet": HEAD + "/Helmet",
}

# Cloth variants over the chest: bare arms below, what is worn shows on the torso and shoulders.
SKIN_COLOUR = material_colour(SKIN)
for path in [UA_L, UA_R]:
    for part in NODES[path]["components"][0]["Shape"].get("Parts", [NODES[path]["components"][0]["Shape"]]):
        part["Color"] = SKIN_COLOUR
NODES[SPINE]["components"] = [c for c in NODES[SPINE]["components"] if c["$type"] != "MeshRenderer"]
torso = coloured_parts(NODES[CHEST])[0]


def torso_variant(name, colour, extra=()):
    # Down over the belly as well: the spine bends too little to show the seam.
    size, centre = torso["Size"], torso["Center"]
    parts = [box([size[0], size[1] + 0.15, size[2]], colour, [centre[0], centre[1] - 0.075, centre[2]]),
             sphere(0.075, colour, [-0.21, 0.24, 0]), sphere(0.075, colour, [0.21, 0.24, 0])] + list(extra)
    return node(name, components=[renderer(parts)])


CLOTHES = {
    None: torso_variant("Tunic", "#6f6a58"),
    "Items/LinenShirt": torso_variant("LinenShirt", "#d8cfb8", [box([0.06, 0.12, 0.01], "#b8ae98", [0, 0.22, 0.112])]),
    "Items/LeatherArmor": torso_variant("LeatherArmor", "#6b4526", [
        box([0.4, 0.06, 0.24], "#3a2614", [0, 0.04, 0]),
        box([0.05, 0.32, 0.235], "#3a2614", [0.08, 0.14, 0]),
        sphere(0.09, "#4a3018", [-0.22, 0.26, 0]), sphere(0.09, "#4a3018", [0.22, 0.26, 0])]),
}
links = []
for cloth, variant in CLOTHES.items():
    path = add_child(CHEST, variant)
    link = {"GameObject": {"$node": path}}
    if cloth:
        link["ClothEquipConfig"] = asset(cloth)
    links.append(link)

animator = [c for c in body["components"] if c["$type"] == "Animator"][0]
animator["Controller"] = HUMANOID_CONTROLLER
body["name"] = "Humanoid"
body["components"] = [
    {"$type": "ObjectView", "Bones": [{"$node": p, "$component": "BoneView"} for p in BONES]},
    animator,
    {"$type": "UnitAnimation", "Animator": {"$node": "", "$component": "Animator"}},
    {"$type": "UnitClothView", "ClothObjectLinks": links},
    dict({"$type": "UnitEquipmentsView"}, **{k: {"$node": v} for k, v in MOUNTS.items()}),
    {"$type": "UnitHitEffects", "HitEffectData": HIT_EFFECTS,
     "SpawnPoints": [{"Transform": {"$node": p}, "Size": r} for p, r in BONES.items()]},
]
write("Humanoid", tmpl(body))

# ---------------------------------------------------------------- creatures
import math


def seg(a, b, radius, colour):
    """A thin five-sided rod from point a to point b (legs are many; their triangles add up)."""
    d = [b[i] - a[i] for i in range(3)]
    length = math.sqrt(sum(v * v for v in d))
    n = [v / length for v in d]
    # Shortest rotation carrying +y onto the segment's direction.
    cross = [n[2], 0.0, -n[0]]  # (0, 1, 0) x n
    w = 1.0 + n[1]
    if w < 1e-6:
        q = [1, 0, 0, 0]
    else:
        q = [cross[0], cross[1], cross[2], w]
        m = math.sqrt(sum(v * v for v in q))
        q = [round(v / m, 5) for v in q]
    centre = [round((a[i] + b[i]) / 2, 4) for i in range(3)]
    return cyl(radius, round(length + radius, 4), colour, centre, q, 5)


def creature_view(name, components, children, bones, hit_offset):
    comps = [{"$type": "ObjectView", "Bones": [{"$node": p, "$component": "BoneView"} for p in bones]}] + components
    kids = children + [node("HitEffects", [0, hit_offset, 0], components=[
        {"$type": "UnitHitEffects", "ObjectView": {"$node": "", "$component": "ObjectView"}, "HitEffectData": HIT_EFFECTS,
         "SpawnPoints": [{"Transform": {"$node": p}, "Size": 0.08} for p in bones]}])]
    return tmpl(node(name, components=comps, children=kids))


def creature_controller(folder, idle, walk, run, air, swim, actions):
    return controller(folder, [
        ("Locomotion", [0, 1, 3, 4, 5, 7], forward_blend(None, idle, walk, run, 0.4)),
        ("Air", [2], {"Clip": air}),
        ("Swim", [6], {"Clip": swim}),
    ], actions, 0.9)


# Creature legs move in two groups (the diagonal pairs of the rat, the alternating tetrapods of
# the spider), one mesh each: they step by lifting and shifting, which keeps a creature at five
# draws or fewer.


def yawed(point, degrees, origin):
    a = math.radians(degrees)
    x, y, z = point
    return [round(origin[0] + x * math.cos(a) + z * math.sin(a), 4), round(origin[1] + y, 4), round(origin[2] - x * math.sin(a) + z * math.cos(a), 4)]


def step_cycle(lift, stride, base=(0, 0, 0), phase=1):
    """Position keys of a leg group: lifted and carried forward in one half, planted and pushed back in the other."""
    bx, by, bz = base
    up, back = (0.25, 0.75) if phase > 0 else (0.75, 0.25)
    frames = sorted([(0, bx, by, bz + stride * phase), (up, bx, by + lift, bz), (0.5, bx, by, bz - stride * phase),
                     (back, bx, by, bz), (1, bx, by, bz + stride * phase)])
    return pos(*frames)


# The rat: a low body on four short legs, a pointed head and a long tail.
FUR, BELLY, PINK, EYE = "#6e6258", "#9a8c7c", "#d8a0a0", "#111111"
RAT_Y = 0.16
RAT_LEGS = {"A": [(-0.06, 0.1), (0.065, -0.1)], "B": [(0.06, 0.1), (-0.065, -0.1)]}


def rat_leg_parts(group):
    parts = []
    for x, z in RAT_LEGS[group]:
        parts += [cyl(0.022, 0.12, FUR, [x, -0.09, z], None, 6), box([0.035, 0.015, 0.05], PINK, [x, -0.15, z + 0.01])]
    return parts


# Head and tail ride in the body's mesh: a bite shows as the whole body lunging.
rat_body = node("Body", [0, RAT_Y, 0], components=[
    renderer([capsule(0.1, 0.38, FUR, None, LYING), capsule(0.085, 0.3, BELLY, [0, -0.025, 0.01], LYING),
              sphere(0.075, FUR, [0, 0.03, 0.19]), cone(0.05, 0.12, FUR, [0, 0.02, 0.27], LYING),
              box([0.03, 0.025, 0.025], PINK, [0, 0.025, 0.33]),
              cyl(0.032, 0.012, PINK, [-0.045, 0.095, 0.17], [0.2588, 0, 0, 0.9659], 7), cyl(0.032, 0.012, PINK, [0.045, 0.095, 0.17], [0.2588, 0, 0, 0.9659], 7),
              box([0.02, 0.022, 0.02], EYE, [-0.036, 0.055, 0.245]), box([0.02, 0.022, 0.02], EYE, [0.036, 0.055, 0.245]),
              capsule(0.02, 0.22, PINK, [0, -0.01, -0.28], LYING), capsule(0.013, 0.22, PINK, [0, -0.04, -0.47], [0.6751, 0, 0, 0.7377])]),
    {"$type": "BoneView", "RandomRadius": 0.1}], children=[
    node("LegsA", components=[renderer(rat_leg_parts("A"), shadows=False)]),
    node("LegsB", components=[renderer(rat_leg_parts("B"), shadows=False)]),
])

R = durations("Actions/Rat")
RB, RLA, RLB = "Body", "Body/LegsA", "Body/LegsB"


RF = "Rat"
rat_idle = clip(RF, "Idle", 2.0, True, {
    RB: both(rot((0, 0, 0, 0), (0.25, -2, 5, 0), (0.5, 1, 0, 0), (0.75, -2, -5, 0), (1, 0, 0, 0)),
             pos((0, 0, RAT_Y, 0), (0.5, 0, RAT_Y + 0.006, 0), (1, 0, RAT_Y, 0)))})
rat_walk = clip(RF, "Walk", 0.4, True, {
    RLA: step_cycle(0.03, 0.035, phase=1), RLB: step_cycle(0.03, 0.035, phase=-1),
    RB: both(rot((0, 0, 3, 0), (0.5, 0, -3, 0), (1, 0, 3, 0)),
             pos((0, 0, RAT_Y, 0), (0.25, 0, RAT_Y + 0.01, 0), (0.5, 0, RAT_Y, 0), (0.75, 0, RAT_Y + 0.01, 0), (1, 0, RAT_Y, 0)))})
rat_run = clip(RF, "Run", 0.26, True, {
    RLA: step_cycle(0.045, 0.06, phase=1), RLB: step_cycle(0.045, 0.06, phase=-1),
    RB: both(rot((0, -6, 0, 0), (0.5, 6, 0, 0), (1, -6, 0, 0)), pos((0, 0, RAT_Y + 0.025, 0), (0.5, 0, RAT_Y, 0), (1, 0, RAT_Y + 0.025, 0)))})
rat_air = clip(RF, "Air", 0.6, True, {RLA: pos((0, 0, 0.03, 0), (1, 0, 0.03, 0)), RLB: pos((0, 0, 0.03, 0), (1, 0, 0.03, 0)), RB: hold(-10)})
rat_swim = clip(RF, "Swim", 0.3, True, {
    RLA: step_cycle(0.02, 0.05, phase=1), RLB: step_cycle(0.02, 0.05, phase=-1),
    RB: both(hold(-8), pos((0, 0, RAT_Y - 0.04, 0), (1, 0, RAT_Y - 0.04, 0)))})


def rat_bite(trigger, side):
    return clip(RF, trigger, R[trigger], False, {
        RB: both(rot((0, 0, 0, 0), (0.35, -14, side, 0), (0.5, 12, side, 0), (1, 0, 0, 0)),
                 pos((0, 0, RAT_Y, 0), (0.35, 0, RAT_Y + 0.03, -0.04), (0.5, 0, RAT_Y - 0.02, 0.1), (1, 0, RAT_Y, 0)))})


def rat_recoil(trigger, k):
    return clip(RF, trigger, R[trigger], False, {
        RB: both(rot((0, 0, 0, 0), (0.3, -12 * k, 0, 10 * (k - 1)), (1, 0, 0, 0)), pos((0, 0, RAT_Y, 0), (0.3, 0, RAT_Y + 0.02 * k, -0.06 * k), (1, 0, RAT_Y, 0)))})


rat_actions = [
    ("Bite_A", rat_bite("Bite_A", 8), True), ("Bite_B", rat_bite("Bite_B", -8), True),
    ("Hit", rat_recoil("Hit", 1), True), ("BigHit", rat_recoil("BigHit", 2), True),
    ("FatalHit", clip(RF, "FatalHit", R["FatalHit"], False, {
        RB: both(rot((0, 0, 0, 0), (0.4, -10, 0, 60), (0.7, 0, 0, 100), (1, 0, 0, 95)), pos((0, 0, RAT_Y, 0), (0.7, 0, 0.09, 0), (1, 0, 0.09, 0))),
        RLA: both(rot((0, 0, 0, 0), (1, 0, 0, -12)), pos((0, 0, 0, 0), (1, 0.01, 0.02, 0))),
        RLB: both(rot((0, 0, 0, 0), (1, 0, 0, 12)), pos((0, 0, 0, 0), (1, -0.01, 0.02, 0)))}), False),
    ("Jump", clip(RF, "Jump", R["Jump"], False, {RB: both(rot((0, 0, 0, 0), (0.4, 15, 0, 0), (1, -20, 0, 0)), pos((0, 0, RAT_Y, 0), (0.4, 0, RAT_Y - 0.04, 0), (1, 0, RAT_Y, 0)))}), True),
    ("Landing", clip(RF, "Landing", R["Landing"], False, {RB: pos((0, 0, RAT_Y - 0.04, 0), (1, 0, RAT_Y, 0))}), True),
]
assert set(R) == {a[0] for a in rat_actions}, set(R)
RAT_CONTROLLER = creature_controller(RF, rat_idle, rat_walk, rat_run, rat_air, rat_swim, rat_actions)
write("Rat", creature_view("Rat", [
    {"$type": "Animator", "Controller": RAT_CONTROLLER},
    {"$type": "UnitAnimation", "Animator": {"$node": "", "$component": "Animator"}},
], [rat_body], ["Body"], 0.2 - 1))
write("BigRat", tmpl({"$template": "Views/Rat", "name": "BigRat", "scale": 1.4}))

# The spider: a round body and abdomen on eight jointed legs splayed about the body.
CHITIN, SPOT, RED = "#2b2326", "#a0522a", "#d02a20"
SPIDER_Y = 0.3
SP = "Spider"
S = durations("Actions/Spider")
LEG_YAW = {"L1": 45, "L2": 15, "L3": -15, "L4": -45, "R1": -45, "R2": -15, "R3": 15, "R4": 45}
LEG_Z = {"1": 0.08, "2": 0.03, "3": -0.02, "4": -0.07}
GROUP_A = ["L1", "R2", "L3", "R4"]


def spider_leg_parts(group):
    parts = []
    for leg, yaw in LEG_YAW.items():
        if (leg in GROUP_A) != (group == "A"):
            continue
        side = -1 if leg[0] == "L" else 1
        hip = [side * 0.08, 0, LEG_Z[leg[1]]]
        knee = yawed([side * 0.2, 0.14, 0], yaw, hip)
        foot = yawed([side * 0.36, -SPIDER_Y + 0.02, 0], yaw, hip)
        parts += [seg(hip, knee, 0.018, CHITIN), seg(knee, foot, 0.014, CHITIN)]
    return parts


spider_body = node("Body", [0, SPIDER_Y, 0], components=[renderer([
    sphere(0.11, CHITIN, [0, 0, 0.04], 10, 7),
    box([0.03, 0.03, 0.02], RED, [-0.03, 0.05, 0.14]), box([0.03, 0.03, 0.02], RED, [0.03, 0.05, 0.14]),
    box([0.02, 0.02, 0.02], RED, [-0.06, 0.06, 0.12]), box([0.02, 0.02, 0.02], RED, [0.06, 0.06, 0.12]),
    cone(0.018, 0.07, "#1a1416", [-0.025, -0.05, 0.13], [1, 0, 0, 0], 5), cone(0.018, 0.07, "#1a1416", [0.025, -0.05, 0.13], [1, 0, 0, 0], 5),
    sphere(0.17, CHITIN, [0, 0.07, -0.22], 12, 7), sphere(0.07, SPOT, [0, 0.2, -0.21], 7, 4),
    box([0.05, 0.04, 0.05], SPOT, [0, 0.15, -0.35])]),
    {"$type": "BoneView", "RandomRadius": 0.15}], children=[
    node("LegsA", components=[renderer(spider_leg_parts("A"), shadows=False)]),
    node("LegsB", components=[renderer(spider_leg_parts("B"), shadows=False)]),
])

SB, SLA, SLB = "Body", "Body/LegsA", "Body/LegsB"


def spider_gait(lift, stride, twist, bob):
    poses = {SLA: step_cycle(lift, stride, phase=1), SLB: step_cycle(lift, stride, phase=-1)}
    poses[SB] = both(rot((0, 0, twist, 0), (0.5, 0, -twist, 0), (1, 0, twist, 0)),
                     pos((0, 0, SPIDER_Y, 0), (0.25, 0, SPIDER_Y + bob, 0), (0.5, 0, SPIDER_Y, 0), (0.75, 0, SPIDER_Y + bob, 0), (1, 0, SPIDER_Y, 0)))
    return poses


def spider_legs(lift_a, lift_b, peak):
    return {SLA: pos((0, 0, 0, 0), (peak, 0, lift_a, 0.02 if lift_a > 0 else 0), (1, 0, 0, 0)),
            SLB: pos((0, 0, 0, 0), (peak, 0, lift_b, 0.02 if lift_b > 0 else 0), (1, 0, 0, 0))}


def spider_action(trigger, body_frames, legs):
    poses = {SB: body_frames}
    poses.update(legs)
    return clip(SP, trigger, S[trigger], False, poses)


sp_idle = clip(SP, "Idle", 2.4, True, {SB: both(rot((0, 0, 0, 0), (0.5, 2, 0, 0), (1, 0, 0, 0)),
                                                pos((0, 0, SPIDER_Y, 0), (0.5, 0, SPIDER_Y - 0.008, 0), (1, 0, SPIDER_Y, 0)))})
sp_walk = clip(SP, "Walk", 0.5, True, spider_gait(0.05, 0.04, 4, 0.01))
sp_run = clip(SP, "Run", 0.3, True, spider_gait(0.07, 0.07, 6, 0.02))
sp_air = clip(SP, "Air", 0.6, True, {SLA: pos((0, 0, -0.04, 0), (1, 0, -0.04, 0)), SLB: pos((0, 0, -0.04, 0), (1, 0, -0.04, 0))})
sp_swim = clip(SP, "Swim", 0.4, True, {**spider_gait(0.03, 0.06, 0, 0.0), SB: pos((0, 0, SPIDER_Y - 0.1, 0), (1, 0, SPIDER_Y - 0.1, 0))})
sp_actions = [
    ("Bite", spider_action("Bite", both(rot((0, 0, 0, 0), (0.3, -15, 0, 0), (0.5, 12, 0, 0), (1, 0, 0, 0)),
                                        pos((0, 0, SPIDER_Y, 0), (0.3, 0, SPIDER_Y + 0.04, -0.04), (0.5, 0, SPIDER_Y - 0.04, 0.12), (1, 0, SPIDER_Y, 0))),
                           spider_legs(0.06, 0.0, 0.35)), True),
    ("Spit", spider_action("Spit", both(rot((0, 0, 0, 0), (0.4, -25, 0, 0), (0.55, -10, 0, 0), (1, 0, 0, 0)),
                                        pos((0, 0, SPIDER_Y, 0), (0.4, 0, SPIDER_Y + 0.05, 0), (1, 0, SPIDER_Y, 0))),
                           spider_legs(-0.03, -0.03, 0.4)), True),
    ("Hit", spider_action("Hit", both(rot((0, 0, 0, 0), (0.3, -12, 0, 0), (1, 0, 0, 0)), pos((0, 0, SPIDER_Y, 0), (0.3, 0, SPIDER_Y + 0.03, -0.06), (1, 0, SPIDER_Y, 0))),
                          spider_legs(-0.02, -0.02, 0.3)), True),
    ("BigHit", spider_action("BigHit", both(rot((0, 0, 0, 0), (0.3, -20, 0, 15), (1, 0, 0, 0)), pos((0, 0, SPIDER_Y, 0), (0.3, 0, SPIDER_Y + 0.06, -0.12), (1, 0, SPIDER_Y, 0))),
                             spider_legs(0.04, -0.04, 0.3)), True),
    # Dead: the body drops and the legs fold up over it.
    ("FatalHit", clip(SP, "FatalHit", S["FatalHit"], False, {
        SB: both(rot((0, 0, 0, 0), (0.5, 10, 0, 8), (1, 12, 0, 10)), pos((0, 0, SPIDER_Y, 0), (0.5, 0, 0.16, 0), (1, 0, 0.13, 0))),
        SLA: both(rot((0, 0, 0, 0), (1, 0, 25, 0)), pos((0, 0, 0, 0), (0.6, 0, 0.12, 0), (1, 0, 0.14, 0))),
        SLB: both(rot((0, 0, 0, 0), (1, 0, -25, 0)), pos((0, 0, 0, 0), (0.6, 0, 0.12, 0), (1, 0, 0.14, 0)))}), False),
    ("Jump", spider_action("Jump", pos((0, 0, SPIDER_Y, 0), (0.4, 0, SPIDER_Y - 0.08, 0), (1, 0, SPIDER_Y, 0)), spider_legs(0.06, 0.06, 0.4)), True),
    ("Landing", spider_action("Landing", pos((0, 0, SPIDER_Y - 0.08, 0), (1, 0, SPIDER_Y, 0)), spider_legs(0.06, 0.06, 0.1)), True),
]
assert set(S) == {a[0] for a in sp_actions}, set(S)
SPIDER_CONTROLLER = creature_controller(SP, sp_idle, sp_walk, sp_run, sp_air, sp_swim, sp_actions)
write("Spider", creature_view("Spider", [
    {"$type": "Animator", "Controller": SPIDER_CONTROLLER},
    {"$type": "UnitAnimation", "Animator": {"$node": "", "$component": "Animator"}},
], [spider_body], ["Body"], 0.35 - 1))
write("BigSpider", tmpl({"$template": "Views/Spider", "name": "BigSpider", "scale": 1.5}))

# ---------------------------------------------------------------- the camera rig
write("CameraRig", tmpl(node("CameraRig", components=[
    {"$type": "CameraController"},
    {"$type": "CameraEffects", "Camera": {"$node": "Camera", "$component": "Camera"}},
], children=[node("Camera", [0, 0.4, -2.7], tag="MainCamera", components=[
    {"$type": "Camera", "FieldOfView": 60, "NearClip": 0.1, "FarClip": 700}])])))
