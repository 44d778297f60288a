#!/usr/bin/env python3
"""Writes the world-map strip, the map popup and the unlock show templates, the world map's sprite shapes,
the maps' egg baskets (pictures and their list) and the unlock show's animation controllers."""
import json, os, sys

root = os.path.join(os.path.dirname(__file__), '..', '..', 'content')
foods = sorted(f[:-4] for f in os.listdir(os.path.join(root, 'sprites', 'food')) if f.endswith('.png'))
# Each restaurant's picture on the strip: what its kitchen serves.
picks = ['burger', 'doner', 'pizza', 'sushi', 'taco', 'ramen', 'croissant', 'curry', 'dumpling', 'burrito',
         'pancakes', 'spaghetti', 'cake', 'bubble_tea', 'dango', 'cookie', 'avocado', 'fried_egg', 'baguette']
missing = [f for f in picks if f not in foods]
if missing: sys.exit("no emoji picture for " + ", ".join(missing))

FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}
def text(name, value, size, rect, color="#FFFFFF", bold=True, term=None, **extra):
    c = {"type": "Text", "text": value, "fontSize": size, "bold": bold, "alignment": "MiddleCenter", "color": color, "raycastTarget": False}
    c.update(extra)
    return {"name": name, "rect": rect, "components": [c] + ([{"type": "LocalizedText", "term": term}] if term else [])}
def button(name, rect, color, label, comps, term=None):
    return {"name": name, "rect": rect,
            "components": [{"type": "Image", "color": color}, {"type": "Button"}] + comps,
            "children": [text("Label", label, 30, FULL, term=term, wrap=False, bestFit=True, minFontSize=18)]}

# The strip: slot 1 sits at the view's centre when the strip is at its start, and the next slots peek in
# from the right, so the player sees there is more to scroll to.
SPACING, VIEW = 360, 1280
def icon(name, sprite, size, pos, **extra):
    c = {"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}
    c.update(extra)
    return {"name": name, "rect": {"size": [size, size], "pos": pos}, "components": [c]}
def pill(name, pos, width, children, active=False):
    return {"name": name, "active": active, "rect": {"size": [width, 40], "pos": pos},
            "components": [{"type": "Image", "color": "#2F4858E6", "panel": True, "raycastTarget": False}], "children": children}
buttons = []
for i, food in enumerate(picks, start=1):
    buttons.append({
        "name": "MapSlot%02d" % i,
        "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "size": [240, 240], "pos": [VIEW / 2 + SPACING * (i - 1), 42]},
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
                 dict(text("ForSaleText", "For sale", 24, {"size": [200, 36], "pos": [0, 122]}, "#B9770E", term="WorldMap_ForSale", bestFit=True, minFontSize=14), active=False),
                 {"name": "ShineButtonEffect", "active": False, "rect": {"size": [60, 60], "pos": [75, 75]},
                  "components": [{"type": "Image", "sprite": "icons/sparkles", "raycastTarget": False}]},
                 {"name": "CampaignButtonBadge", "active": False, "rect": {"size": [120, 40], "pos": [-60, 95]},
                  "components": [{"type": "Image", "color": "#E74C3C", "panel": True, "raycastTarget": False}],
                  "children": [text("Text", "", 20, FULL)]},
             ]},
            # Confetti over the map the moment it is bought.
            {"name": "OpenBurst", "rect": {"size": [10, 10], "pos": [0, 20]},
             "components": [{"type": "ParticleSystem", "playOnAwake": False, "looping": False, "duration": 0.4, "rateOverTime": 90,
                             "startLifetimeMin": 0.6, "startLifetimeMax": 1.1, "startSpeedMin": 160, "startSpeedMax": 320, "spread": 360,
                             "gravity": 260, "startSizeMin": 10, "startSizeMax": 18, "startColor": "#F5B041", "endColor": "#58D68D00"}]},
        ]})

