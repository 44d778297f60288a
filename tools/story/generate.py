#!/usr/bin/env python3
"""Writes the intro story's scene (content/scenes/Story.scene.json) and its painted shapes
(content/sprites/story.json). The pictures are put together from the bundled emoji and painter shapes.

Run from the repository root: python3 tools/story/generate.py
The voices are made by tools/story/voices.py.
"""
import json, os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
CONTENT = os.path.join(ROOT, 'content')

def write(path, text):
    full = os.path.join(CONTENT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w', encoding='utf-8') as f: f.write(text)

def obj(name, rect=None, comps=None, children=None, active=True):
    o = {"name": name}
    if not active: o["active"] = False
    if rect is not None: o["rect"] = rect
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o

def stretch(): return {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}
def at(x, y, w, h, angle=None):
    r = {"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0.5, 0.5], "size": [w, h], "pos": [x, y]}
    return r
def box(x0, y0, x1, y1): return {"anchorMin": [x0, y0], "anchorMax": [x1, y1], "size": [0, 0]}
def image(sprite=None, color=None, **extra):
    c = {"type": "Image", "raycastTarget": False}
    if sprite: c["sprite"] = sprite
    if color: c["color"] = color
    c.update(extra)
    return c
def pic(name, sprite, x, y, size, pulse=False, color=None):
    comps = [image(sprite, color=color, preserveAspect=True)]
    if pulse: comps.append({"type": "Animator", "controller": "Pulse"})
    return obj(name, at(x, y, size, size), comps)
# Each guest's shirt, as at the counter (customer_N wears torso_N). The chef's picture has a body of its own.
def person(name, sprite, x, y, size):
    """A face on shoulders: the torso is as wide as the counter's (1.18 faces, half as high), its top under the chin."""
    if sprite.endswith("/chef"): return pic(name, sprite, x, y, size)
    w, h = round(size * 1.18), round(size * 0.59)
    body = obj("Body", {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 1], "size": [w, h],
                        "pos": [0, round(-size * 0.2)]}, [image("bodies/torso_%d" % int(sprite.split("_")[-1]))])
    face = obj("Face", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}, [image(sprite, preserveAspect=True)])
    return obj(name, at(x, y, size, size), None, [body, face])
def sized(sprite, w, h):
    """The painted box at the size it is drawn (its own copy when that differs): stretched, its rounded ends go soft."""
    base = SPRITES[sprite]
    if base["shape"]["kind"] != "box" or (base["width"], base["height"]) == (w, h): return sprite
    name = f"{sprite}{w}x{h}"
    SPRITES.setdefault(name, dict(base, width=w, height=h))
    return name
