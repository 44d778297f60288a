#!/usr/bin/env python3
"""Writes the slingshot mini-game: the round's canvas, the entry menu, the sugar cube template and their shapes."""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from faces import face

root = os.path.join(os.path.dirname(__file__), '..', '..', 'content')

def write(rel, header, obj):
    path = os.path.join(root, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w', encoding='utf-8') as f:
        f.write('// ' + header + '\n')
        f.write(json.dumps(obj, indent=1, ensure_ascii=False))
        f.write('\n')

FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}

def rect(size, pos=(0, 0), **extra):
    r = {"size": list(size), "pos": list(pos)}
    r.update(extra)
    return r

def obj(name, r=None, comps=None, children=None, **extra):
    o = {"name": name}
    if r is not None: o["rect"] = r
    if comps: o["components"] = comps
    if children: o["children"] = children
    o.update(extra)
    return o

def image(sprite=None, color=None, raycast=False, **extra):
    c = {"type": "Image", "raycastTarget": raycast}
    if sprite: c["sprite"] = sprite
    if color: c["color"] = color
    c.update(extra)
    return c

def text(name, value, size, r, color="#FFFFFF", bold=True, term=None, align="MiddleCenter", **extra):
    c = {"type": "Text", "text": value, "fontSize": size, "bold": bold, "alignment": align, "color": color, "raycastTarget": False}
    c.update(extra)
    comps = [c]
    if term: comps.append({"type": "LocalizedText", "term": term})
    return obj(name, r, comps)

def button(name, r, sprite, label, term, comps=(), children=(), size=30, color="#FFFFFF"):
    return obj(name, r, [face(sprite), {"type": "Button"}] + list(comps),
               [text("Label", label, size, FULL, color, term=term, bestFit=True, minFontSize=16)] + list(children))

