#!/usr/bin/env python3
"""Writes the developer tool scenes (the level-data checker and the economy calculator) under content/scenes.
Run from the repository root: python3 tools/devscenes/make_scenes.py"""
import json, os

INK = "#2F4858"

def text(name, value, pos, size, font=22, bold=False, align="MiddleLeft", color=INK, extra=None):
    comps = [{"type": "Text", "text": value, "fontSize": font, "bold": bold, "alignment": align, "color": color, "raycastTarget": False}]
    return {"name": name, "rect": {"size": size, "pos": pos}, "components": comps + (extra or [])}

def button(name, label, pos, size=(200, 48), color="#52BE80"):
    return {"name": name, "rect": {"size": list(size), "pos": pos},
            "components": [{"type": "Image", "color": color}, {"type": "Button"}],
            "children": [text("Label", label, [0, 0], list(size), 20, True, "MiddleCenter", "#FFFFFF")]}

def dropdown(path, name, pos, size=(200, 44), count=None, label=None, options=None):
    comps = [{"type": "Image", "color": "#FFFFFF"}]
    dd = {"type": "Dropdown", "captionText": f"@{path}/{name}/Label"}
    if options is not None: dd["options"] = options
    comps.append(dd)
    if count is not None: comps.append({"type": "DropdownType", "dropdownCount": count, "dropdownName": label})
    return {"name": name, "rect": {"size": list(size), "pos": pos}, "components": comps,
            "children": [text("Label", "", [0, 0], [size[0] - 20, size[1]], 20)]}

def field(path, name, pos, hint, size=(160, 44)):
    return {"name": name, "rect": {"size": list(size), "pos": pos},
            "components": [{"type": "Image", "color": "#FFFFFF"},
                           {"type": "InputField", "characterLimit": 8, "textComponent": f"@{path}/{name}/Text", "placeholder": f"@{path}/{name}/Hint"},
                           {"type": "InputFieldType"}],
            "children": [text("Text", "", [0, 0], [size[0] - 16, size[1]], 20),
                         text("Hint", hint, [0, 0], [size[0] - 16, size[1]], 18, color="#A0A0A0")]}

def toggle(path, name, label, pos):
    return {"name": name, "rect": {"size": [40, 40], "pos": pos},
            "components": [{"type": "Image", "color": "#FFFFFF"}, {"type": "Toggle", "graphic": f"@{path}/{name}/Check"}],
            "children": [{"name": "Check", "rect": {"size": [26, 26]}, "components": [{"type": "Image", "color": "#2E8B57"}]},
                         text("Label", label, [150, 0], [240, 40], 20)]}

def canvas(children):
    return {"name": "Canvas", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
            "components": [{"type": "Canvas"}],
            "children": [{"name": "Background", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
                          "components": [{"type": "Image", "color": "#F6EEDC"}]}] + children}

def dump(obj, depth):
    """One object per line; its children below it, indented."""
    pad = "  " * depth
    head = {k: v for k, v in obj.items() if k != "children"}
    line = json.dumps(head)
    if "children" not in obj: return pad + line
    kids = ",\n".join(dump(c, depth + 1) for c in obj["children"])
    return pad + line[:-1] + ', "children": [\n' + kids + "\n" + pad + "] }"

def write(name, comment, objects):
    path = os.path.join("content", "scenes", name + ".scene.json")
    with open(path, "w") as f:
        f.write("// " + comment + " Written by tools/devscenes/make_scenes.py.\n")
        f.write('{ "objects": [\n' + ",\n".join(dump(o, 1) for o in objects) + "\n] }\n")

# The level-data checker.
P = "Canvas/Checker"
rows = [("No tips", 0, 3), ("Average tips", 1, 4), ("Best tips", 2, 5)]
table = [text("HeadServed", "All served", [-330, 180], [170, 36], 20, True, "MiddleCenter"),
         text("HeadMissed", "With misses", [-150, 180], [170, 36], 20, True, "MiddleCenter")]
for i, (label, a, b) in enumerate(rows):
    y = 140 - 40 * i
    table += [text(f"Row{i}", label, [-520, y], [200, 36], 20),
              text(f"Price{a}", "0", [-330, y], [170, 36], 22, True, "MiddleCenter"),
              text(f"Price{b}", "0", [-150, y], [170, 36], 22, True, "MiddleCenter")]
for i, (label, n) in enumerate([("Goal", 6), ("2nd star", 7), ("3rd star", 8)]):
    x = -520 + 150 * i
    table += [text(f"StarLabel{n}", label, [x + 10, 10], [140, 30], 18, align="MiddleCenter"),
              text(f"Price{n}", "0", [x + 10, -22], [140, 36], 24, True, "MiddleCenter")]
