#!/usr/bin/env python3
"""Writes the world-map strip and the map popup templates, and the world map's sprite shapes."""
import json, os

root = os.path.join(os.path.dirname(__file__), '..', '..', 'content')
foods = sorted(f[:-4] for f in os.listdir(os.path.join(root, 'sprites', 'food')) if f.endswith('.png'))
prefer = ['burger', 'doner', 'pizza', 'sushi', 'taco', 'ramen', 'croissant', 'curry', 'dumpling', 'burrito',
          'pancakes', 'spaghetti', 'hot_dog', 'falafel', 'cake', 'bubble_tea', 'dango', 'bagel', 'cookie']
picks = [f for f in prefer if f in foods]
picks += [f for f in foods if f not in picks]
picks = picks[:19]

FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}
def text(name, value, size, rect, color="#FFFFFF", bold=True, **extra):
    c = {"type": "Text", "text": value, "fontSize": size, "bold": bold, "alignment": "MiddleCenter", "color": color, "raycastTarget": False}
    c.update(extra)
    return {"name": name, "rect": rect, "components": [c]}
def button(name, rect, color, label, comps):
    return {"name": name, "rect": rect,
            "components": [{"type": "Image", "color": color}, {"type": "Button"}] + comps,
            "children": [text("Label", label, 30, FULL)]}