# --- shapes -------------------------------------------------------------------------------------------------
sprites = {
    # The cube in three grains of white, so the five of a round don't look stamped out.
    "MgSugarA": {"file": "dishes/sugar_cube.png"},
    "MgSugarB": {"file": "dishes/sugar_cube_b.png"},
    "MgSugarC": {"file": "dishes/sugar_cube_c.png"},
    "MgDot": {"width": 32, "height": 32, "shape": {"kind": "circle", "fill": "#FFFFFF"}},
    "MgWall": {"width": 64, "height": 256, "shape": {"kind": "box", "fill": "#F6D7A7", "radius": 0, "shade": 0.25}},
    "MgWindow": {"width": 200, "height": 160, "shape": {"kind": "box", "fill": "#AEDCF5", "border": "#8D6E63", "borderWidth": 10, "radius": 0.06, "shade": -0.3}},
    "MgSun": {"width": 64, "height": 64, "shape": {"kind": "circle", "fill": "#FFE082"}},
    "MgTable": {"width": 512, "height": 64, "shape": {"kind": "box", "fill": "#A1663A", "border": "#6D4C41", "borderWidth": 4, "radius": 0.15, "shade": 0.35}},
    "MgTableCloth": {"width": 512, "height": 24, "shape": {"kind": "box", "fill": "#C0392B", "radius": 0.3, "shade": 0.2}},
    "MgLeg": {"width": 32, "height": 128, "shape": {"kind": "box", "fill": "#8D5A34", "border": "#5D4037", "borderWidth": 3, "radius": 0.2, "shade": 0.3}},
    "MgCatapultBase": {"width": 96, "height": 64, "shape": {"kind": "box", "fill": "#795548", "border": "#4E342E", "borderWidth": 4, "radius": 0.25, "shade": 0.3}},
    "MgArm": {"width": 256, "height": 32, "shape": {"kind": "capsule", "fill": "#C8874B", "border": "#6D4C41", "borderWidth": 4, "shade": 0.3}},
    "MgSpoon": {"width": 96, "height": 40, "shape": {"kind": "circle", "fill": "#B0BEC5", "border": "#607D8B", "borderWidth": 4, "shade": 0.3}},
    "MgPivot": {"width": 32, "height": 32, "shape": {"kind": "circle", "fill": "#FFD54F", "border": "#8D6E63", "borderWidth": 4}},
    # The frame's four looks: at rest, held, stretched past half, near the limit (the band warms up).
    "MgFrameRest": {"width": 96, "height": 160, "shape": {"kind": "box", "fill": "#8D6E63", "border": "#4E342E", "borderWidth": 5, "radius": 0.3, "shade": 0.2}},
    "MgFrameHeld": {"width": 96, "height": 160, "shape": {"kind": "box", "fill": "#A1887F", "border": "#F5B041", "borderWidth": 6, "radius": 0.3, "shade": 0.2}},
    "MgFrameStretched": {"width": 96, "height": 160, "shape": {"kind": "box", "fill": "#A1887F", "border": "#EB984E", "borderWidth": 7, "radius": 0.3, "shade": 0.2}},
    "MgFrameLimit": {"width": 96, "height": 160, "shape": {"kind": "box", "fill": "#A1887F", "border": "#E74C3C", "borderWidth": 8, "radius": 0.3, "shade": 0.2}},
    "MgBand": {"width": 32, "height": 32, "shape": {"kind": "circle", "fill": "#5D4037"}},
    # The tea glass: clear at the top, tea below, and the tea's surface as it takes a cube.
    "MgTeaGlass": {"width": 144, "height": 256, "shape": {"kind": "glass", "fill": "#C0461E", "border": "#FFFFFFD0", "borderWidth": 5, "level": 0.24, "shade": 0.35}},
    "MgTeaCalm": {"width": 128, "height": 24, "shape": {"kind": "circle", "fill": "#D9652B"}},
    "MgTeaRipple1": {"width": 128, "height": 24, "shape": {"kind": "circle", "fill": "#F0A06A", "border": "#FFFFFF", "borderWidth": 3}},
    "MgTeaRipple2": {"width": 128, "height": 24, "shape": {"kind": "circle", "fill": "#E8884F", "border": "#FFE0B2", "borderWidth": 3}},
    "MgTeaRipple3": {"width": 128, "height": 24, "shape": {"kind": "circle", "fill": "#E07740", "border": "#FFCC80", "borderWidth": 2}},
    "MgSaucer": {"width": 256, "height": 40, "shape": {"kind": "circle", "fill": "#ECEFF1", "border": "#90A4AE", "borderWidth": 4, "shade": 0.3}},
    # The steam over the glass, which puffs up when a cube comes close.
    "MgSteam1": {"width": 48, "height": 96, "shape": {"kind": "capsule", "fill": "#FFFFFF38"}},
    "MgSteam2": {"width": 64, "height": 128, "shape": {"kind": "capsule", "fill": "#FFFFFF70"}},
    "MgSteam3": {"width": 96, "height": 128, "shape": {"kind": "capsule", "fill": "#FFFFFFA0"}},
    "MgFlyBody": {"width": 64, "height": 48, "shape": {"kind": "circle", "fill": "#37474F", "border": "#212121", "borderWidth": 3, "shade": 0.3}},
    "MgFlyWing": {"width": 48, "height": 32, "shape": {"kind": "circle", "fill": "#B3E5FCB0", "border": "#81D4FA", "borderWidth": 2}},
    "MgFlyEye": {"width": 16, "height": 16, "shape": {"kind": "circle", "fill": "#FFFFFF"}},
    "MgFlyAngry": {"width": 16, "height": 16, "shape": {"kind": "circle", "fill": "#E53935"}},
    "MgPauseButton": {"width": 96, "height": 96, "shape": {"kind": "circle", "fill": "#5DADE2", "border": "#FFFFFF", "borderWidth": 6, "label": "II", "labelColor": "#FFFFFF", "shade": 0.2}},
    "MgCard": {"width": 256, "height": 256, "shape": {"kind": "box", "fill": "#FFFFFF", "border": "#F0B27A", "borderWidth": 6, "radius": 0.1}},
    "MgPrize": {"width": 220, "height": 120, "shape": {"kind": "box", "fill": "#EB984E", "border": "#AF601A", "borderWidth": 6, "radius": 0.18, "shade": 0.2}},
    "MgBadge": {"width": 48, "height": 48, "shape": {"kind": "circle", "fill": "#E74C3C", "border": "#FFFFFF", "borderWidth": 4}},
    "MgBarBack": {"width": 256, "height": 40, "shape": {"kind": "box", "fill": "#1B2A33", "radius": 0.5}},
    "MgBarFill": {"width": 256, "height": 40, "shape": {"kind": "box", "fill": "#F5B041", "radius": 0.5}},
    "MgPlay": {"width": 48, "height": 48, "shape": {"kind": "circle", "fill": "#FFFFFF", "label": "▶", "labelColor": "#2874A6"}},
}
with open(os.path.join(root, 'sprites', 'minigame.json'), 'w', encoding='utf-8') as f:
    f.write('// Shapes of the slingshot mini-game: the room, the table, the catapult, the tea glass, the fly and the menus.\n')
    f.write(json.dumps(sprites, indent=1, ensure_ascii=False) + '\n')