checker = {"name": "Checker", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
  "components": [{"type": "DataChecker",
    "dropdowns": [f"@{P}/MapDropdown#DropdownType", f"@{P}/LevelDropdown#DropdownType", f"@{P}/UpgradeDropdown#DropdownType"],
    "priceInfos": [f"@{P}/Price{i}#Text" for i in range(9)],
    "inputFieldTypes": [f"@{P}/TipInput#InputFieldType", f"@{P}/MissInput#InputFieldType", f"@{P}/GoalInput#InputFieldType", f"@{P}/RatioInput#InputFieldType"],
    "writeDataToggle": f"@{P}/WriteToggle#Toggle", "difficultyDropdown": f"@{P}/DifficultyDropdown#Dropdown",
    "warningText": f"@{P}/Warning#Text", "levelText": f"@{P}/LevelNumber#Text", "customerText": f"@{P}/CustomerCount#Text",
    "reportText": f"@{P}/Report/Lines#Text", "savedText": f"@{P}/Saved#Text",
    "nextButton": f"@{P}/NextButton#Button", "prevButton": f"@{P}/PrevButton#Button", "changeGoalButton": f"@{P}/SetGoalButton#Button",
    "checkButton": f"@{P}/CheckButton#Button", "allGoalsButton": f"@{P}/AllGoalsButton#Button", "ratioButton": f"@{P}/RatioButton#Button",
    "saveButton": f"@{P}/SaveButton#Button"}],
  "children": [
    text("Title", "Level-data checker", [0, 322], [900, 56], 36, True, "MiddleCenter"),
    dropdown(P, "MapDropdown", [-500, 268], count=19, label="Map"),
    button("PrevButton", "<", [-360, 268], (56, 44), "#5D8AA8"),
    dropdown(P, "LevelDropdown", [-230, 268], count=40, label="Level"),
    button("NextButton", ">", [-100, 268], (56, 44), "#5D8AA8"),
    dropdown(P, "UpgradeDropdown", [60, 268], count=4, label="Dish level "),
    dropdown(P, "DifficultyDropdown", [290, 268], options=["Difficulty 0", "Difficulty 1", "Difficulty 2", "Difficulty 3", "Difficulty 4"]),
    text("LevelLabel", "Level", [-540, 222], [90, 34], 20), text("LevelNumber", "1", [-470, 222], [60, 34], 22, True),
    text("CustomerLabel", "Customers", [-380, 222], [120, 34], 20), text("CustomerCount", "0", [-290, 222], [60, 34], 22, True),
  ] + table + [
    text("Warning", "Three stars are out of reach even with the best tips.", [-330, -60], [560, 34], 20, True, color="#C0392B"),
    text("TipLabel", "Tip share", [130, 180], [180, 40], 20), field(P, "TipInput", [300, 180], "0.25"),
    text("MissLabel", "Miss share", [130, 132], [180, 40], 20), field(P, "MissInput", [300, 132], "0.25"),
    text("GoalLabel", "Goal", [130, 84], [180, 40], 20), field(P, "GoalInput", [300, 84], "goal"),
    button("SetGoalButton", "Set goal", [480, 84], (170, 44)),
    text("RatioLabel", "Star step", [130, 36], [180, 40], 20), field(P, "RatioInput", [300, 36], "0.3"),
    button("RatioButton", "Set star ratios", [480, 36], (170, 44)),
    toggle(P, "WriteToggle", "Write proposed goals", [60, -12]),
    button("AllGoalsButton", "Propose all goals", [400, -12], (220, 44), "#5D8AA8"),
    button("CheckButton", "Check every map", [160, -62], (220, 44), "#E8704A"),
    button("SaveButton", "Save into table", [400, -62], (220, 44)),
    text("Saved", "", [280, -100], [480, 30], 18),
    {"name": "Report", "rect": {"size": [1240, 240], "pos": [0, -232]}, "components": [{"type": "Image", "color": "#FFFFFFCC"}],
     "children": [text("Lines", "Check every map lists each error here; goal proposals and refusals show here too.", [0, 0], [1220, 230], 15, align="UpperLeft")]},
  ]}
write("DataChecker", "The level-data checker, a designer tool of developer builds.", [canvas([checker])])