def coins(name, x, bottom, count=2, size=54):
    """A little pile of the top bar's coins whose lowest one rests on a surface at height bottom."""
    step = round(size * 0.3)
    return [pic(name if count == 1 else f"{name}_{i + 1}", "Coin", x + (i % 2) * step // 2 - step // 4, bottom + size // 2 + i * step, size)
            for i in range(count)]
def shape(name, sprite, x, y, w, h):
    return obj(name, at(x, y, w, h), [image(sized(sprite, w, h))])

def shp(w, h, kind, fill, border, bw, **extra):
    s = {"kind": kind, "fill": fill, "border": border, "borderWidth": bw}
    s.update(extra)
    return {"width": w, "height": h, "shape": s}

SPRITES = {
    "StoryWindow": shp(200, 160, "box", "#B3E5FC", "#8D6E63", 10, radius=0.08, shade=0.15),
    "StoryCounter": shp(400, 80, "box", "#A1887F", "#5D4037", 6, radius=0.1, shade=0.25),
    "StoryStove": shp(160, 140, "box", "#546E7A", "#263238", 6, radius=0.12, shade=0.3),
    "StoryDust": shp(60, 60, "circle", "#9E9E9E", "#9E9E9E", 0),
    "StoryDoor": shp(170, 300, "box", "#8D6E63", "#4E342E", 8, radius=0.06, shade=0.25),
    "StorySign": shp(420, 110, "box", "#FFCA28", "#E65100", 8, radius=0.3, label="TAVRIN", labelColor="#BF360C", shade=0.2),
    # The caption strip, painted at the size it is drawn.
    "StoryPanel": shp(1120, 120, "box", "#000000", "#000000", 0, radius=0.25),
    "StoryButton": shp(200, 70, "box", "#E8704A", "#B5452A", 4, radius=0.35, shade=0.15),
    "StoryButtonLight": shp(200, 70, "box", "#FFF3E0", "#B5452A", 4, radius=0.35, shade=0.1),
}

def scenery(wall, floor):
    return [obj("Wall", box(0, 0.3, 1, 1), [image(color=wall)]),
            obj("Floor", box(0, 0, 1, 0.3), [image(color=floor)])]

# (picture name, scenery colours, things in it)
PICTURES = [
    ("GrandmasKitchen", ("#FFE0B2", "#BCAAA4"), [
        shape("Window", "StoryWindow", 930, 520, 240, 180),
        pic("Sun", "icons/sparkles", 930, 540, 90, pulse=True),
        shape("Stove", "StoryStove", 360, 300, 200, 170),
        pic("Pot", "food/stew", 360, 420, 110),
        shape("Counter", "StoryCounter", 900, 300, 420, 90),
        pic("Pie", "food/pie", 800, 380, 100),
        pic("Teapot", "food/teapot", 960, 380, 100),
        person("Grandma", "people/customer_04", 620, 330, 260),
    ]),
    ("TheApron", ("#FFF3E0", "#BCAAA4"), [
        person("Grandma", "people/customer_04", 380, 330, 260),
        person("You", "people/chef", 900, 330, 260),
        obj("Apron", at(560, 330, 110, 140), [image("story/apron", preserveAspect=True)]),
        pic("Book", "story/recipe_book", 700, 360, 130),
        pic("Heart", "people/mood_love", 640, 540, 80, pulse=True),
    ]),
    ("TheOldDiner", ("#CFD8DC", "#90A4AE"), [
        shape("Counter", "StoryCounter", 640, 290, 520, 100),
        pic("Bin", "food/trash_can", 200, 270, 120),
        pic("Plate", "food/plate", 520, 380, 90),
        pic("Cutlery", "food/cutlery", 760, 380, 80),
        obj("Dust", stretch(), None, [shape(f"Mote_{i}", "StoryDust", x, y, s, s) for i, (x, y, s) in
             enumerate([(300, 560, 40), (470, 620, 26), (820, 590, 34), (1000, 520, 22), (1120, 640, 30)])]),
        person("You", "people/chef", 1050, 330, 240),
    ]),
    ("FirstCustomers", ("#FFE0B2", "#D7CCC8"), [
        obj("Grill", at(300, 280, 240, 130), [image("stations/M1Grill", preserveAspect=True)]),
        pic("Burger", "food/burger", 250, 380, 100, pulse=True),
        pic("Fries", "food/fries", 370, 380, 90),
        person("You", "people/chef", 560, 330, 220),
        shape("Door", "StoryDoor", 1120, 360, 170, 300),
        person("Guest_1", "people/customer_01", 980, 300, 170),
        person("Guest_2", "people/customer_07", 860, 280, 140),
        person("Guest_3", "people/customer_02", 1130, 320, 150),
    ]),
    ("HappyGuests", ("#E8F5E9", "#BCAAA4"), [
        # The guests stand behind the counter (drawn first, it hides their waists); what they leave lies on its top,
        # beside each of them, as the coins of the top bar.
        person("Guest_1", "people/customer_03", 330, 440, 180),
        pic("Mood_1", "people/mood_happy", 400, 540, 60, pulse=True),
        person("Guest_2", "people/customer_08", 640, 440, 180),
        pic("Mood_2", "people/mood_love", 710, 540, 60, pulse=True),
        person("Guest_3", "people/customer_06", 950, 440, 180),
        pic("Mood_3", "people/mood_happy", 1020, 540, 60, pulse=True),
        shape("Counter", "StoryCounter", 640, 270, 1000, 100),
        *coins("Coins_1", 478, 320), *coins("Coins_2", 788, 320), *coins("Coins_3", 1098, 320),
        pic("Burger", "food/burger", 190, 355, 80),
    ]),
    ("FinestRestaurant", ("#FFF8E1", "#BCAAA4"), [
        # Everything stands above the two buttons of this last picture (their tops at 245).
        shape("Sign", "StorySign", 640, 600, 440, 110),
        person("You", "people/chef", 640, 380, 260),
        pic("Star_1", "icons/star", 400, 470, 90, pulse=True),
        pic("Star_2", "icons/star", 880, 470, 90, pulse=True),
        *coins("Coins", 300, 282, 3, 64),
        pic("Gem", "icons/gem", 980, 330, 90),
        pic("Burger", "food/burger", 430, 330, 90),
        pic("Cola", "food/cola", 850, 330, 80),
    ]),
]

# Which pause of the typewriter each picture's text uses (0 none).
PAUSES = {0: 1, 1: 2}

def button(name, term, x, y, w, handler, sprite="StoryButton", color="#FFFFFF", active=True):
    return obj(name, at(x, y, w, 70), [image(sized(sprite, w, 70), raycastTarget=True), {"type": "Button"}, {"type": handler}], [
        obj("Label", stretch(), [{"type": "Text", "value": "", "fontSize": 30, "bold": True, "color": color,
                                  "alignment": "MiddleCenter", "raycastTarget": False, "wrap": False, "bestFit": True, "minFontSize": 16},
                                 {"type": "LocalizedText", "term": term}])], active=active)

def segment(i, name, colours, things, last):
    text = {"type": "TextController", "localizedString": f"Story_Text_{i + 1}"}
    if i in PAUSES:
        text["languagePause"] = PAUSES[i]
        text["CanStop" if PAUSES[i] == 1 else "CanStopAnother"] = True
    children = scenery(*colours) + [obj("Picture", stretch(), None, things),
        obj("TextPanel", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "size": [1120, 120], "pos": [0, 24]},
            [image("StoryPanel", color="#FFFFFFB0")], [
            obj("Text", {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-48, -24]},
                [{"type": "Text", "value": "", "fontSize": 34, "color": "#FFFFFF", "wrap": True, "alignment": "MiddleLeft",
                  "raycastTarget": False}, text])])]
    comps = [{"type": "StorySegment", "canSetWaitingTime": last, "localWaitingTime": 6}]
    if last:
        # The last picture offers to watch again or to start cooking.
        for b, term, x, handler, sprite, color in (("RewatchButton", "Story_Rewatch", 470, "RewatchButtonHandler", "StoryButtonLight", "#B5452A"),
                                                   ("PlayButton", "Story_Play", 810, "StartGameButtonHandler", "StoryButton", "#FFFFFF")):
            children.append(button(b, term, x, 210, 260, handler, sprite, color))
            comps.append({"type": "StoryRevealer", "target": f"@StoryCanvas/Teller/{name}/{b}", "delay": 1.5})
    return obj(name, stretch(), comps, children)