# --- the cube ------------------------------------------------------------------------------------------------
# Sizes are in the cube's own units; its scale makes it 0.6 world units wide, so the colliders' radii (2.5 while
# flying, 10 while waiting) are 0.3 and 1.2 world units.
CUBE_SCALE = 0.12
cube = obj("SugarCube", rect([5, 5]), [
    image("MgSugarA"),
    {"type": "Rigidbody2D", "bodyType": "Kinematic", "angularDrag": 4},
    {"type": "CircleCollider2D", "radius": 2.5, "friction": 0.5, "bounciness": 0.25},
    {"type": "Sugar", "spriteList": ["MgSugarA", "MgSugarB", "MgSugarC"]},
], [
    obj("Trail", rect([0, 0]), [{"type": "SugarTrail", "dotSize": 0.2}], [
        obj("Dot", rect([1, 1]), [image("MgDot", "#FFFFFFB0")]),
    ], active=False),
], tag="Sugar", scale=CUBE_SCALE)
write('templates/Minigame/SugarCube.json', 'A sugar cube of the mini-game: a body that waits on the catapult, then flies; its trail is its first child.', cube)

# --- the round's canvas --------------------------------------------------------------------------------------
# World units: the view is 18 units high (the camera's size is 9), 40 canvas pixels a unit; y up, 0 in the middle.
W = "MiniGameCanvas/World"
def wpath(p): return "@" + W + "/" + p

TABLE_TOP = -5.2
PIVOT = (-10.5, -4.3)
glass_y = TABLE_TOP + 1.6

def box(name, pos, size, sprite=None, color=None, comps=(), children=(), **extra):
    c = ([image(sprite, color)] if (sprite or color) else []) + list(comps)
    return obj(name, rect(size, pos), c, list(children), **extra)

def zone(name, pos, size, comps, **extra):
    return obj(name, rect(size, pos), [{"type": "BoxCollider2D", "isTrigger": True, "size": list(size)}] + comps, **extra)