# The economy calculator.
E = "Canvas/Economy"
def price_table(name, title, x):
    rows = ["To level 2", "To level 3", "To level 4", "All upgrades", "Achievements pay"]
    kids = [text("Title", title, [0, 200], [520, 44], 28, True, "MiddleCenter"),
            {"name": "CoinHead", "rect": {"size": [44, 44], "pos": [60, 150]}, "components": [{"type": "Image", "sprite": "coin", "preserveAspect": True}]},
            {"name": "GemHead", "rect": {"size": [44, 44], "pos": [200, 150]}, "components": [{"type": "Image", "sprite": "gem", "preserveAspect": True}]}]
    for i, label in enumerate(rows):
        y = 95 - 55 * i - (12 if i >= 3 else 0)
        bold = i >= 3
        kids += [text(f"Row{i}", label, [-140, y], [220, 40], 22, bold),
                 {"name": f"Coins{i}", "rect": {"size": [150, 40], "pos": [60, y]},
                  "components": [{"type": "Text", "text": "0", "fontSize": 24, "bold": bold, "alignment": "MiddleCenter", "color": INK, "raycastTarget": False},
                                 {"type": "GamePriceText", "moneyType": "Coin"}]},
                 {"name": f"Diamonds{i}", "rect": {"size": [110, 40], "pos": [200, y]},
                  "components": [{"type": "Text", "text": "0", "fontSize": 24, "bold": bold, "alignment": "MiddleCenter", "color": INK, "raycastTarget": False},
                                 {"type": "GamePriceText", "moneyType": "Diamond"}]}]
    kids.insert(0, {"name": "Line", "rect": {"size": [520, 3], "pos": [0, -62]}, "components": [{"type": "Image", "color": "#2F485866"}]})
    return {"name": name, "rect": {"size": [560, 440], "pos": [x, -20]},
            "components": [{"type": "Image", "color": "#FFFFFFCC"}, {"type": "UpgradePricesParent"}], "children": kids}

economy = {"name": "Economy", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
  "components": [{"type": "EconomyCalculator", "mapSelectionDropdown": f"@{E}/MapDropdown#DropdownType",
                  "currentUpgradePricesParent": f"@{E}/MapTable#UpgradePricesParent", "totalUpgradePricesParent": f"@{E}/AllMapsTable#UpgradePricesParent",
                  "mapTitle": f"@{E}/MapTable/Title#Text"}],
  "children": [
    text("Heading", "Economy calculator", [0, 322], [900, 56], 36, True, "MiddleCenter"),
    text("Note", "What every dish and station upgrade costs; achievements pay back (negative). Interiors are not counted.", [0, 278], [1200, 30], 18, align="MiddleCenter"),
    text("MapLabel", "Map", [-430, 232], [80, 44], 22, True),
    dropdown(E, "MapDropdown", [-300, 232], count=19, label="Map"),
    price_table("MapTable", "Map01", -300),
    price_table("AllMapsTable", "All maps", 300),
  ]}
write("EconomyCalculator", "The economy calculator, a designer tool of developer builds.", [canvas([economy])])

# The main menu's interior upgrade screen, made from the kitchen upgrade screen's layout.
import re
def read_content(path):
    s = open(path).read()
    s = re.sub(r'^\s*//.*$', '', s, flags=re.M)
    s = re.sub(r',(\s*[\]}])', r'\1', s)
    return json.loads(s)

def find(obj, name):
    return next(c for c in obj.get("children", []) if c.get("name") == name)

def bind(obj, term):
    """Gives the object's text the term, replacing the one the kitchen screen's text has."""
    comps = obj["components"]
    comps[:] = [c for c in comps if c["type"] != "LocalizedText"]
    comps.insert(1, {"type": "LocalizedText", "term": term})

menu = read_content(os.path.join("content", "templates", "UI", "UpgradeMenu.json"))
menu["name"] = "UpgradeMenuInterior"
for c in menu["components"]:
    if c["type"] == "UpgradeMenu": c["isInterior"] = True; c["upgradeObjectButton"] = "$UI/InteriorTile"
menu["children"] = [c for c in menu["children"] if c["name"] not in ("PlayButton", "MainMenuButton")]
find(menu, "Title")["components"][0]["text"] = "Interiors"
bind(find(menu, "Title"), "Interiors")
window = find(menu, "UpgradeWindow")
# The window takes its scale and place from the screen's shape as it starts.
window.setdefault("components", []).append({"type": "InteriorMenuScale"})
# Three interiors: one row of large picture cards, their panel as tall as the row, centred beside the card.
TILE = [200, 200]
area = find(window, "TileArea")
area["rect"]["size"] = [670, TILE[1] + 28]
grid = find(area, "Tiles")
for c in grid["components"]:
    if c["type"] == "GridLayoutGroup": c["constraintCount"] = 3; c["cellSize"] = TILE
tile = read_content(os.path.join("content", "templates", "UI", "UpgradeTile.json"))
tile["name"] = "InteriorTile"
tile["rect"]["size"] = TILE
tile["components"][0]["sprite"] = "InteriorTileBack"
find(tile, "ToggleOnOff")["components"][0]["sprite"] = "InteriorTileSelected"
find(tile, "Icon")["rect"].update({"size": [96, 96], "pos": [0, -58]})
find(tile, "Label")["rect"].update({"size": [184, 28], "pos": [0, -26]})
find(tile, "Label")["components"][0]["fontSize"] = 22
find(tile, "StarGroup")["rect"]["pos"] = [0, 28]
with open(os.path.join("content", "templates", "UI", "InteriorTile.json"), "w") as f:
    f.write("// One tile of the interior upgrade screen: the kitchen tile with room for the interior's picture.\n")
    f.write("// Written by tools/devscenes/make_scenes.py from templates/UI/UpgradeTile.json.\n")
    f.write(dump(tile, 0) + "\n")
