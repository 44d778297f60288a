#!/usr/bin/env python3
"""Writes the fortune wheel's screen and the watch-video menu of the main menu, with their shapes."""
import json, math, os, sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), '..', 'minigame'))
from faces import face
root = os.path.join(os.path.dirname(__file__), '..', '..', 'content')

def write(rel, header, obj):
    path = os.path.join(root, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w', encoding='utf-8') as f:
        f.write('// ' + header + '\n' + json.dumps(obj, indent=1, ensure_ascii=False) + '\n')

FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}
def rect(size, pos=(0, 0), **extra):
    r = {"size": list(size), "pos": list(pos)}; r.update(extra); return r
def obj(name, r=None, comps=None, children=None, **extra):
    o = {"name": name}
    if r is not None: o["rect"] = r
    if comps: o["components"] = comps
    if children: o["children"] = children
    o.update(extra); return o
def image(sprite=None, color=None, raycast=False, **extra):
    c = {"type": "Image", "raycastTarget": raycast}
    if sprite: c["sprite"] = sprite
    if color: c["color"] = color
    c.update(extra); return c
def text(name, value, size, r, color="#FFFFFF", bold=True, term=None, align="MiddleCenter", **extra):
    c = {"type": "Text", "text": value, "fontSize": size, "bold": bold, "alignment": align, "color": color, "raycastTarget": False}
    c.update(extra)
    comps = [c] + ([{"type": "LocalizedText", "term": term}] if term else [])
    return obj(name, r, comps)
def button(name, r, sprite, label, term, comps=(), children=(), size=30, label_rect=None):
    return obj(name, r, [face(sprite), {"type": "Button"}] + list(comps),
               list(children) + [text("Label", label, size, label_rect or FULL, term=term, bestFit=True, minFontSize=14)])

SLICE_COLOURS = ["#E74C3C", "#F5B041", "#52BE80", "#5DADE2", "#AF7AC5", "#F0B27A", "#48C9B0", "#EC7063"]
sprites = {"WheelSlice%d" % i: {"width": 512, "height": 512, "shape": {"kind": "wedge", "angle": 45, "fill": c, "border": "#FFFFFF", "borderWidth": 4, "shade": 0.15}}
           for i, c in enumerate(SLICE_COLOURS)}
sprites.update({
    "WheelRim": {"width": 512, "height": 512, "shape": {"kind": "circle", "fill": "#8E44AD", "border": "#F4D03F", "borderWidth": 14, "shade": 0.3}},
    "WheelHub": {"width": 96, "height": 96, "shape": {"kind": "circle", "fill": "#F4D03F", "border": "#B7950B", "borderWidth": 6, "shade": 0.3}},
    "WheelPointer": {"width": 64, "height": 64, "shape": {"kind": "triangle", "fill": "#F4D03F", "border": "#7D6608", "borderWidth": 4}},
    "RewardCard": {"width": 256, "height": 320, "shape": {"kind": "box", "fill": "#FFFFFF", "border": "#5DADE2", "borderWidth": 8, "radius": 0.1}},
    "RewardCheck": {"width": 64, "height": 64, "shape": {"kind": "circle", "fill": "#27AE60", "border": "#FFFFFF", "borderWidth": 5, "label": "✓", "labelColor": "#FFFFFF"}},
    "VideoIcon": {"width": 64, "height": 64, "shape": {"kind": "box", "fill": "#E74C3C", "border": "#FFFFFF", "borderWidth": 4, "radius": 0.25, "label": "▶", "labelColor": "#FFFFFF"}},
})
with open(os.path.join(root, 'sprites', 'wheel.json'), 'w', encoding='utf-8') as f:
    f.write('// Shapes of the fortune wheel and the watch-video menu.\n' + json.dumps(sprites, indent=1, ensure_ascii=False) + '\n')