# The strip: slot 1 sits at the view's centre when the strip is at its start, and the next slots peek in
# from the right, so the player sees there is more to scroll to.
SPACING, VIEW = 360, 1280
def icon(name, sprite, size, pos, **extra):
    c = {"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}
    c.update(extra)
    return {"name": name, "rect": {"size": [size, size], "pos": pos}, "components": [c]}
def pill(name, pos, width, children, active=False):
    return {"name": name, "active": active, "rect": {"size": [width, 40], "pos": pos},
            "components": [{"type": "Image", "color": "#2F4858CC", "raycastTarget": False}], "children": children}
buttons = []
for i, food in enumerate(picks, start=1):
    buttons.append({
        "name": "MapSlot%02d" % i,
        "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "size": [240, 240], "pos": [VIEW / 2 + SPACING * (i - 1), 30]},
        "children": [
            {"name": "MapButton%02d" % i, "rect": {"size": [200, 200]},
             "components": [{"type": "Image", "sprite": "WorldMapLocked"}, {"type": "Button"},
                            {"type": "MapButton", "mapID": i, "mapSprite": "food/" + food}]
                           # The first restaurant starts the main menu's tour.
                           + ([{"type": "FocusedButton", "OrderNumber": 10, "menuTutorialLocalizedString": "Tour_MapButton"}] if i == 1 else []),
             "children": [
                 {"name": "Food", "rect": {"size": [120, 120], "pos": [0, 5]},
                  "components": [{"type": "Image", "sprite": "food/" + food, "raycastTarget": False}]},
                 icon("Lock", "icons/lock", 72, [66, -62]),
                 dict(text("Name", "Map%02d" % i, 26, {"size": [330, 40], "pos": [0, -128]}, "#2F4858", bestFit=True, minFontSize=16),
                      components=[{"type": "Text", "text": "Map%02d" % i, "fontSize": 26, "bold": True, "alignment": "MiddleCenter",
                                   "color": "#2F4858", "raycastTarget": False, "bestFit": True, "minFontSize": 16},
                                  {"type": "LocalizedText", "term": "Map%02dName" % i}]),
                 # What a closed map needs: the stars of the map before it, and its price once those are in.
                 pill("NeedStars", [0, -172], 120, [icon("Icon", "icons/star", 30, [-32, 0]),
                                                  text("Text", "0", 24, {"size": [70, 36], "pos": [18, 0]})]),
                 pill("Price", [0, -172], 250, [icon("CoinIcon", "Coin", 30, [-105, 0]),
                                              text("CoinText", "0", 22, {"size": [90, 36], "pos": [-45, 0]}),
                                              icon("DiamondIcon", "gem", 30, [22, 0]),
                                              text("DiamondText", "0", 22, {"size": [80, 36], "pos": [78, 0]})]),
                 dict(text("ForSaleText", "For sale", 24, {"size": [200, 36], "pos": [0, 122]}, "#B9770E"), active=False),
                 {"name": "ShineButtonEffect", "active": False, "rect": {"size": [60, 60], "pos": [75, 75]},
                  "components": [{"type": "Image", "sprite": "icons/sparkles", "raycastTarget": False}]},
                 {"name": "CampaignButtonBadge", "active": False, "rect": {"size": [120, 40], "pos": [-60, 95]},
                  "components": [{"type": "Image", "color": "#E74C3C", "raycastTarget": False}],
                  "children": [text("Text", "", 20, FULL)]},
             ]},
        ]})

def arrow(name, x, direction):
    return {"name": name, "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [64, 64], "pos": [x, 30]},
            "components": [{"type": "Image", "sprite": "WorldMapArrow"}, {"type": "Button"},
                           {"type": "MapsScrollArrow", "direction": direction}],
            "children": [{"name": "Point", "rect": {"size": [26, 30], "pos": [4 * direction, 0]}, "angle": 90 * direction,
                          "components": [{"type": "Image", "sprite": "WorldMapArrowPoint", "raycastTarget": False}]}]}

world = {
    "name": "WorldMap",
    # Tall enough that a drag anywhere between the title and the buttons moves the strip.
    "rect": {"anchorMin": [0, 0.5], "anchorMax": [1, 0.5], "size": [0, 400], "pos": [0, -40]},
    "components": [{"type": "MapIconList", "mapIcons": ["WorldMapLocked", "WorldMapConstruction", "WorldMapOpen", "WorldMapForSale"]},
                   {"type": "MapsMenuMove"}],
    "children": [{
        "name": "Scroll View", "rect": FULL,
        "components": [{"type": "Image", "color": "#FFFFFF00"},
                       {"type": "ScrollRect", "content": "@WorldMap/Scroll View/Viewport/MapButtonsHolder",
                        "viewport": "@WorldMap/Scroll View/Viewport", "vertical": False, "wheelStep": SPACING}],
        "children": [{
            "name": "Viewport", "rect": FULL, "components": [{"type": "RectMask"}],
            "children": [{
                "name": "MapButtonsHolder",
                "rect": {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "size": [VIEW + SPACING * (len(picks) - 1), 0]},
                "children": buttons}]}]},
        arrow("ScrollLeft", -590, -1), arrow("ScrollRight", 590, 1)]}

def caption(name, value, term):
    c = text(name, value, 20, {"size": [250, 30], "pos": [0, -42]}, "#5D6D7E", bold=False, bestFit=True, minFontSize=12)
    c["components"].append({"type": "LocalizedText", "term": term})
    return c

def window(name, children):
    return {"name": name, "active": False, "rect": FULL, "components": [{"type": "MapInfoWindow"}], "children": children}
close = lambda: button("CloseButton", {"size": [170, 60], "pos": [0, -230]}, "#E8704A", "Close",
                       [{"type": "NavigateButton", "action": "GoBack"}])
panel = {"type": "Image", "color": "#FDF2E9"}
def price(kind, icon, x):
    amount = text("GamePriceText", "0", 28, {"size": [100, 50], "pos": [25, 0]})
    amount["components"].append({"type": "GamePriceText", "moneyType": "Coin" if kind == "Coin" else "Diamond"})
    return {"name": kind, "rect": {"size": [150, 50], "pos": [x, 0]}, "children": [
        {"name": "Icon", "rect": {"size": [40, 40], "pos": [-50, 0]}, "components": [{"type": "Image", "sprite": icon if icon[0].isupper() else "icons/" + icon, "raycastTarget": False}]},
        amount]}

popup = {
    "name": "MapInfoPopup", "rect": FULL,
    "components": [{"type": "CanvasGroup"}, {"type": "PopUpMenu"}, {"type": "MapInfoSetter"}],
    "children": [
        {"name": "Shade", "rect": FULL, "components": [{"type": "Image", "color": "#00000099"}]},
        window("InfoPopup", [
            {"name": "Window", "rect": {"size": [640, 540]}, "components": [panel]},
            {"name": "HeadlineImage", "rect": {"size": [560, 80], "pos": [0, 210]}, "components": [{"type": "Image", "color": "#F5B041"}],
             "children": [text("MapNameText", "", 40, FULL)]},
            {"name": "MapInfoContainer", "rect": {"size": [560, 260], "pos": [0, 40]}, "children": [
                {"name": "HorizontalContainer", "rect": FULL, "children": [
                    {"name": "Customers", "rect": {"size": [260, 120], "pos": [-140, 40]}, "children": [
                        {"name": "Icon", "rect": {"size": [70, 70], "pos": [-80, 10]}, "components": [{"type": "Image", "sprite": "people/customer_01", "raycastTarget": False}]},
                        text("NumberOfCustomersText", "0", 36, {"size": [160, 60], "pos": [40, 10]}, "#2F4858"),
                        caption("Label", "Guests served", "MapPopup_GuestsServed")]},
                    {"name": "NumberOfCompletedStars", "rect": {"size": [260, 120], "pos": [140, 40]}, "children": [
                        {"name": "EggBasket", "rect": {"size": [70, 70], "pos": [-80, 10]}, "components": [{"type": "Image", "sprite": "icons/star", "raycastTarget": False}],
                         "children": [text("Text", "0/120", 32, {"size": [160, 60], "pos": [120, 0]}, "#2F4858")]},
                        caption("Label", "Stars collected", "MapPopup_Stars")]}]}]},
            button("StartButton", {"size": [260, 80], "pos": [0, -120]}, "#52BE80", "Play", [{"type": "MapStartButton"}]),
            close()]),
        window("BuyPopup", [
            {"name": "LevelWindow", "rect": {"size": [640, 540]}, "components": [panel], "children": [
                {"name": "HeadlineImage", "rect": {"size": [560, 80], "pos": [0, 210]}, "components": [{"type": "Image", "color": "#5DADE2"}],
                 "children": [text("MapName", "", 40, FULL)]},
                {"name": "MapInfoContainer", "rect": {"size": [560, 360], "pos": [0, 10]}, "children": [
                    {"name": "MapImage", "rect": {"size": [140, 140], "pos": [0, 90]}, "components": [{"type": "Image", "raycastTarget": False}]},
                    {"name": "BuyButton", "rect": {"size": [360, 90], "pos": [0, -60]},
                     "components": [{"type": "Image", "color": "#52BE80"}, {"type": "Button"}, {"type": "MapBuyButton"}],
                     "children": [{"name": "PriceInfoContainer", "rect": FULL, "children": [price("Coin", "Coin", -85), price("Diamond", "gem", 85)]}]},
                    dict(text("UnavailableText", "This restaurant is not ready yet", 26, {"size": [540, 50], "pos": [0, -140]}, "#C0392B"), active=False),
                    {"name": "ExperienceRequiredParent", "active": False, "rect": {"size": [540, 90], "pos": [0, -60]}, "children": [
                        {"name": "ExperienceRequired", "rect": {"size": [60, 60], "pos": [-220, 0]}, "components": [{"type": "Image", "sprite": "icons/star", "raycastTarget": False}]},
                        text("Text", "", 24, {"size": [440, 90], "pos": [40, 0]}, "#2F4858", wrap=True, bestFit=True, minFontSize=16)]}]}]},
            close()]),
        window("ConstructionPopup", [
            {"name": "Window", "rect": {"size": [560, 300]}, "components": [panel]},
            text("Message", "Coming soon", 40, {"size": [500, 80], "pos": [0, 40]}, "#2F4858"),
            button("CloseButton", {"size": [170, 60], "pos": [0, -80]}, "#E8704A", "Close", [{"type": "NavigateButton", "action": "GoBack"}])]),
    ]}

def shape(fill, label):
    return {"width": 220, "height": 220, "shape": {"kind": "circle", "fill": fill, "border": "#FFFFFF", "borderWidth": 8,
                                                 "label": label, "labelColor": "#FFFFFF", "shade": 0.2}}
sprites = {"WorldMapLocked": shape("#85929E", ""), "WorldMapConstruction": shape("#AF7AC5", ""),
           "WorldMapOpen": shape("#58D68D", ""), "WorldMapForSale": shape("#F5B041", ""),
           "WorldMapArrow": {"width": 64, "height": 64, "shape": {"kind": "circle", "fill": "#5DADE2", "border": "#FFFFFF", "borderWidth": 4, "shade": 0.2}},
           "WorldMapArrowPoint": {"width": 26, "height": 30, "shape": {"kind": "triangle", "fill": "#FFFFFF"}}}

def write(path, obj, head):
    with open(os.path.join(root, path), 'w') as f:
        f.write('// ' + head + '; written by tools/worldmap/generate.py\n')
        json.dump(obj, f, indent=1)
        f.write('\n')
write('templates/UI/WorldMap.json', world, 'The world map: one button per restaurant on a scrolled strip')
write('templates/UI/MapInfoPopup.json', popup, 'The map popup: information, purchase and under-construction windows')
write('sprites/worldmap.json', sprites, 'State icons of the world map buttons')
