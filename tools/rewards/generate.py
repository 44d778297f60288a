#!/usr/bin/env python3
"""Writes the reward and goal menus of the main menu and the map scenes: the goal popup with its mission and
achievement tabs, the goal rows, a map's achievements screen, the daily bonus popup, the goal button, the
slot machine, and their sprite shapes. Colours follow the world map's."""
import json, os, sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), '..', 'minigame'))
from faces import face
root = os.path.join(os.path.dirname(__file__), '..', '..', 'content')

INK, SOFT, PANEL, HEAD, GREEN, ORANGE, BLUE, SKY, RED = '#2F4858', '#5D6D7E', '#FDF2E9', '#F5B041', '#52BE80', '#E8704A', '#5DADE2', '#BFE3F2', '#E74C3C'
# Plain buttons are the game's one button face in these colours.
FACES = {"GoalButtonBlue": BLUE, "GoalButtonOrange": ORANGE, "GoalButtonGreen": GREEN}
FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}
TOP = lambda h, y=0: {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, h], "pos": [0, y]}

def text(name, value, size, rect, color="#FFFFFF", bold=True, align="MiddleCenter", term=None, active=True, **extra):
    c = {"type": "Text", "text": value, "fontSize": size, "bold": bold, "alignment": align, "color": color, "raycastTarget": False}
    c.update(extra)
    o = {"name": name, "rect": rect, "components": [c]}
    if term: o["components"].append({"type": "LocalizedText", "term": term})
    if not active: o["active"] = False
    return o
def image(name, rect, sprite=None, color=None, active=True, children=None, **extra):
    c = {"type": "Image", "raycastTarget": False}
    if sprite:
        c["sprite"] = sprite
        # Pictures keep their shape; drawn shapes fill their rect.
        if sprite.startswith(("icons/", "food/")) or sprite in ("Coin", "gem"): c["preserveAspect"] = True
    if color: c["color"] = color
    c.update(extra)
    o = {"name": name, "rect": rect, "components": [c]}
    if not active: o["active"] = False
    if children: o["children"] = children
    return o
def at(w, h, x=0, y=0): return {"size": [w, h], "pos": [x, y]}
def button(name, rect, sprite, label, term, comps, children=()):
    return {"name": name, "rect": rect, "components": [face(sprite, FACES), {"type": "Button"}] + comps,
            "children": [text("Label", label, 28, FULL, term=term)] + list(children)}
# Every popup's title is written in the same dark ink on its bar.
TITLE_INK = "#2F4858"
def title_bar(name, rect, children):
    """The one title bar of every popup, with the popup's icon and title on it."""
    return {"template": "UI/TitleBar", "name": name, "rect": rect, "children": children}
def close_button(pos):
    """The one close button of every popup: the drawn cross at the title bar's right end."""
    return {"template": "UI/CloseButton", "rect": at(64, 64, *pos)}
def badge(name, w=40, pos=(0, 0)):
    return image(name, at(w, w, *pos), "GoalBadge", active=False, children=[text("Text", "0", 20, FULL)])

