#!/usr/bin/env python3
"""Writes the shop popup (content/templates/UI/InAppMenu.json): the tabs, the free page, the coin, diamond and
bundle packs (one layout, each pack its own name, picture and place) and the bundle page's promoted campaign.
Run from the repository root: python3 tools/shop/generate.py"""
import json, os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "templates", "UI", "InAppMenu.json")
MENU = "@InAppMenu/Window"
INK, STRIKE, WHITE = "#2F4858", "#A04040", "#FFFFFF"
FILL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}

# The packs of each page: product name, header, picture; they stand left, middle and right.
PAGES = [
    ("CoinPage", "CoinMenu", [("coins_small", "Handful of coins", "dishes/coins_4"),
                              ("coins_medium", "Pouch of coins", "dishes/coins_7"),
                              ("coins_large", "Chest of coins", "dishes/chest")]),
    ("DiamondPage", "DiamondMenu", [("diamonds_small", "Few diamonds", "dishes/gems_3"),
                                    ("diamonds_medium", "Bag of diamonds", "dishes/gems_6"),
                                    ("diamonds_large", "Vault of diamonds", "dishes/gems_10")]),
    ("BundlePage", "BundleMenu", [("bundle_starter", "Starter bundle", "dishes/starter_pack"),
                                  ("bundle_chef", "Chef's bundle", "dishes/chef_pack")]),
]
PACK_X = [-320, 0, 320]
TABS = [("FreeTab", "FreeMenu", "Free", "Shop_Tab_Free"), ("CoinTab", "CoinMenu", "Coins", "Shop_Tab_Coins"),
        ("DiamondTab", "DiamondMenu", "Diamonds", "Shop_Tab_Diamonds"), ("BundleTab", "BundleMenu", "Bundles", "Shop_Tab_Bundles")]
OPEN_TAB = "CoinMenu"


def rect(size, pos):
    return {"size": size, "pos": pos}


def text(value, size, color=INK, alignment="MiddleCenter", bold=True, fit=True):
    """A label; bold=None leaves the weight to the text's default."""
    t = {"type": "Text", "text": value, "fontSize": size}
    if bold is not None:
        t["bold"] = bold
    t.update({"alignment": alignment, "color": color, "raycastTarget": False})
    if fit:
        t.update({"bestFit": True, "minFontSize": 12})
    return t


def term(key):
    return {"type": "LocalizedText", "term": key}


def image(color=None, sprite=None, raycast=False):
    i = {"type": "Image"}
    if color:
        i["color"] = color
    if sprite:
        i.update({"sprite": sprite, "preserveAspect": True})
    if not raycast:
        i["raycastTarget"] = False
    return i


def amount(name, y, money, icon):
    """One granted amount: the number with its currency icon, and the old number struck out during a campaign."""
    crossed = {"name": "MoneyCrossed", "active": False, "rect": rect([80, 22], [65, 0]), "components": [image("#00000000")],
               "children": [{"name": "OldPrice", "rect": FILL, "components": [text("0", 17, STRIKE, bold=None, fit=False)]},
                            {"name": "Strike", "rect": {"anchorMin": [0.12, 0.5], "anchorMax": [0.88, 0.5], "size": [0, 3]},
                             "components": [image(STRIKE)]}]}
    price = {"name": "GamePriceText", "rect": rect([170, 44], [25, 0]),
             "components": [text("0", 30, alignment="MiddleLeft", fit=False), {"type": "GamePriceText", "moneyType": money}],
             "children": [{"name": "Icon", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "size": [40, 40], "pos": [-35, 0]},
                           "components": [image(sprite=icon)]}, crossed]}
    return {"name": name, "rect": rect([260, 44], [0, y]), "children": [price]}


def card(path, product, header, header_term, picture, picture_size, colour, extra=()):
    """A pack's card: header, picture, what it grants, the bonus badge and the buy button with the store's price."""
    children = [
        {"name": "Header", "rect": rect([270, 50], [0, 138]), "components": [text(header, 28), term(header_term)]},
        {"name": "ItemImage", "rect": rect(picture_size, [0, 70]), "components": [image(sprite=picture)]},
        amount("Coins", -15, "Coin", "Coin"),
        amount("Diamonds", -62, "Diamond", "gem"),
        {"name": "ExtraBadge", "active": False, "rect": rect([130, 36], [90, 188]), "components": [image("#E74C3C")],
         "children": [{"name": "Text", "rect": FILL, "components": [text("", 20, WHITE)]}]},
        *extra,
        {"name": "BuyButton", "rect": rect([230, 64], [0, -140]), "components": [image("#52BE80", raycast=True), {"type": "Button"}],
         "children": [{"name": "RealPriceText", "rect": FILL, "components": [text("", 30, WHITE)]}]},
    ]
    return [dict(image(colour), panel=True), {"type": "InAppItem", "productName": product, "itemImage": f"{path}/ItemImage"}], children