def scene():
    segments = [segment(i, n, c, t, i == len(PICTURES) - 1) for i, (n, c, t) in enumerate(PICTURES)]
    canvas = obj("StoryCanvas", {"pivot": [0, 0], "size": [1280, 720]}, [{"type": "Canvas", "referenceResolution": [1280, 720]}], [
        obj("Background", stretch(), [image(color="#000000")]),
        obj("Teller", stretch(), [{"type": "StoryTeller", "fadeTime": 2, "waitingTime": 4}], segments),
        obj("Fader", stretch(), [image(color="#000000")]),
        obj("Manager", stretch(), [{"type": "StoryManager", "fadeImage": "@StoryCanvas/Fader#Image"}], [
            button("NextButton", "Story_Next", 1150, 670, 190, "NextButtonHandler"),
            button("SkipButton", "Story_Skip", 130, 670, 190, "SkipButtonHandler", "StoryButtonLight", "#B5452A"),
        ]),
    ])
    managers = [obj("SoundManager", None, [{"type": "SoundManagerWwise"}])]
    header = ("// The intro story: six pictures of how the player's restaurant begins, each faded in from black with its\n"
              "// voice and typed text; next and skip from the second picture on. Written by tools/story/generate.py.\n")
    write('scenes/Story.scene.json', header + json.dumps({"objects": managers + [canvas]}, indent=1, ensure_ascii=False) + '\n')
    write('sprites/story.json', "// The intro story's painted shapes; written by tools/story/generate.py\n" + json.dumps(SPRITES, indent=1) + '\n')

if __name__ == '__main__':
    scene()