card = find(window, "InfoBox")
second = find(find(card, "UpgradeInfoArea"), "SecondDetail")
find(second, "Header")["components"][0]["text"] = "Build time"
bind(find(second, "Header"), "Interior_BuildTime")
# Build times read "1 h 30 min": the value boxes of both rows are drawn at their pictures' width, and the
# times shrink to them.
for row in ("FirstDetail", "SecondDetail"):
    for name in ("Current", "Next"):
        find(find(find(card, "UpgradeInfoArea"), row), name)["rect"]["size"] = [110, 50]
for name in ("Current", "Next"):
    find(find(second, name), "Value")["components"][0].update({"bestFit": True, "minFontSize": 14, "wrap": False, "fontSize": 26})
button = find(find(card, "ButtonHolder"), "UpgradeButton")
find(button, "Label")["components"][0]["text"] = "Build"
bind(find(button, "Label"), "Interior_Build")
T = "TimerInterior/Timer"
card["children"].append({"name": "TimerInterior", "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [420, 100], "pos": [0, -170]}, "children": [
    {"name": "Timer", "active": False, "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
     "components": [{"type": "CountDownTimer", "isInterior": True, "timerText": "@UpgradeMenuInterior/UpgradeWindow/InfoBox/TimerInterior/Timer/TimeText#Text",
                     "slider": "@UpgradeMenuInterior/UpgradeWindow/InfoBox/TimerInterior/Timer/Slider#Slider"}],
     "children": [
        {"name": "Icon", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "size": [40, 40], "pos": [26, 22]}, "components": [{"type": "Image", "sprite": "hourglass", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "TimeText", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "size": [170, 40], "pos": [135, 22]}, "components": [{"type": "Text", "text": "00:00:00", "fontSize": 28, "bold": True, "color": "#2F4858", "alignment": "MiddleLeft", "raycastTarget": False}]},
        {"name": "Slider", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "size": [220, 18], "pos": [120, -22]},
         "components": [{"type": "Image", "color": "#C8D6DE", "raycastTarget": False},
                        {"type": "Slider", "interactable": False, "maxValue": 1, "fillRect": "@UpgradeMenuInterior/UpgradeWindow/InfoBox/TimerInterior/Timer/Slider/Fill Area/Fill"}],
         "children": [{"name": "Fill Area", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}, "children": [
             {"name": "Fill", "rect": {"size": [0, 0]}, "components": [{"type": "Image", "color": "#52BE80", "raycastTarget": False}]}]}]},
        {"name": "Button", "rect": {"anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "size": [150, 80], "pos": [-80, 0]},
         "components": [{"type": "Image", "color": "#5D8AA8"}, {"type": "Button"}],
         "children": [
            {"name": "Label", "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [140, 30], "pos": [0, 18]}, "components": [{"type": "Text", "text": "Finish now", "fontSize": 20, "bold": True, "color": "#FFFFFF", "alignment": "MiddleCenter", "raycastTarget": False}, {"type": "LocalizedText", "term": "Interior_FinishNow"}]},
            {"name": "Gem", "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [28, 28], "pos": [-24, -16]}, "components": [{"type": "Image", "sprite": "gem", "preserveAspect": True, "raycastTarget": False}]},
            {"name": "Text", "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [60, 30], "pos": [20, -16]}, "components": [{"type": "Text", "text": "0", "fontSize": 24, "bold": True, "color": "#FFFFFF", "alignment": "MiddleLeft", "raycastTarget": False}]},
         ]},
     ]}]})
menu["children"].append({"name": "BackButton", "rect": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "size": [300, 56], "pos": [0, 45]},
    "components": [{"type": "Image", "color": "#E8704A"}, {"type": "Button"}, {"type": "NavigateButton", "action": "GoBack"}],
    "children": [text("Label", "Back", [0, 0], [300, 56], 28, True, "MiddleCenter", "#FFFFFF", [{"type": "LocalizedText", "term": "Back"}])]})
with open(os.path.join("content", "templates", "UI", "UpgradeMenuInterior.json"), "w") as f:
    f.write("// The main menu's interior upgrade screen: the interiors of the map shown in the map popup, each built over time.\n")
    f.write("// Written by tools/devscenes/make_scenes.py from the kitchen upgrade screen's layout.\n")
    f.write(dump(menu, 0) + "\n")