# ----- goal rows: description, source, rewards, the claim button with its progress -----
ROW_W, ROW_H = 720, 104
def row_parts(icon, mission=False, check=False):
    parts = [
        image("Background", FULL, "GoalRowCard"),
        image("Icon", at(60, 60, -318, 0), "icons/" + icon),
        text("Description", "", 22, at(330, 52, -107, 16 if mission else 0), "#1C2833", align="MiddleLeft", wrap=True, bestFit=True, minFontSize=14),
        {"name": "CoinArea", "rect": at(120, 40, 128, 18), "children": [
            image("Icon", at(34, 34, -38, 0), "Coin"), text("Text", "0", 24, at(80, 36, 18, 0), INK, align="MiddleLeft")]},
        {"name": "DiamondArea", "rect": at(120, 40, 128, -22), "children": [
            image("Icon", at(34, 34, -38, 0), "gem"), text("Text", "0", 24, at(80, 36, 18, 0), INK, align="MiddleLeft")]},
        {"name": "ClaimButton", "rect": at(150, 70, 270, 0),
         "components": [{"type": "Image", "sprite": "GoalClaimGray"}, {"type": "Button"}],
         "children": [
             {"name": "Active", "rect": FULL, "active": False, "children": [text("Label", "Claim", 26, FULL, term="Goal_Claim")]},
             # The progress is the game's one bar: a rounded dark track with its shadow, the fill the same face
             # cut at its amount (lighter at the top), the count on it.
             {"name": "InActive", "rect": FULL, "children": [
                 image("Bar", at(128, 30), color="#2F4858", panel=True, children=[
                     image("BarFill", FULL, color=GREEN, panel=True, Type="Filled", fillMethod="Horizontal", fillAmount=0)]),
                 text("Text", "0/0", 20, at(128, 30))]}]},
    ]
    if mission:
        parts.append(text("Source", "", 18, at(330, 28, -107, -26), "#34495E", bold=False, align="MiddleLeft", bestFit=True, minFontSize=12))
        parts.append(text("WaitText", "", 24, at(420, 44, -60, 16), INK, align="MiddleLeft", active=False, wrap=True, bestFit=True, minFontSize=14))
        parts.append({"name": "CountDown", "active": False, "rect": at(240, 40, -150, -24),
                      "components": [{"type": "CountDownTimer"}],
                      "children": [image("Clock", at(30, 30, -100, 0), "icons/hourglass"),
                                   text("Text", "", 24, at(190, 36, 20, 0), BLUE, align="MiddleLeft")]})
    if check:
        parts.append(image("Check", at(60, 60, 270, 0), "icons/check", active=False))
    return parts
def row(name, comp, icon, **kinds):
    return {"name": name, "rect": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "size": [ROW_W, ROW_H]},
            "components": [comp], "children": row_parts(icon, **kinds)}

def mission_half(name, icon):
    r = row(name, {"type": "MissionRowUI", "greenButton": "GoalClaimGreen", "grayButton": "GoalClaimGray"}, icon, mission=True)
    r["rect"] = FULL
    for c in r["children"]:
        if c["name"] == "CountDown":
            c["components"][0]["timerText"] = "@MissionRowPair/%s/CountDown/Text" % name
    return r
mission_pair = {"name": "MissionRowPair", "rect": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "size": [ROW_W, ROW_H]},
                "children": [mission_half("MissionRow", "target"), mission_half("WaitingRow", "hourglass")]}
general_row = row("GeneralAchievementRow", {"type": "GeneralAchievementRowUI", "greenButton": "GoalClaimGreen", "grayButton": "GoalClaimGray"},
                  "trophy", check=True)
map_row = row("AchievementRow", {"type": "AchievementRowUI"}, "star")

# ----- a scrolled list of containers -----
def scrolled(path, containers, h):
    return {"name": "Scroll View", "rect": at(760, h), "components": [
                {"type": "Image", "color": "#FFFFFF00"},
                {"type": "ScrollRect", "content": "@" + path + "/Scroll View/Viewport/Content", "viewport": "@" + path + "/Scroll View/Viewport",
                 "horizontal": False, "movementType": "Clamped", "wheelStep": 114}],
            "children": [{"name": "Viewport", "rect": FULL, "components": [{"type": "RectMask"}], "children": [
                {"name": "Content", "rect": TOP(0), "children": [{"name": c, "rect": TOP(0)} for c in containers]}]}]}

# ----- the goal popup -----
def tab_button(name, x, kind, icon, label, term, badge_name, icon_comp):
    return {"name": name, "rect": at(366, 64, x, 0),
            "components": [{"type": "Image", "sprite": "GoalTabOff"},
                           {"type": "Toggle", "graphic": "@GeneralAndMission/ButtonHolder/%s/On" % name, "group": "@GeneralAndMission/ButtonHolder",
                            "isOn": kind == "Mission"},
                           {"type": "GeneralAndMissionTabToggleButton", "menuType": kind}, {"type": icon_comp}],
            "children": [image("On", FULL, "GoalTabOn"),
                         image("Icon", at(44, 44, -120, 0), "icons/" + icon),
                         text("Label", label, 28, at(240, 56, 20, 0), term=term, bestFit=True, minFontSize=16),
                         badge(badge_name, 40, (165, 26))]}