def arrow(name, x, direction):
    return {"name": name, "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [64, 64], "pos": [x, 42]},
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
# Every popup's one close button (the drawn cross at its title bar's right end) and one title bar.
close = lambda pos=(270, 210): {"template": "UI/CloseButton", "rect": {"size": [64, 64], "pos": list(pos)}}
def title_bar(name, size, pos, children):
    return {"template": "UI/TitleBar", "name": name, "rect": {"size": size, "pos": pos}, "children": children}
# The title stays clear of the close button at the bar's end; it is written in the dark ink of every popup's title.
INK = "#2F4858"
TITLE = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-180, 0]}
panel = {"type": "Image", "color": "#FDF2E9", "panel": True}
# A main button's picture at the left of its face, the label beside it.
BESIDE_ICON = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-64, 0], "pos": [26, 0]}
def icon(width, sprite):
    return {"name": "Icon", "rect": {"size": [40, 40], "pos": [-width // 2 + 32, 0]},
            "components": [{"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}]}
def with_icon(b, width, sprite):
    label = b["children"][0]
    label["rect"] = dict(BESIDE_ICON)
    b["children"].insert(0, icon(width, sprite))
    return b
def price(kind, icon, x):
    amount = text("GamePriceText", "0", 28, {"size": [100, 50], "pos": [25, 0]})
    amount["components"].append({"type": "GamePriceText", "moneyType": "Coin" if kind == "Coin" else "Diamond"})
    return {"name": kind, "rect": {"size": [150, 50], "pos": [x, 0]}, "children": [
        {"name": "Icon", "rect": {"size": [40, 40], "pos": [-50, 0]}, "components": [{"type": "Image", "sprite": icon if icon[0].isupper() else "icons/" + icon, "raycastTarget": False}]},
        amount]}

def eggs():
    # The badge is the map's star itself (painted by tools/painter): nothing sits on it.
    return {"name": "Eggs", "rect": {"size": [80, 40], "pos": [0, 26]}, "children": []}
# The map's daily coins: collect, or the time until they can be collected again.
def slot(name, children, comps=(), active=False):
    return {"name": name, "active": active, "rect": {"size": [170, 56], "pos": [165, 0]}, "components": list(comps), "children": children}
daily_reward = {
    "name": "DailyMapReward", "rect": {"size": [540, 72], "pos": [0, -32]},
    # A white card in the panel style of every popup (rounded, lighter at the top, a soft shadow).
    "components": [{"type": "Image", "color": "#FFFFFF", "panel": True}, {"type": "DailyMapReward"}],
    "children": [
        {"name": "Icon", "rect": {"size": [48, 48], "pos": [-238, 0]}, "components": [{"type": "Image", "sprite": "icons/money_bag", "preserveAspect": True, "raycastTarget": False}]},
        dict(text("Label", "Daily coins", 22, {"size": [190, 60], "pos": [-110, 0]}, "#5D6D7E", bold=False, alignment="MiddleLeft", bestFit=True, minFontSize=12),
             components=[{"type": "Text", "text": "Daily coins", "fontSize": 22, "bold": False, "alignment": "MiddleLeft", "color": "#5D6D7E", "raycastTarget": False, "bestFit": True, "minFontSize": 12},
                         {"type": "LocalizedText", "term": "DailyMapReward_Title"}]),
        {"name": "CoinIcon", "rect": {"size": [34, 34], "pos": [-22, 0]}, "components": [{"type": "Image", "sprite": "Coin", "preserveAspect": True, "raycastTarget": False}]},
        text("RewardText", "0", 30, {"size": [70, 50], "pos": [24, 0]}, "#2F4858"),
        slot("ClaimButton", [dict(text("Label", "Collect", 26, FULL), components=[
                 {"type": "Text", "text": "Collect", "fontSize": 26, "bold": True, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": False, "bestFit": True, "minFontSize": 12},
                 {"type": "LocalizedText", "term": "DailyMapReward_Claim"}])],
             [{"type": "Image", "color": "#52BE80", "material": "Shine"}, {"type": "Button"}, {"type": "ShineEffectScript", "loop": True, "shineSpeed": 0.8, "shineWaitTime": 1.5}]),
        slot("CountDown", [{"name": "Icon", "rect": {"size": [30, 30], "pos": [-65, 0]}, "components": [{"type": "Image", "sprite": "icons/hourglass", "preserveAspect": True, "raycastTarget": False}]},
                           text("Text", "", 24, {"size": [130, 50], "pos": [18, 0]}, "#5DADE2")],
             [{"type": "CountDownTimer", "timerText": "@MapInfoPopup/InfoPopup/DailyMapReward/CountDown/Text"}]),
        slot("NoInternet", [dict(text("Text", "No time", 20, FULL, "#C0392B"), components=[
                 {"type": "Text", "text": "No time", "fontSize": 20, "bold": True, "alignment": "MiddleCenter", "color": "#C0392B", "raycastTarget": False, "bestFit": True, "minFontSize": 12},
                 {"type": "LocalizedText", "term": "DailyMapReward_NoTime"}])]),
    ]}

popup = {
    "name": "MapInfoPopup", "rect": FULL,
    "components": [{"type": "CanvasGroup"}, {"type": "PopUpMenu"}, {"type": "MapInfoSetter"}],
    "children": [
        {"name": "Shade", "rect": FULL, "components": [{"type": "Image", "color": "#00000099"}]},
        window("InfoPopup", [
            # Down to just under the buttons: the close button is on the title bar.
            {"name": "Window", "rect": {"size": [640, 460], "pos": [0, 40]}, "components": [panel]},
            title_bar("HeadlineImage", [616, 80], [0, 210], [text("MapNameText", "", 40, TITLE, INK, bestFit=True, minFontSize=20)]),
            {"name": "MapInfoContainer", "rect": {"size": [560, 260], "pos": [0, 40]}, "children": [
                {"name": "HorizontalContainer", "rect": FULL, "children": [
                    {"name": "Customers", "rect": {"size": [260, 120], "pos": [-140, 40]}, "children": [
                        {"name": "Icon", "rect": {"size": [70, 70], "pos": [-80, 10]}, "components": [{"type": "Image", "sprite": "people/customer_01", "raycastTarget": False}]},
                        text("NumberOfCustomersText", "0", 36, {"size": [160, 60], "pos": [40, 10]}, "#2F4858"),
                        caption("Label", "Guests served", "MapPopup_GuestsServed")]},
                    {"name": "NumberOfCompletedStars", "rect": {"size": [260, 120], "pos": [140, 40]}, "children": [
                        {"name": "EggBasket", "rect": {"size": [80, 80], "pos": [-80, 4]}, "components": [{"type": "Image", "sprite": "EggBasket01", "preserveAspect": True, "raycastTarget": False}],
                         "children": [eggs(), text("Text", "0/120", 32, {"size": [160, 60], "pos": [120, 6]}, "#2F4858")]},
                        caption("Label", "Stars collected", "MapPopup_Stars")]}]}]},
            daily_reward,
            with_icon(button("StartButton", {"size": [260, 80], "pos": [-140, -120]}, "#52BE80", "Play", [{"type": "MapStartButton"}], term="Menu_Play"), 260, "ui/arrow_right"),
            {"name": "InteriorsButton", "rect": {"size": [260, 80], "pos": [140, -120]},
             "components": [{"type": "Image", "color": "#5D8AA8"}, {"type": "Button"},
                            {"type": "NavigateButton", "action": "ShowScreen", "target": "UpgradeMenuInterior"},
                            {"type": "InteriorNotification", "notificationObject": "@MapInfoPopup/InfoPopup/InteriorsButton/Badge"}],
             "children": [
                 icon(260, "icons/chair"),
                 {"name": "Label", "rect": BESIDE_ICON, "components": [
                     {"type": "Text", "text": "Interiors", "fontSize": 30, "bold": True, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": False, "bestFit": True, "minFontSize": 16},
                     {"type": "LocalizedText", "term": "Interiors"}]},
                 {"name": "Badge", "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "size": [40, 40], "pos": [-6, -6]},
                  "components": [{"type": "Image", "color": "#E74C3C", "raycastTarget": False}],
                  "children": [{"name": "Count", "rect": FULL, "components": [
                      {"type": "Text", "text": "0", "fontSize": 22, "bold": True, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": False}]}]}]},
            close()]),
        window("BuyPopup", [
            # As tall as the picture, the buy button and the download's stop button under it need.
            {"name": "LevelWindow", "rect": {"size": [640, 470]}, "components": [panel], "children": [
                title_bar("HeadlineImage", [616, 80], [0, 175], [text("MapName", "", 40, TITLE, INK, bestFit=True, minFontSize=20)]),
                {"name": "MapInfoContainer", "rect": {"size": [560, 360], "pos": [0, -25]}, "children": [
                    {"name": "MapImage", "rect": {"size": [130, 130], "pos": [0, 90]}, "components": [{"type": "Image", "raycastTarget": False}]},
                    {"name": "BuyButton", "rect": {"size": [360, 90], "pos": [0, -60]},
                     "components": [{"type": "Image", "color": "#52BE80"}, {"type": "Button"}, {"type": "MapBuyButton"}],
                     "children": [
                         dict(text("DownloadLabel", "Download", 32, FULL), active=False,
                              components=[text("", "Download", 32, FULL)["components"][0], {"type": "LocalizedText", "term": "MapDownload_Download"}]),
                         # The download bar, the game's one bar (a rounded track, the fill the same face cut at its
                         # amount): the fill follows the bytes of the map's three files, the text says how far.
                         {"name": "DownloadProgress", "active": False, "rect": {"size": [340, 44], "pos": [0, 0]},
                          "components": [{"type": "Image", "color": "#1B4F72", "raycastTarget": False, "panel": True}],
                          "children": [
                              {"name": "Bar", "rect": {"size": [332, 36]},
                               "components": [{"type": "Image", "color": "#F5B041", "raycastTarget": False, "panel": True, "Type": "Filled", "fillMethod": "Horizontal", "fillAmount": 0},
                                              {"type": "AssetBundleDownloadProgressBar"}]},
                              text("Text", "0%", 26, FULL)]},
                         {"name": "PriceInfoContainer", "rect": FULL, "children": [price("Coin", "Coin", -85), price("Diamond", "gem", 85)]}]},
                    dict(text("UnavailableText", "This restaurant is not ready yet", 26, {"size": [540, 50], "pos": [0, -140]}, "#C0392B",
                              term="<none>", wrap=True, bestFit=True, minFontSize=16), active=False),
                    {"name": "CancelDownloadButton", "active": False, "rect": {"size": [200, 54], "pos": [0, -125]},
                     "components": [{"type": "Image", "color": "#E8704A"}, {"type": "Button"}, {"type": "MapDownloadCancelButton"}],
                     "children": [dict(text("Label", "Stop", 26, FULL),
                                       components=[text("", "Stop", 26, FULL)["components"][0], {"type": "LocalizedText", "term": "MapDownload_Stop"}])]},
                    {"name": "ExperienceRequiredParent", "active": False, "rect": {"size": [540, 90], "pos": [0, -60]}, "children": [
                        {"name": "ExperienceRequired", "rect": {"size": [80, 80], "pos": [-220, -6]}, "components": [{"type": "Image", "sprite": "EggBasket01", "preserveAspect": True, "raycastTarget": False}],
                         "children": [eggs()]},
                        text("Text", "", 24, {"size": [440, 90], "pos": [40, 0]}, "#2F4858", wrap=True, bestFit=True, minFontSize=16)]}]}]},
            close((270, 175))]),
        window("ConstructionPopup", [
            {"name": "Window", "rect": {"size": [560, 300]}, "components": [panel]},
            title_bar("TitleBar", [536, 76], [0, 100], []),
            text("Message", "Coming soon", 40, {"size": [500, 80], "pos": [0, -20]}, "#2F4858", term="MapPopup_ComingSoon", bestFit=True, minFontSize=20),
            close((230, 100))]),
    ]}

# The show of a map that has just come up for sale: its picture pops up on a glow; a tap sends a sparkle to its
# button on the strip and closes the show.
unlock = {
    "name": "UnlockAnimation", "rect": FULL,
    "components": [{"type": "Image", "color": "#101820E0"}, {"type": "Button"}, {"type": "CanvasGroup"}, {"type": "PopUpMenu"}],
    "children": [
        {"name": "Island", "rect": {"size": [260, 260], "pos": [0, 30]},
         "components": [{"type": "Image", "sprite": "WorldMapForSale", "raycastTarget": False}, {"type": "Animator", "controller": "MapUnlock"}],
         "children": [
             {"name": "Glow", "rect": {"size": [370, 370]}, "components": [
                 {"type": "Image", "sprite": "WorldMapUnlockGlow", "raycastTarget": False}, {"type": "Animator", "controller": "MapUnlockGlow"}]},
             {"name": "Food", "rect": {"size": [160, 160], "pos": [0, 6]}, "components": [{"type": "Image", "preserveAspect": True, "raycastTarget": False}]},
             {"name": "Sparkles", "rect": {"size": [70, 70], "pos": [96, 96]}, "components": [{"type": "Image", "sprite": "icons/sparkles", "raycastTarget": False}]}]},
        dict(text("Title", "A new restaurant is open for you!", 40, {"size": [900, 60], "pos": [0, 250]}, bestFit=True, minFontSize=20),
             components=[{"type": "Text", "text": "A new restaurant is open for you!", "fontSize": 40, "bold": True, "alignment": "MiddleCenter",
                          "color": "#FFFFFF", "raycastTarget": False, "bestFit": True, "minFontSize": 20},
                         {"type": "LocalizedText", "term": "MapUnlocked_Title"}]),
        text("MapName", "", 40, {"size": [700, 56], "pos": [0, -195]}, "#F5B041", bestFit=True, minFontSize=18),
        dict(text("Hint", "Tap to continue", 26, {"size": [700, 40], "pos": [0, -255]}, "#FFFFFFCC", bold=False),
             components=[{"type": "Text", "text": "Tap to continue", "fontSize": 26, "alignment": "MiddleCenter", "color": "#FFFFFFCC", "raycastTarget": False},
                         {"type": "LocalizedText", "term": "Tutorial_Continue"}]),
    ]}

def shape(fill, label):
    return {"width": 220, "height": 220, "shape": {"kind": "circle", "fill": fill, "border": "#FFFFFF", "borderWidth": 8,
                                                 "label": label, "labelColor": "#FFFFFF", "shade": 0.2}}
sprites = {"WorldMapLocked": shape("#85929E", ""), "WorldMapConstruction": shape("#AF7AC5", ""),
           "WorldMapOpen": shape("#58D68D", ""), "WorldMapForSale": shape("#F5B041", ""),
           "WorldMapArrow": {"width": 64, "height": 64, "shape": {"kind": "circle", "fill": "#5DADE2", "border": "#FFFFFF", "borderWidth": 4, "shade": 0.2}},
           "WorldMapArrowPoint": {"width": 26, "height": 30, "shape": {"kind": "triangle", "fill": "#FFFFFF"}},
           "WorldMapUnlockGlow": {"width": 256, "height": 256, "shape": {"kind": "circle", "fill": "#FFD54F40", "border": "#FFF59DB0", "borderWidth": 14}}}

# Each map's egg basket, in its own colour, and the empty shadow shown while its stars are still to come.
BASKET_COLOURS = ["#E67E22", "#C0392B", "#D4AC0D", "#16A085", "#8E44AD", "#2E86C1", "#CA6F1E", "#28B463", "#A93226", "#7D3C98",
                  "#1F618D", "#B9770E", "#117A65", "#6C3483", "#AF601A", "#196F3D", "#943126", "#2874A6", "#9A7D0A"]
baskets = []
for i, colour in enumerate(BASKET_COLOURS[:len(picks)], start=1):
    # A star on a badge of the map's colour (tools/painter, dishes.json), so "Stars collected" shows a star.
    sprites["EggBasket%02d" % i] = {"file": "baskets/map%02d.png" % i}
    sprites["EggBasketShadow%02d" % i] = {"file": "baskets/map%02d.png" % i, "grey": True}
    baskets.append(("Map%02d" % i, "EggBasket%02d" % i, "EggBasketShadow%02d" % i))

anims = {
    # Hidden until the trigger; then a pop with a wobble, and a slow breathing while it is shown.
    "MapUnlock": {"defaultState": "hidden", "parameters": [{"name": "Unlock", "type": "trigger"}], "states": [
        {"name": "hidden", "curves": [{"property": "scaleX", "keys": [[0, 0]]}, {"property": "scaleY", "keys": [[0, 0]]}],
         "transitions": [{"to": "pop", "conditions": [{"if": "Unlock"}]}]},
        {"name": "pop", "curves": [{"property": "scaleX", "keys": [[0, 0], [0.35, 1.25], [0.55, 0.92], [0.7, 1]]},
                                   {"property": "scaleY", "keys": [[0, 0], [0.35, 1.25], [0.55, 0.92], [0.7, 1]]},
                                   {"property": "angle", "keys": [[0, -30], [0.35, 8], [0.55, -4], [0.7, 0]]}],
         "transitions": [{"to": "shown", "exitTime": 1}]},
        {"name": "shown", "loop": True, "curves": [{"property": "scaleX", "keys": [[0, 1], [0.8, 1.05], [1.6, 1]]},
                                                   {"property": "scaleY", "keys": [[0, 1], [0.8, 1.05], [1.6, 1]]}]}]},
    "MapUnlockGlow": {"defaultState": "turning", "states": [
        {"name": "turning", "loop": True, "curves": [{"property": "angle", "keys": [[0, 0], [6, 360]]},
                                                     {"property": "alpha", "keys": [[0, 0.7], [1.5, 1], [3, 0.7], [4.5, 1], [6, 0.7]]}]}]},
}

def write(path, obj, head):
    with open(os.path.join(root, path), 'w') as f:
        f.write('// ' + head + '; written by tools/worldmap/generate.py\n')
        json.dump(obj, f, indent=1)
        f.write('\n')
write('templates/UI/WorldMap.json', world, 'The world map: one button per restaurant on a scrolled strip')
write('templates/UI/MapInfoPopup.json', popup, 'The map popup: information, purchase and under-construction windows')
write('templates/UI/MapUnlockPopup.json', unlock, 'The show of a map that has just come up for sale')
write('sprites/worldmap.json', sprites, 'State icons of the world map buttons, the unlock glow and the egg baskets')
for name, a in anims.items():
    write(f'animations/{name}.anim.json', a, name)
lines = ['<?xml version="1.0" encoding="utf-8"?>',
         '<EggBasketList xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">', '  <eggBaskets>']
for map_id, full, empty in baskets:
    lines += ['    <EggBasket>', f'      <eggBasketSprite>{full}</eggBasketSprite>', f'      <eggBasketShadowSprite>{empty}</eggBasketShadowSprite>',
              f'      <mapID>{map_id}</mapID>', '    </EggBasket>']
lines += ['  </eggBaskets>', '</EggBasketList>']
with open(os.path.join(root, 'Data', 'Common', 'EggBasketList.xml'), 'w', newline='\n') as f:
    f.write('\n'.join(lines) + '\n')