world = obj("World", rect([0, 0]), [{"type": "PhysicsWorld2D", "gravity": [0, -9.81], "fixedDelta": 0.02}], [
    # The room behind the table.
    box("Window", (4, 3.2), (9, 6.5), "MgWindow", children=[
        box("Sun", (2.6, 1.6), (1.6, 1.6), "MgSun"),
    ], comps=[{"type": "ParallaxScrolling", "parallaxFactor": 4, "camera": "@MiniGameCanvas/Camera#MiniGameCamera"}]),
    box("LegLeft", (-15, -9.2), (1, 5), "MgLeg"),
    box("LegRight", (15, -9.2), (1, 5), "MgLeg"),
    box("Table", (0, TABLE_TOP - 1.5), (36, 3), "MgTable",
        comps=[{"type": "BoxCollider2D", "size": [36, 3], "friction": 0.8, "bounciness": 0.1}, {"type": "SugarHitSounds"}],
        children=[box("Cloth", (0, 1.35), (36, 0.5), "MgTableCloth")], tag="Table"),
    box("SugarBowl", (-14.4, TABLE_TOP + 0.9), (2.4, 1.8), "food/bowl", comps=[]),
    box("Teapot", (15.2, TABLE_TOP + 1.1), (2.4, 2.2), "food/teapot"),
    obj("SpawnPoint", rect([0, 0], (-14.6, TABLE_TOP + 1.3))),
    # The catapult: the frame (its four looks) with the band's two ends, and the arm that leans back with a pull.
    box("Catapult", (-10, -3.7), (1.3, 2.6), "MgFrameRest", children=[
        box("LeftOrigin", (-0.5, 1.1), (0.3, 0.3), "MgBand"),
        box("RightOrigin", (0.5, 1.1), (0.3, 0.3), "MgBand"),
    ]),
    box("CatapultBase", (PIVOT[0], TABLE_TOP + 0.45), (2.2, 0.9), "MgCatapultBase"),
    obj("Arm", rect([2.7, 0.32], PIVOT, pivot=[0.07, 0.5]), [image("MgArm")], [
        # Placed from the pivot, which sits at the arm's left end.
        box("Spoon", (2.3, 0.2), (0.9, 0.4), "MgSpoon", **{"rect": rect((0.9, 0.4), (2.3, 0.2), anchorMin=[0.07, 0.5], anchorMax=[0.07, 0.5])}),
        obj("WaitPosition", rect([0, 0], (2.3, 0.5), anchorMin=[0.07, 0.5], anchorMax=[0.07, 0.5])),
    ], angle=20),
    box("Pivot", PIVOT, (0.4, 0.4), "MgPivot"),
    obj("SugarTrailParent", rect([0, 0])),
    obj("SugarsParent", rect([0, 0])),
    # The tea glass on its saucer, swinging between its two ends; its walls are solid, its mouth scores.
    box("Glass", (3, glass_y), (1.8, 3.2), children=[
        box("Saucer", (0, -1.55), (3, 0.45), "MgSaucer"),
        box("TeaGlass", (0, 0), (1.8, 3.2), "MgTeaGlass"),
        box("TeaSurface", (0, 0.82), (1.45, 0.26), "MgTeaCalm"),
        obj("SugarPoint", rect([0, 0])),
        box("WallLeft", (-0.8, 0.05), (0.14, 3.0), comps=[{"type": "BoxCollider2D", "size": [0.14, 3.0], "bounciness": 0.2},
            {"type": "SugarHitSounds", "sugarInTeaPoint": wpath("Glass/SugarPoint")}], tag="Cup"),
        box("WallRight", (0.8, 0.05), (0.14, 3.0), comps=[{"type": "BoxCollider2D", "size": [0.14, 3.0], "bounciness": 0.2},
            {"type": "SugarHitSounds", "sugarInTeaPoint": wpath("Glass/SugarPoint")}], tag="Cup"),
        box("Bottom", (0, -1.45), (1.4, 0.2), comps=[{"type": "BoxCollider2D", "size": [1.4, 0.2]},
            {"type": "SugarHitSounds", "sugarInTeaPoint": wpath("Glass/SugarPoint")}], tag="Cup"),
        zone("ScoreZone", (0, 0.55), (1.3, 0.9), [{"type": "ScoreCounter", "teaImageChangeSpeed": 0.12,
            "teaImages": ["MgTeaRipple1", "MgTeaRipple2", "MgTeaRipple3", "MgTeaCalm"],
            "teaImage": wpath("Glass/TeaSurface#Image"), "scoreAnimationText": "@MiniGameCanvas/Hud/Praise"}]),
        obj("EatZone", rect([0.7, 1.3], (0, 2.4)), [image("MgSteam1"),
            {"type": "CircleCollider2D", "isTrigger": True, "radius": 1.7, "offset": [0, -0.6]},
            {"type": "EatZone", "idleSprites": ["MgSteam1", "MgSteam2", "MgSteam3"], "idleImageChangeSpeed": 0.12}]),
    ]),
    # The fly and its waypoints (children from the third on).
    obj("FlyController", rect([0, 0], (-3, 3.5)), [{"type": "FlyController"}], [
        box("Fly", (0, 0), (0.8, 0.6), "MgFlyBody", comps=[{"type": "CircleCollider2D", "radius": 0.32}, {"type": "Fly", "angryFly": wpath("FlyController/Fly/Angry")}], children=[
            box("WingLeft", (-0.15, 0.35), (0.5, 0.34), "MgFlyWing"),
            box("WingRight", (0.2, 0.38), (0.5, 0.34), "MgFlyWing"),
            box("Eye", (0.28, 0.08), (0.18, 0.18), "MgFlyEye"),
            box("Angry", (0.28, 0.08), (0.14, 0.14), "MgFlyAngry", active=False),
        ]),
        obj("Buzz", rect([0, 0])),
        obj("Point0", rect([0, 0], (0, 0))),
        obj("Point1", rect([0, 0], (4, 2.5))),
        obj("Point2", rect([0, 0], (9, 0.5))),
        obj("Point3", rect([0, 0], (14, 2.8))),
    ]),
    # Out of the play area: left, right and under the table's ends.
    zone("BoundsLeft", (-18.5, 0), (2, 60), [{"type": "Destroyer"}]),
    zone("BoundsRight", (18.5, 0), (2, 60), [{"type": "Destroyer"}]),
    zone("BoundsBottom", (0, -12), (60, 2), [{"type": "Destroyer"}]),
    obj("Trajectory", rect([0, 0]), [{"type": "TrajectoryLine"}], [obj("Dot", rect([0.26, 0.26]), [image("MgDot", "#FFFFFF")], active=False)]),
])

