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

SPACING = 450
buttons = []
for i, food in enumerate(picks, start=1):
    buttons.append({
        "name": "MapSlot%02d" % i,
        "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "size": [240, 240], "pos": [SPACING * i - 100, 0]},
        "children": [
            {"name": "Island", "rect": {"size": [110, 110], "pos": [0, 20]},
             "components": [{"type": "Image", "sprite": "food/" + food, "raycastTarget": False}]},
            {"name": "MapButton%02d" % i, "rect": {"size": [220, 220]},
             "components": [{"type": "Image", "sprite": "WorldMapLocked"}, {"type": "Button"},
                            {"type": "MapButton", "mapID": i, "mapSprite": "food/" + food}],
             "children": [
                 {"name": "Food", "rect": {"size": [110, 110], "pos": [0, 20]},
                  "components": [{"type": "Image", "sprite": "food/" + food, "raycastTarget": False}]},
                 text("Name", "Map%02d" % i, 26, {"size": [220, 40], "pos": [0, -70]}, "#2F4858"),
                 dict(text("ForSaleText", "For sale", 24, {"size": [200, 36], "pos": [0, 95]}, "#B9770E"), active=False),
                 {"name": "ShineButtonEffect", "active": False, "rect": {"size": [60, 60], "pos": [80, 80]},
                  "components": [{"type": "Image", "sprite": "icons/sparkles", "raycastTarget": False}]},
                 {"name": "CampaignButtonBadge", "active": False, "rect": {"size": [120, 40], "pos": [-60, 95]},
                  "components": [{"type": "Image", "color": "#E74C3C", "raycastTarget": False}],
                  "children": [text("Text", "", 20, FULL)]},
             ]},
        ]})

world = {
    "name": "WorldMap",
    "rect": {"anchorMin": [0, 0.5], "anchorMax": [1, 0.5], "size": [0, 260], "pos": [0, -20]},
    "components": [{"type": "MapIconList", "mapIcons": ["WorldMapLocked", "WorldMapConstruction", "WorldMapOpen", "WorldMapForSale"]},
                   {"type": "MapsMenuMove"}],
    "children": [{
        "name": "Scroll View", "rect": FULL,
        "components": [{"type": "Image", "color": "#FFFFFF00"},
                       {"type": "ScrollRect", "content": "@WorldMap/Scroll View/Viewport/MapButtonsHolder",
                        "viewport": "@WorldMap/Scroll View/Viewport", "vertical": False}],
        "children": [{
            "name": "Viewport", "rect": FULL, "components": [{"type": "RectMask"}],
            "children": [{
                "name": "MapButtonsHolder",
                "rect": {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "size": [SPACING * 20, 0]},
                "children": buttons}]}]}]}

def window(name, children):
    return {"name": name, "active": False, "rect": FULL, "components": [{"type": "MapInfoWindow"}], "children": children}
close = lambda: button("CloseButton", {"size": [170, 60], "pos": [0, -230]}, "#E8704A", "Close",
                       [{"type": "NavigateButton", "action": "GoBack"}])
panel = {"type": "Image", "color": "#FDF2E9"}
def price(kind, icon, x):
    amount = text("GamePriceText", "0", 28, {"size": [100, 50], "pos": [25, 0]})
    amount["components"].append({"type": "GamePriceText", "moneyType": "Coin" if kind == "Coin" else "Diamond"})
    return {"name": kind, "rect": {"size": [150, 50], "pos": [x, 0]}, "children": [
        {"name": "Icon", "rect": {"size": [40, 40], "pos": [-50, 0]}, "components": [{"type": "Image", "sprite": "icons/" + icon, "raycastTarget": False}]},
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
                        {"name": "Icon", "rect": {"size": [70, 70], "pos": [-80, 0]}, "components": [{"type": "Image", "sprite": "people/customer_01", "raycastTarget": False}]},
                        text("NumberOfCustomersText", "0", 36, {"size": [160, 60], "pos": [40, 0]}, "#2F4858")]},
                    {"name": "NumberOfCompletedStars", "rect": {"size": [260, 120], "pos": [140, 40]}, "children": [
                        {"name": "EggBasket", "rect": {"size": [70, 70], "pos": [-80, 0]}, "components": [{"type": "Image", "sprite": "icons/star", "raycastTarget": False}],
                         "children": [text("Text", "0/120", 32, {"size": [160, 60], "pos": [120, 0]}, "#2F4858")]}]}]}]},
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
                     "children": [{"name": "PriceInfoContainer", "rect": FULL, "children": [price("Coin", "coin", -85), price("Diamond", "gem", 85)]}]},
                    dict(text("UnavailableText", "This restaurant is not ready yet", 26, {"size": [540, 50], "pos": [0, -140]}, "#C0392B"), active=False),
                    {"name": "ExperienceRequiredParent", "active": False, "rect": {"size": [540, 90], "pos": [0, -60]}, "children": [
                        {"name": "ExperienceRequired", "rect": {"size": [60, 60], "pos": [-220, 0]}, "components": [{"type": "Image", "sprite": "icons/star", "raycastTarget": False}]},
                        text("Text", "Collect more stars in the restaurant before", 24, {"size": [440, 80], "pos": [40, 0]}, "#2F4858")]}]}]},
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
           "WorldMapOpen": shape("#58D68D", ""), "WorldMapForSale": shape("#F5B041", "")}

def write(path, obj, head):
    with open(os.path.join(root, path), 'w') as f:
        f.write('// ' + head + '; written by tools/worldmap/generate.py\n')
        json.dump(obj, f, indent=1)
        f.write('\n')
write('templates/UI/WorldMap.json', world, 'The world map: one button per restaurant on a scrolled strip')
write('templates/UI/MapInfoPopup.json', popup, 'The map popup: information, purchase and under-construction windows')
write('sprites/worldmap.json', sprites, 'State icons of the world map buttons')