def tab(name, kind, containers, extra=(), active=True):
    o = {"name": name, "rect": at(760, 340, 0, -95), "components": [{"type": "GeneralAndMissionTab", "menuType": kind}],
         "children": [scrolled("GeneralAndMission/" + name, containers, 340)] + list(extra)}
    if not active: o["active"] = False
    return o
goal_popup = {
    "name": "GeneralAndMission", "rect": FULL,
    "components": [{"type": "CanvasGroup"}, {"type": "PopUpMenu"}, {"type": "GeneralAndMissionMenuManager"},
                   {"type": "MissionMenuUI", "achievementRowPrefab": "$UI/MissionRowPair"},
                   {"type": "GeneralAchievementMenuUI", "achievementRowPrefab": "$UI/GeneralAchievementRow"}],
    "children": [
        {"name": "Shade", "rect": FULL, "components": [{"type": "Image", "color": "#00000099"}]},
        image("Window", at(820, 600, 0, -50), color=PANEL, panel=True),
        title_bar("HeadlineImage", at(796, 76, 0, 205), [
            image("Icon", at(54, 54, -330, 0), "icons/trophy"),
            text("Title", "Goals", 38, FULL, TITLE_INK, term="Goals_Title")]),
        {"name": "ButtonHolder", "rect": at(760, 64, 0, 125), "components": [{"type": "ToggleGroup"}], "children": [
            tab_button("MissionTabButton", -190, "Mission", "target", "Missions", "Goals_Missions", "NotificationMission", "MissionIcon"),
            tab_button("GeneralAchievementTabButton", 190, "GeneralAchievement", "trophy", "Achievements", "Goals_Achievements",
                       "NotificationGeneralAchievement", "GeneralAchievementIcon")]},
        tab("MissionTab", "Mission", ["ClaimContainer", "AchievementContainer"],
            [text("NoInternetConnection", "No time available", 28, at(700, 80), INK, term="Goals_NoTime", active=False)]),
        tab("GeneralAchievementTab", "GeneralAchievement", ["ClaimContainer", "AchievementContainer", "ClaimedContainer"], active=False),
        close_button((352, 205)),
    ]}

goals_button = {
    # As wide as its neighbours, with the trophy inside it (beside the label, clear of the Shop button).
    "name": "GoalsButton", "rect": at(150, 70, 0, -292),
    "components": [face("GoalButtonBlue", FACES), {"type": "Button"}, {"type": "MissionandGeneralNotCounter"}, {"type": "KickEffect"}],
    "children": [image("Icon", at(40, 40, -46, 0), "icons/trophy"),
                 text("Label", "Goals", 30, at(92, 60, 20, 0), term="Goals_Button", wrap=False, bestFit=True, minFontSize=16),
                 badge("NotificationParentObject", 42, (66, 30))]}  # on its top right corner, as the free gifts' badge

# ----- a map's achievements screen -----
map_screen = {
    "name": "AchievementsMenu", "rect": FULL,
    "components": [{"type": "CanvasGroup"}, {"type": "AchievementMenuUI", "achievementRowPrefab": "$UI/AchievementRow"}],
    "children": [
        image("Background", FULL, color=SKY, raycastTarget=True),
        {"name": "Window", "rect": at(820, 560, 0, -40), "components": [{"type": "Image", "color": PANEL, "panel": True}], "children": [
            title_bar("HeadlineImage", at(796, 76, 0, 235), [
                image("Icon", at(54, 54, -330, 0), "icons/star"),
                text("Title", "Achievements", 38, FULL, TITLE_INK, term="Goals_Achievements")]),
            dict(scrolled("AchievementsMenu/Window", ["ClaimContainer", "AchievementContainer"], 380), rect=at(760, 380, 0, 0)),
            button("BackButton", at(200, 56, 0, -240), "GoalButtonOrange", "Back", "Goals_Back", [{"type": "NavigateButton", "action": "GoBack"}])]},
    ]}