def panel_window(name, size, children):
    return obj(name, FULL, [image(color="#00000099", raycast=True)], [obj("Window", rect(size), [image(color="#FDF2E9", raycast=True, panel=True)], children)], active=False)

hud = obj("Hud", FULL, None, [
    obj("SugarsLeft", rect([190, 70], (24, -20), anchorMin=[0, 1], anchorMax=[0, 1], pivot=[0, 1]), [image(color="#00000040")], [
        obj("Icon", rect([48, 48], (-55, 0)), [image("MgSugarA")]),
        text("Count", "x5", 40, rect([110, 60], (35, 0)), "#FFFFFF"),
    ]),
    obj("PauseButton", rect([84, 84], (-24, -20), anchorMin=[1, 1], anchorMax=[1, 1], pivot=[1, 1]),
        [image("MgPauseButton", raycast=True), {"type": "Button"}, {"type": "MiniGamePauseButton", "MiniGamePauseMenu": "@MiniGameCanvas/PauseMenu"}]),
    # Above the ad banner (90 high at the bottom edge), so the instruction is never hidden under it.
    text("Hint", "Press the cube, pull it back and let go!", 26, rect([900, 40], (0, 100), anchorMin=[0.5, 0], anchorMax=[0.5, 0], pivot=[0.5, 0]),
         "#FFFFFF", term="MiniGame_Hint"),
    obj("Praise", rect([420, 100], (0, 190)), [image("MgBarBack", "#2F4858C0")], [
        text("Text", "Perfect!", 64, FULL, "#FFD54F", term="<none>"),
    ], active=False),
])

