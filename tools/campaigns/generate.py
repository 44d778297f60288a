#!/usr/bin/env python3
"""The campaign popup of the main menu (content/templates/UI/CampaignPopup.json): one layout per campaign
kind, the arrows and the close button. Run from the repository root: python3 tools/campaigns/generate.py"""
import json

ROOT = "CampaignPopup"
INK = "#2F4858"


def rect(size=None, pos=None, amin=None, amax=None, pivot=None):
    r = {}
    if amin is not None:
        r["anchorMin"], r["anchorMax"] = amin, amax
    if pivot is not None:
        r["pivot"] = pivot
    r["size"] = size if size is not None else [0, 0]
    if pos is not None:
        r["pos"] = pos
    return r


FULL = dict(amin=[0, 0], amax=[1, 1])


def text(value, size, color=INK, bold=False, align="MiddleCenter", term=None, **extra):
    t = {"type": "Text", "text": value, "fontSize": size, "bold": bold, "alignment": align, "color": color,
         "raycastTarget": False, "bestFit": True, "minFontSize": 12}
    t.update(extra)
    return [t] + ([{"type": "LocalizedText", "term": term}] if term else [])


def obj(name, r, components=None, children=None, active=None):
    o = {"name": name}
    if active is not None:
        o["active"] = active
    o["rect"] = r
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def amount(name, money, icon, pos, width=230):
    """An amount with its icon, and the old amount struck out above it."""
    return obj(name, rect([width, 44], pos), children=[
        obj("GamePriceText", rect([width - 70, 44], [25, 0]),
            text("0", 32, bold=True, align="MiddleLeft") + [{"type": "GamePriceText", "moneyType": money}], [
                obj("Icon", rect([42, 42], [-35, 0], [0, 0.5], [0, 0.5]), [{"type": "Image", "sprite": icon, "preserveAspect": True, "raycastTarget": False}]),
                obj("MoneyCrossed", rect([120, 26], [20, 32]), [{"type": "Image", "color": "#00000000", "raycastTarget": False}], [
                    obj("OldPrice", rect(**FULL), text("0", 20, "#A04040", align="MiddleLeft")),
                    obj("Strike", rect([0, 3], amin=[0, 0.5], amax=[1, 0.5]), [{"type": "Image", "color": "#A04040", "raycastTarget": False}]),
                ], active=False),
            ]),
    ])


def tag(name, color, pos):
    return obj(name, rect([150, 44], pos), [{"type": "Image", "sprite": "CampaignTag", "color": color, "raycastTarget": False}],
               [obj("Text", rect(**FULL), text("", 22, "#FFFFFF", bold=True))], active=False)


def picture(name, index, size, pos):
    return obj(name, rect(size, pos), [{"type": "Image", "color": "#FFFFFF", "preserveAspect": True, "raycastTarget": False},
                                       {"type": "ChangableImage", "remoteIndex": index}])


def timer(path, pos):
    return obj("Timer", rect([230, 40], pos), [{"type": "CountDownTimer", "timerText": f"@{path}/Timer/Text#Text"}], [
        obj("Clock", rect([34, 34], [17, 0], [0, 0.5], [0, 0.5]), [{"type": "Image", "sprite": "icons/hourglass", "preserveAspect": True, "raycastTarget": False}]),
        obj("Text", rect([-44, 0], [22, 0], [0, 0], [1, 1]), text("", 24, INK, bold=True, align="MiddleLeft")),
    ])


def buy_button(pos, old_price):
    children = [obj("RealPriceText", rect(**FULL), text("", 32, "#FFFFFF", bold=True))]
    if old_price:
        children.append(obj("OldPriceText", rect([160, 30], [0, 52]), text("", 24, "#A04040", bold=True), [
            obj("Strike", rect([0, 3], amin=[0, 0.5], amax=[1, 0.5]), [{"type": "Image", "color": "#A04040", "raycastTarget": False}]),
        ], active=False))
    return obj("BuyButton", rect([300, 76], pos), [{"type": "Image", "sprite": "CampaignBuyButton", "color": "#52BE80"}, {"type": "Button"},
                                                   {"type": "CampaignPopupButton", "action": "Purchase"}], children)