map_button = {
    "name": "AchievementsButton", "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [230, 64], "pos": [-470, -200]},
    "components": [face("GoalButtonBlue", FACES), {"type": "Button"},
                   {"type": "NavigateButton", "action": "ShowScreen", "target": "AchievementsMenu"}, {"type": "AchievementIcon"}],
    "children": [image("Icon", at(40, 40, -85, 0), "icons/star"),
                 text("Label", "Achievements", 24, at(170, 56, 18, 0), term="Goals_Achievements", bestFit=True, minFontSize=14),
                 badge("Notification", 40, (105, 26))]}

# ----- the daily bonus popup: yesterday, today and the days to come -----
# A reward on a card: its picture large, the amount under it. The card spreads the rewards it pays evenly across
# its width (a day of coins alone shows the coin in the middle).
def reward(name, sprite, money):
    amount = dict(text("GamePriceText", "0", 26, at(72, 34, 0, -36), INK, bestFit=True, minFontSize=14),
                  components=[{"type": "Text", "text": "0", "fontSize": 26, "bold": True, "alignment": "MiddleCenter", "color": INK,
                               "raycastTarget": False, "bestFit": True, "minFontSize": 14},
                              {"type": "GamePriceText", "moneyType": money}])
    return {"name": name, "rect": at(72, 112, 0, 8), "children": [image("Icon", at(64, 64, 0, 16), sprite), amount]}
def day_card(i):
    return {"name": "DayCard%d" % i, "rect": at(150, 240, -330 + 165 * i, 0),
            "components": [{"type": "Image", "sprite": "DailyCard"}, {"type": "DailyBonus"}],
            "children": [
                {"name": "DayNumberContainer", "rect": at(136, 42, 0, 90), "components": [{"type": "Image", "sprite": "DailyDayTag"}],
                 "children": [text("DayNumber", "Day 1", 24, FULL, term="<none>", bestFit=True, minFontSize=14)]},
                reward("Coin", "Coin", "Coin"),
                reward("Diamond", "gem", "Diamond"),
                {"name": "State", "rect": at(150, 50, 0, -86), "components": [{"type": "LockHolder"}], "children": [
                    image("Lock", at(40, 40), "icons/lock", active=False),
                    image("Unlock", at(130, 40), "DailyTodayTag", children=[text("Text", "Today!", 22, FULL, term="DailyBonus_Today", bestFit=True, minFontSize=14)]),
                    image("Done", at(44, 44), "icons/check", active=False)]}]}
daily_popup = {
    "name": "DailyBonusMenu", "rect": FULL,
    "components": [{"type": "CanvasGroup"}, {"type": "PopUpMenu"}],
    "children": [
        {"name": "Shade", "rect": FULL, "components": [{"type": "Image", "color": "#00000099"}]},
        image("Window", at(900, 470, 0, -30), color=PANEL, panel=True),
        title_bar("HeadlineImage", at(876, 76, 0, 165), [
            image("Icon", at(54, 54, -370, 0), "icons/calendar"),
            text("Title", "Daily bonus", 38, FULL, TITLE_INK, term="DailyBonus_Title")]),
        text("Subtitle", "Come back every day for bigger rewards!", 24, at(820, 40, 0, 105), SOFT, bold=False, term="DailyBonus_Subtitle", bestFit=True, minFontSize=14),
        # Today's card stands on a glow of its own, which the dimming of the cards leaves alone.
        {"name": "DailyBonusContainer", "rect": at(840, 250, 0, -40), "components": [{"type": "DailyBonusContainer"}],
         "children": [image("TodayGlow", at(172, 262, -165, 0), "DailyTodayGlow")] + [day_card(i) for i in range(5)]},
        close_button((392, 165)),
        button("ThanksButton", at(220, 60, 0, -215), "GoalButtonGreen", "Thanks!", "DailyBonus_Close", [{"type": "NavigateButton", "action": "GoBack"}]),
    ]}