def green(name, pos, label, term, comps=(), size=(260, 76)):
    return button(name, rect(size, pos), "MgGreenButton", label, term, comps)

end_screen = panel_window("EndScreen", (600, 400), [
    text("SuccessfulHeadLine", "Sweet throwing!", 46, rect([540, 70], (0, 130)), "#1E8449", term="MiniGame_Success"),
    text("UnsuccessfulHeadLine", "No sugar this time", 46, rect([540, 70], (0, 130)), "#922B21", term="MiniGame_Fail"),
    obj("SugarIcon", rect([72, 72], (-60, 30)), [image("MgSugarA")]),
    text("SugarText", "0", 64, rect([140, 80], (40, 30)), "#5A2E1A"),
    text("Caption", "sugar saved", 28, rect([500, 40], (0, -40)), "#5A2E1A", bold=False, term="MiniGame_SugarSaved"),
    green("ContinueButton", (0, -130), "Continue", "MiniGame_Continue"),
])
end_screen["components"].append({"type": "MinigameEndScreen", "continueButton": "@MiniGameCanvas/EndScreen/Window/ContinueButton#Button",
    "successfulHeadLine": "@MiniGameCanvas/EndScreen/Window/SuccessfulHeadLine", "unSuccessfulHeadLine": "@MiniGameCanvas/EndScreen/Window/UnsuccessfulHeadLine",
    "miniLoadingScreen": "@MiniGameCanvas/ClosingBar#LoadingScreenMiniGame"})

pause_menu = panel_window("PauseMenu", (520, 360), [
    text("Title", "Paused", 52, rect([460, 80], (0, 110)), "#2F4858", term="MiniGame_Paused"),
    green("ResumeButton", (0, 10), "Resume", "MiniGame_Resume"),
    button("HomeButton", rect([260, 76], (0, -100)), "MgOrangeButton", "Main menu", "MiniGame_Home"),
])
pause_menu["components"].append({"type": "MiniGamePauseMenu", "homeButton": "@MiniGameCanvas/PauseMenu/Window/HomeButton#Button",
    "resumeButton": "@MiniGameCanvas/PauseMenu/Window/ResumeButton#Button", "miniLoadingScreen": "@MiniGameCanvas/ClosingBar#LoadingScreenMiniGame"})

closing = obj("ClosingBar", FULL, [image(color="#2F4858", raycast=True),
    {"type": "LoadingScreenMiniGame", "loadingBar": "@MiniGameCanvas/ClosingBar/BarBack/Bar#Image"}], [
    text("Loading", "Loading", 44, rect([600, 80], (0, 60)), "#FFFFFF", term="MiniGame_Loading"),
    obj("BarBack", rect([640, 36], (0, -30)), [image("MgBarBack")], [
        obj("Bar", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-8, -8]}, [image("MgBarFill", Type="Filled", fillMethod="Horizontal", fillAmount=0)]),
    ]),
], active=False)