def pack(page, product, header, picture, x):
    path = f"{MENU}/Pages/{page}/{product}"
    components, children = card(path, product, header, f"Shop_{product}", picture, [110, 110], WHITE)
    return {"name": product, "rect": rect([290, 380], [x, 0]), "components": components, "children": children}


def promoted():
    """The bundle page's third place: the pack of the running campaign, with its count-down."""
    path = f"{MENU}/Pages/BundlePage/PromotedCampaign/PromotedItem"
    timer = {"name": "CampaignTimer", "rect": rect([220, 22], [0, -94]),
             "components": [{"type": "CountDownTimer", "timerText": f"{path}/CampaignTimer/Text#Text"}],
             "children": [{"name": "Text", "rect": FILL, "components": [text("", 20, STRIKE, fit=False)]}]}
    components, children = card(path, "", "", "Campaign_Promoted", "icons/sparkles", [240, 120], "#FFF3D6", [timer])
    return {"name": "PromotedCampaign", "rect": rect([290, 380], [320, 0]),
            "components": [{"type": "IAPCampaignMenu", "promotionItem": path}],
            "children": [{"name": "PromotedItem", "rect": rect([290, 380], [0, 0]), "components": components, "children": children}]}


def tab(name, menu, label, label_term, x):
    return {"name": name, "rect": rect([230, 56], [x, 0]),
            "components": [dict(image("#D5DBDB", raycast=True), panel=True),
                           {"type": "Toggle", "isOn": menu == OPEN_TAB, "graphic": f"{MENU}/Tabs/{name}/On", "group": f"{MENU}/Tabs"},
                           {"type": "IAPMenuTabToggleButton", "menuType": menu}],
            "children": [{"name": "On", "rect": FILL, "components": [dict(image("#F5B041"), panel=True)]},
                         {"name": "Label", "rect": FILL, "components": [text(label, 26), term(label_term)]}]}


def page(name, menu, children):
    return {"name": name, "active": menu == OPEN_TAB, "rect": FILL, "components": [{"type": "IAPMenuTab", "menuType": menu}],
            "children": children}


free_page = page("FreePage", "FreeMenu", [
    {"name": "Note", "rect": rect([800, 120], [0, 60]),
     "components": [text("Free rewards for watching videos come here soon.", 30, bold=False), term("Shop_FreeNote")]},
    {"name": "RestoreButton", "rect": rect([360, 70], [0, -90]),
     "components": [image("#5DADE2", raycast=True), {"type": "Button"}, {"type": "RestorePurchasesButton"}],
     "children": [{"name": "Label", "rect": FILL, "components": [text("Restore purchases", 28, WHITE), term("Shop_Restore")]}]},
])
pages = [free_page]
for name, menu, packs in PAGES:
    children = [pack(name, product, header, picture, PACK_X[i]) for i, (product, header, picture) in enumerate(packs)]
    if name == "BundlePage":
        children.append(promoted())
    pages.append(page(name, menu, children))

menu = {
    "name": "InAppMenu", "rect": FILL,
    "components": [{"type": "CanvasGroup"}, {"type": "PopUpMenu"}, {"type": "IAPMenuManager"}],
    "children": [
        {"name": "Shade", "rect": FILL, "components": [{"type": "Image", "color": "#00000099"}]},
        {"name": "Window", "rect": rect([1060, 600], [0, -30]), "components": [{"type": "Image", "color": "#FDF2E9", "panel": True}],
         "children": [
             {"template": "UI/TitleBar", "rect": {"size": [1036, 76], "pos": [0, 260]}},
             {"name": "Title", "rect": rect([600, 60], [0, 260]), "components": [text("Shop", 42), term("Shop_Title")]},
             {"template": "UI/CloseButton", "rect": {"size": [60, 60], "pos": [490, 260]}},
             {"name": "Tabs", "rect": rect([1000, 56], [0, 180]), "components": [{"type": "ToggleGroup"}],
              "children": [tab(n, m, l, t, -375 + 250 * i) for i, (n, m, l, t) in enumerate(TABS)]},
             {"name": "Pages", "rect": rect([1000, 400], [0, -60]), "children": pages},
         ]},
    ],
}

with open(OUT, "w", encoding="utf-8") as f:
    f.write("// The shop: tabs of packs for coins, diamonds and both; each pack shows what it grants now and the store's price.\n")
    f.write("// Written by tools/shop/generate.py.\n")
    f.write(json.dumps(menu, indent=1, ensure_ascii=False) + "\n")