def headline():
    # The one title bar of every popup, the campaign's header on it clear of the close button.
    return {"template": "UI/TitleBar", "name": "HeadlineImage", "rect": rect([876, 76], [0, 236]),
            "children": [obj("HeaderText", rect([-200, -10], amin=[0, 0], amax=[1, 1]), text("", 36, "#FFFFFF", bold=True, term="<none>"))]}


def layout(name, kind, body, old_price=True, show_timer=True):
    path = f"{ROOT}/Window/{name}"
    children = [headline()] + body(path) + [
        obj("MessageText", rect([760, 44], [0, -118]), text("", 26, INK, term="<none>")),
        buy_button([0, -206], old_price),
    ]
    if show_timer:
        children.append(timer(path, [300, -206]))
    return obj(name, rect(**FULL), [{"type": "CampaignUISetter", "campaignUIMenu": kind, "showTimer": show_timer}], children, active=False)


def campaign_body(path):
    return [
        obj("CampaignImageHolder", rect(**FULL), children=[
            picture("Picture", 0, [360, 240], [-200, 40]),
            picture("Banner", 1, [330, 110], [200, 120]),
            amount("Coins", "Coin", "Coin", [215, 30]),
            amount("Diamonds", "Diamond", "gem", [215, -30]),
        ]),
        obj("ProductHeader", rect([360, 36], [200, 190]), text("", 26, INK, bold=True, term="<none>")),
        tag("PercentageExtra", "#E74C3C", [-320, 150]),
        tag("PercentageOff", "#F39C12", [-320, 100]),
    ]


def product_body(path):
    return [
        obj("CampaignImageHolder", rect(**FULL), children=[
            picture("Picture", 0, [200, 200], [-170, 30]),
            amount("Coins", "Coin", "Coin", [170, 60]),
            amount("Diamonds", "Diamond", "gem", [170, 0]),
        ]),
        obj("ProductHeader", rect([360, 40], [170, 150]), text("", 28, INK, bold=True, term="<none>")),
        tag("PercentageExtra", "#E74C3C", [-300, 150]),
        tag("PercentageOff", "#F39C12", [-300, 100]),
    ]


def in_game_body(path):
    return [obj("CampaignImageHolder", rect(**FULL), children=[
        amount("Coins", "Coin", "Coin", [0, 60]), amount("Diamonds", "Diamond", "gem", [0, 0])]),
        tag("PercentageOff", "#F39C12", [-300, 150])]


def mark(sprite):
    """A button's drawn mark (a close cross, an arrow), the same on every popup."""
    return [{"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}]


def arrow(name, mark_sprite, action, pos):
    return obj(name, rect([76, 76], pos), [{"type": "Image", "sprite": "CampaignArrow", "color": "#5D8AA8"}, {"type": "Button"},
                                           {"type": "CampaignPopupButton", "action": action}],
               [obj("Label", rect(**FULL), mark(mark_sprite))])


popup = obj(ROOT, rect(**FULL), [{"type": "CanvasGroup"}, {"type": "CampaignMenu"}], [
    obj("Shade", rect(**FULL), [{"type": "Image", "color": "#00000099"}]),
    obj("Window", rect([900, 580], [0, -20]), [{"type": "Image", "color": "#FDF2E9", "panel": True}], [
        layout("CampaignLayout", "Campaign", campaign_body),
        layout("OneProductLayout", "OneProduct", product_body),
        layout("BundleLayout", "Bundle", product_body),
        layout("InGameLayout", "InGameProduct", in_game_body, old_price=False, show_timer=False),
        obj("Arrows", rect(**FULL), children=[arrow("PrevArrow", "ui/arrow_left", "Previous", [-400, 0]), arrow("NextArrow", "ui/arrow_right", "Next", [400, 0])]),
        # The one close button's look; it hides the campaign through the popup's own part rather than going back.
        obj("CloseButton", rect([64, 64], [396, 236]), [{"type": "Image", "color": "#E8704A"}, {"type": "Button"},
                                                          {"type": "CampaignPopupButton", "action": "Hide"}],
            [obj("Label", rect(**FULL), mark("ui/close"))]),
    ]),
])

HEADER = "// The main menu's campaign popup: a layout per campaign kind, the arrows and close. Written by tools/campaigns/generate.py."
with open("content/templates/UI/CampaignPopup.json", "w", encoding="utf-8") as f:
    f.write(HEADER + "\n" + json.dumps(popup, indent=1, ensure_ascii=False) + "\n")