canvas = obj("MiniGameCanvas", FULL, [
    {"type": "CanvasGroup"}, {"type": "MenuScreen", "BackButtonEnabled": False},
    {"type": "MiniGameManager", "numberOfSugarsLeft": "@MiniGameCanvas/Hud/SugarsLeft/Count#Text", "sugarIconForSugarLeft": "@MiniGameCanvas/Hud/SugarsLeft/Icon",
     "slingshot": "@MiniGameCanvas/SlingshotControl#SlingShot", "sugar": "$Minigame/SugarCube",
     "SugarsParent": "@" + W + "/SugarsParent", "SugarTrailParent": "@" + W + "/SugarTrailParent",
     "bardak": "@" + W + "/Glass", "bardakPos1": [3, glass_y], "bardakPos2": [12.5, glass_y], "spawnPoint": "@" + W + "/SpawnPoint",
     "throwSpeed": 14.7},
    {"type": "ScreenManager", "endScreen": "@MiniGameCanvas/EndScreen", "endGameSugarText": "@MiniGameCanvas/EndScreen/Window/SugarText#Text"},
], [
    obj("Backdrop", FULL, [image("MgWall", raycast=True)]),
    obj("Camera", rect([0, 0]), [{"type": "MiniGameCamera", "orthographicSize": 9, "world": "@" + W},
                                 {"type": "CameraShapeFit"},
                                 {"type": "CameraPinchToZoom", "orthoZoomSpeed": 0.5, "minSize": 6, "maxSize": 11}]),
    world,
    obj("SlingshotControl", rect([0, 0]), [{"type": "SlingShot", "enabled": False,
        "leftSlingshotOrigin": wpath("Catapult/LeftOrigin"), "rightSlingshotOrigin": wpath("Catapult/RightOrigin"),
        "slingShot": wpath("Catapult#Image"), "slingShotImages": ["MgFrameRest", "MgFrameHeld", "MgFrameStretched", "MgFrameLimit"],
        "slingShotRotate": wpath("Arm"), "sugarWaitPosition": wpath("Arm/WaitPosition"),
        "trajectoryLineRenderer": wpath("Trajectory#TrajectoryLine"), "maxRadius": 5, "distancePower": 50}]),
    hud,
    end_screen,
    pause_menu,
    closing,
], active=False)
write('templates/UI/MiniGameCanvas.json', 'The slingshot mini-game\'s round: the room, the table, the catapult, the swinging tea glass, the fly, and the screens over them. Made by tools/minigame/generate.py.', canvas)