# --- the wheel -----------------------------------------------------------------------------------------------
# Slice s (1-based, in child order) sits at +45 * (s - 1) degrees, so it is under the pointer when the wheel
# stands at -45 * (s - 1): the spin's landing angle.
F = "FortuneWheelMenu"
def holder(name, icon):
    return obj(name, rect([46, 46], (0, 150)), [image(icon, preserveAspect=True)], [
        text("Text", "0", 30, rect([110, 36], (0, -40)), "#FFFFFF"),
    ])
slices = [obj("Slice%d" % (i + 1), FULL, [image("WheelSlice%d" % i), {"type": "FortuneSlice"}],
              [holder("Coin", "Coin"), holder("Diamond", "gem"), holder("Ticket", "TicketIcon")], angle=45 * i) for i in range(8)]
wheel_menu = obj(F, FULL, [{"type": "CanvasGroup"}, {"type": "FortuneWheelMenu", "delayInMinutes": 45,
    "remaningTimeText": "@" + F + "/Panel/VideoButton/RemainingTime#Text", "watchVideoButton": "@" + F + "/Panel/VideoButton#Button",
    "rotater": "@" + F + "/WheelHolder/Wheel#FortuneWheelRotater"}], [
    obj("Background", FULL, [image(color="#2E2350", raycast=True)]),
    text("Title", "Fortune Wheel", 56, rect([700, 80], (0, 240)), "#F4D03F", term="Wheel_Title"),
    obj("WheelHolder", rect([460, 460], (-200, -40)), [image("WheelRim")], [
        obj("Wheel", rect([420, 420]), [{"type": "FortuneWheelRotater", "multiplierText": "@" + F + "/WheelHolder/Multiplier#MultiplierTextAnim",
                                          "prizeBanner": "@" + F + "/Prize", "prizeText": "@" + F + "/Prize/Text#Text"}], slices),
        obj("Hub", rect([84, 84]), [image("WheelHub")]),
        obj("Pointer", rect([52, 48], (0, 222)), [image("WheelPointer")]),
        obj("Multiplier", rect([300, 100], (0, 40)), [{"type": "Text", "text": "x1", "fontSize": 80, "bold": True, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": False}, {"type": "MultiplierTextAnim"}]),
    ]),
    obj("Panel", rect([420, 440], (330, -40)), None, [
        text("Hint", "Spin the wheel and win coins, diamonds or tickets!", 24, rect([400, 80], (0, 170)), "#FFFFFF", bold=False, term="Wheel_Hint"),
        button("SpinButton", rect([340, 90], (0, 60)), "MgOrangeButton", "Spin", "Wheel_Spin",
               [{"type": "RotateButton", "coinCost": 500, "multiplier": 1, "costText": "@" + F + "/Panel/SpinButton/CostText#Text"}],
               [obj("Icon", rect([44, 44], (-120, 0)), [image("Coin")]), text("CostText", "500", 32, rect([100, 50], (-50, 0)))],
               label_rect=rect([150, 50], (80, 0))),
        button("SpinTripleButton", rect([340, 90], (0, -50)), "MgPurpleButton", "Spin x3", "Wheel_SpinTriple",
               [{"type": "RotateButton", "coinCost": 1200, "multiplier": 3, "costText": "@" + F + "/Panel/SpinTripleButton/CostText#Text"}],
               [obj("Icon", rect([44, 44], (-120, 0)), [image("Coin")]), text("CostText", "1200", 32, rect([100, 50], (-50, 0)))],
               label_rect=rect([150, 50], (80, 0))),
        button("VideoButton", rect([340, 90], (0, -160)), "MgBlueButton", "Free spin", "Wheel_FreeSpin", [],
               [obj("Icon", rect([44, 44], (-120, 0)), [image("MgPlay")]),
                dict(text("RemainingTime", "00:45:00", 22, rect([300, 30], (0, -62)), "#FFFFFF"), active=False)],
               label_rect=rect([220, 50], (30, 0))),
    ]),
    button("BackButton", rect([180, 64], (-540, -315)), "MgGreyButton", "Back", "MiniGame_Back", [{"type": "NavigateButton", "action": "GoBack"}], size=28),
    # What the last spin won, under the wheel until the next spin starts.
    dict(obj("Prize", rect([460, 60], (-200, -308)), [image(color="#000000A0")], [
        text("Text", "", 28, rect([440, 56]), "#F4D03F", bestFit=True, minFontSize=14, raycastTarget=False),
    ]), active=False),
])
write('templates/UI/FortuneWheelMenu.json', 'The fortune wheel: the wheel of prize slices, two coin spins and a video spin. Made by tools/wheel/generate.py.', wheel_menu)

# --- the watch-video menu ------------------------------------------------------------------------------------
V = "WatchVideoMenu"
def card(i, x):
    c = "@" + V + "/Cards/Card%d" % (i + 1)
    return obj("Card%d" % (i + 1), rect([260, 330], (x, 0)), [image("RewardCard"),
        {"type": "WatchVideoButton", "watchButton": c + "/WatchButton#Button", "coinField": c + "/CoinField", "diamondField": c + "/DiamondField",
         "coinText": c + "/CoinField/Text#Text", "diamondText": c + "/DiamondField/Text#Text", "checkMark": c + "/CheckMark"}], [
        text("Number", str(i + 1), 30, rect([60, 40], (0, 130)), "#5DADE2"),
        obj("CoinField", rect([90, 90], (0, 40)), [image("Coin")], [text("Text", "0", 40, rect([200, 50], (0, -75)), "#5A2E1A")]),
        obj("DiamondField", rect([90, 90], (0, 40)), [image("gem", preserveAspect=True)], [text("Text", "0", 40, rect([200, 50], (0, -75)), "#5A2E1A")]),
        button("WatchButton", rect([210, 70], (0, -120)), "MgGreenButton", "Watch", "WatchVideo_Watch",
               children=[obj("Icon", rect([34, 34], (-70, 0)), [image("MgPlay")])], label_rect=rect([140, 50], (20, 0))),
        obj("CheckMark", rect([72, 72], (100, 135)), [image("RewardCheck")], active=False),
    ])
watch_menu = obj(V, FULL, [{"type": "CanvasGroup"}, {"type": "MenuScreen"},
    {"type": "WatchVideoManager", "waitInterval": 5, "countDownTimer": "@" + V + "/Countdown#CountDownTimer"}], [
    obj("Background", FULL, [image(color="#EAF4FB", raycast=True)]),
    text("Title", "Free gifts", 56, rect([700, 80], (0, 230)), "#2874A6", term="WatchVideo_Title"),
    text("Subtitle", "Watch a short video for each gift. The next one opens five minutes later.", 24, rect([1000, 40], (0, 180)), "#2F4858", bold=False, term="WatchVideo_Subtitle"),
    obj("Cards", rect([900, 340], (0, -20)), None, [card(i, x) for i, x in enumerate([-300, 0, 300])]),
    obj("Countdown", rect([420, 50], (0, -230)), [image("MgBarBack", "#2F4858"), {"type": "CountDownTimer", "timerText": "@" + V + "/Countdown/Time#Text"}], [
        text("Caption", "Next gift in", 24, rect([200, 40], (-80, 0)), "#FFFFFF", term="WatchVideo_NextIn", bestFit=True, minFontSize=14),
        text("Time", "00:05:00", 26, rect([160, 40], (110, 0)), "#F4D03F"),
    ], active=False),
    button("BackButton", rect([180, 64], (-540, -315)), "MgGreyButton", "Back", "MiniGame_Back", [{"type": "NavigateButton", "action": "GoBack"}], size=28),
])
write('templates/UI/WatchVideoMenu.json', 'The watch-video menu: three gifts in turn, one video each, and the count-down to the next. Made by tools/wheel/generate.py.', watch_menu)