# ----- the slot machine: three reels of two strips over three stops -----
SYMBOLS = sorted(f[:-4] for f in os.listdir(os.path.join(root, 'sprites', 'food')) if f.endswith('.png'))[:24]
def reel(i):
    strip = lambda n, y: {"name": n, "rect": at(120, 330, 0, y), "components": [{"type": "SlotImageHolder"}],
                          "children": [image("Symbol%d" % k, at(96, 96, 0, 110 - 110 * k), "food/" + SYMBOLS[k]) for k in range(3)]}
    return {"name": "Reel%d" % i, "rect": at(130, 330, -150 + 150 * i, 20),
            "components": [{"type": "Image", "color": "#FFFFFF"}, {"type": "RectMask"}, {"type": "SlotBar"}],
            "children": [{"name": "Stops", "rect": FULL, "components": [{"type": "SlotBorderHolder"}], "children": [
                             # Stops in order: below, the middle line, above. A strip enters from above and leaves below.
                             image("Below", at(4, 4, 0, -330), color="#00000000"),
                             image("Middle", at(4, 4, 0, 0), color="#00000000"),
                             image("Above", at(4, 4, 0, 330), color="#00000000")]},
                         strip("StripA", 0), strip("StripB", -330)]}
slot_machine = {
    "name": "SlotMachine", "rect": at(520, 520),
    "components": [{"type": "Image", "sprite": "SlotFrame"},
                   {"type": "SlotMachine", "slotBoxes": [{"imageSource": "food/" + s, "imageId": k, "imageName": s, "percentage": 5} for k, s in enumerate(SYMBOLS)]}],
    "children": [reel(i) for i in range(3)] + [
        image("Payline", at(470, 6, 0, 20), color="#E74C3C88"),
        button("SpinButton", at(220, 64, 0, -205), "GoalButtonOrange", "Spin", "Slot_Spin", [{"type": "SlotMachineButton"}],
               [image("Icon", at(40, 40, -80, 0), "icons/slot_machine")])]}

def box(w, h, fill, radius=0.25, border=None, bw=0, shade=0.15):
    s = {"kind": "box", "fill": fill, "radius": radius, "shade": shade}
    if border: s.update(border=border, borderWidth=bw)
    return {"width": w, "height": h, "shape": s}
sprites = {
    "GoalRowCard": box(720, 104, "#FFFFFF", 0.2, "#F0DCC8", 3, 0),
    "GoalClaimGreen": box(150, 70, GREEN, 0.35),
    "GoalClaimGray": box(150, 70, "#717D7E", 0.35),
    "GoalTabOn": box(366, 64, BLUE, 0.4),
    "GoalTabOff": box(366, 64, "#A9CCE3", 0.4, shade=0),
    "GoalBadge": {"width": 40, "height": 40, "shape": {"kind": "circle", "fill": RED, "border": "#FFFFFF", "borderWidth": 3}},
    "DailyCard": box(150, 220, "#FFFFFF", 0.15, HEAD, 4, 0),
    "DailyDayTag": box(136, 42, BLUE, 0.4),
    "DailyTodayTag": box(130, 40, GREEN, 0.45),
    "DailyTodayGlow": box(172, 262, "#F5B041", 0.18, "#FFE08A", 6, 0),
    "SlotFrame": box(520, 520, "#8E44AD", 0.1, HEAD, 8),
}

def write(path, obj, head):
    with open(os.path.join(root, path), 'w') as f:
        f.write('// ' + head + '; written by tools/rewards/generate.py\n')
        json.dump(obj, f, indent=1, ensure_ascii=False)
        f.write('\n')
write('templates/UI/GeneralAndMission.json', goal_popup, 'The goal popup: the mission tab and the game-wide achievements tab')
write('templates/UI/MissionRowPair.json', mission_pair, 'A mission slot row: the mission (child 0) or the wait for the next one (child 1)')
write('templates/UI/GeneralAchievementRow.json', general_row, 'A row of the game-wide achievements tab')
write('templates/UI/AchievementRow.json', map_row, "A row of a map's achievements screen")
write('templates/UI/AchievementsMenu.json', map_screen, "A map's achievements screen")
write('templates/UI/MapAchievementsButton.json', map_button, "The level list's button to the map's achievements, with its badge")
write('templates/UI/GoalsButton.json', goals_button, "The main menu's button to the goal popup, with its badge")
write('templates/UI/DailyBonusMenu.json', daily_popup, 'The daily bonus popup: yesterday, today and the days to come')
write('templates/UI/SlotMachine.json', slot_machine, 'The slot machine: three reels, a spin button; it pays nothing')
write('sprites/rewards.json', sprites, 'Shapes of the goal and reward menus')