# --- the entry menu ------------------------------------------------------------------------------------------
M = "MiniGameMenu"
PRIZES = [(5, "Coin", 250), (15, "Coin", 1000), (25, "Diamond", 3), (50, "Diamond", 8)]
def prize(i, need, kind, value):
    x = -120 + 240 * (i % 2); y = 40 - 140 * (i // 2)
    icon = "Coin" if kind == "Coin" else "gem"
    return obj("Prize%d" % (i + 1), rect([220, 120], (x, y)), [image("MgPrize", raycast=True), {"type": "Button"},
        {"type": "MiniGamePrize", "miniGamePrize": {"minigamePrizeMoneyType": kind, "miniGamePrizeValue": value}, "miniGamePrizeNeededSugar": need}], [
        obj("SugarIcon", rect([40, 40], (-50, 28)), [image("MgSugarA")]),
        text("Need", str(need), 34, rect([90, 44], (10, 28)), "#5A2E1A"),
        obj("Arrow", rect([20, 14], (0, -2), ), [image("DropdownArrow", "#B9770E")]),
        obj("PrizeIcon", rect([42, 42], (-50, -30)), [image(icon, preserveAspect=True)]),
        text("Value", str(value), 34, rect([110, 44], (16, -30)), "#1E8449"),
    ])

def entry(name, pos, sprite, icon, cost, label, term):
    children = [obj("Icon", rect([46, 46], (-95, 0)), [image(icon, preserveAspect=True)])]
    if cost is not None: children.append(text("CostText", str(cost), 34, rect([110, 50], (-20, 0)), "#FFFFFF"))
    return obj(name, rect([300, 84], pos), [face(sprite), {"type": "Button"}],
               children + [text("Label", label, 28, rect([120, 50], (80 if cost is not None else 40, 0), ) if cost is not None else rect([220, 50], (30, 0)), "#FFFFFF", term=term, bestFit=True, minFontSize=16)])

menu = obj("MiniGameMenu", FULL, [{"type": "CanvasGroup"}, {"type": "MenuScreen"},
    {"type": "MiniGameMenu", "totalSugarCount": "@" + M + "/PlayCard/SugarCount#Text", "totalTicketCount": "@" + M + "/PlayCard/TicketCount#Text",
     "PrizeList": ["@" + M + "/PrizeCard/Prize%d#Button" % (i + 1) for i in range(len(PRIZES))],
     "startWithCoinButton": "@" + M + "/PlayCard/CoinButton#Button", "startWithTicketButton": "@" + M + "/PlayCard/TicketButton#Button",
     "startWithVideoAdsButton": "@" + M + "/PlayCard/VideoButton#Button", "coinCost": 1000, "ticketCost": 10}], [
    obj("Background", FULL, [image(color="#F6E3C6", raycast=True)]),
    text("Title", "Sugar Toss", 60, rect([800, 80], (0, 222)), "#5A2E1A", term="MiniGame_Title"),
    text("Subtitle", "Throw sugar cubes into the tea glass. Every cube that lands is yours to keep.", 24, rect([1000, 40], (0, 172)), "#6E4B3A", bold=False, term="MiniGame_Subtitle"),
    obj("PlayCard", rect([460, 420], (-270, -70)), [image("MgCard")], [
        text("Heading", "Play a round", 34, rect([420, 50], (0, 165)), "#2F4858", term="MiniGame_PlayHeading"),
        obj("SugarIcon", rect([44, 44], (-150, 112)), [image("MgSugarA")]),
        text("SugarCount", "0", 34, rect([100, 50], (-85, 112)), "#5A2E1A", align="MiddleLeft"),
        obj("TicketIcon", rect([50, 50], (40, 112)), [image("TicketIcon", preserveAspect=True)]),
        text("TicketCount", "0", 34, rect([100, 50], (110, 112)), "#5A2E1A", align="MiddleLeft"),
        entry("CoinButton", (0, 35), "MgOrangeButton", "Coin", 1000, "Play", "MiniGame_Play"),
        entry("TicketButton", (0, -58), "MgPurpleButton", "TicketIcon", 10, "Play", "MiniGame_Play"),
        entry("VideoButton", (0, -151), "MgBlueButton", "MgPlay", None, "Watch a video", "MiniGame_WatchVideo"),
    ]),
    obj("PrizeCard", rect([540, 420], (250, -70)), [image("MgCard")], [
        text("Heading", "Swap your sugar", 34, rect([500, 50], (0, 165)), "#2F4858", term="MiniGame_PrizeHeading"),
    ] + [prize(i, *p) for i, p in enumerate(PRIZES)]),
    button("BackButton", rect([180, 64], (-540, -315)), "MgGreyButton", "Back", "MiniGame_Back",
           [{"type": "NavigateButton", "action": "GoBack"}], size=28),
])
write('templates/UI/MiniGameMenu.json', 'The mini-game\'s entry menu: the saved sugar and tickets, the three ways in and the sugar prizes. Made by tools/minigame/generate.py.', menu)

no_video = obj("NoVideoPopupMenu", FULL, [{"type": "CanvasGroup"}, {"type": "PopUpMenu"}], [
    obj("Shade", FULL, [image(color="#00000099", raycast=True)]),
    obj("Window", rect([600, 280]), [image(color="#FDF2E9", raycast=True, panel=True)], [
        # The one title bar and close button of every popup, the message under them.
        {"template": "UI/TitleBar", "rect": rect([576, 64], (0, 104))},
        {"template": "UI/CloseButton", "rect": rect([56, 56], (256, 104))},
        text("Message", "No video right now.\nPlease try again later.", 32, rect([540, 110], (0, 10)), "#2F4858", term="NoVideo_Message"),
        button("OkButton", rect([200, 70], (0, -80)), "MgGreenButton", "OK", "NoVideo_Ok", [{"type": "NavigateButton", "action": "GoBack"}]),
    ]),
])
write('templates/UI/NoVideoPopupMenu.json', 'The popup every menu canvas shows when no video is ready. Made by tools/minigame/generate.py.', no_video)
