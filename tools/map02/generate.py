#!/usr/bin/env python3
"""Writes the second map's kitchen: a kebab and flatbread shop. Its scene, item templates, sprites,
animation controllers and its 40 levels of tables.

Item codes are saved data (upgrade levels and goal progress are kept under them). Food_0 was the doner
until the grilled kofte took it, so that the first level's wrap cooks by itself; the doner is Food_1 since.
A save from before keeps its Food_0 upgrade level, which now counts for the kofte.

Run from the repository root: python3 tools/map02/generate.py
The levels come from a fixed seed, so running it again gives the same files. The customers are the
first map's (templates/Customers).
"""
import json, math, os, random, sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), '..', 'map01'))
import generate as m1
from generate import ft, key, obj, rect, stretch, at, box, image, text, label, clock, burn_clock, seat, tip, xml_ft, ints, write, HEAD, NS, f32

# The kofte cooks by itself on the grill; the doner comes off the spit; the lahmacun bakes in the oven and is served alone.
FLATBREAD, KOFTE, DONER, LAHMACUN = ft("Plate"), ft("Food", 0), ft("Food", 1), ft("Food", 4)
LETTUCE, TOMATO, ONION, DOUGH = ft("Ingredient", 0), ft("Ingredient", 1), ft("Ingredient", 2), ft("Ingredient", 3)
JUICE, TEA, AYRAN = ft("Drink", 0), ft("Drink", 1), ft("Drink", 2)

FOODS = [  # stem, type, prices by upgrade level, upgrade prices in coins
    ("Flatbread", FLATBREAD, [5, 6, 7, 8],     [0, 120, 300, 650]),
    ("Kofte",     KOFTE,     [10, 12, 14, 17], [0, 150, 380, 800]),
    ("Doner",     DONER,     [12, 14, 17, 20], [0, 160, 400, 850]),
    ("Lettuce",   LETTUCE,   [3, 4, 5, 6],     [0, 100, 250, 550]),
    ("Tomato",    TOMATO,    [3, 4, 5, 6],     [0, 100, 250, 550]),
    ("Onion",     ONION,     [4, 5, 6, 7],     [0, 120, 300, 650]),
    # The board's flat bread keeps the dough's price.
    ("Dough",     DOUGH,     [5, 6, 7, 8],     [0, 100, 250, 550]),
    ("Lahmacun",  LAHMACUN,  [11, 13, 15, 18], [0, 150, 380, 800]),
    ("Tea",       TEA,       [6, 7, 9, 11],    [0, 120, 300, 650]),
    ("Ayran",     AYRAN,     [7, 8, 10, 12],   [0, 150, 380, 800]),
    ("Juice",     JUICE,     [5, 6, 7, 9],     [0, 100, 250, 550]),
]
PRICE = {key(t): p for _, t, p, _ in FOODS}
UPCOST = {key(t): c for _, t, _, c in FOODS}
UNLOCK = {key(LETTUCE): 1, key(TOMATO): 4, key(ONION): 11}
AYRAN_FROM = 7
# Juice fills its glasses by itself; level 5 teaches it (its tutorial), so its first guest orders one.
JUICE_FROM = 5
# Level 1 teaches a kofte wrap with lettuce, then a lahmacun (its tutorial); the spit's doner joins the wraps from level 2.
DONER_FROM = 2
# Main foods the guests take on their own, without a flatbread.
SERVED_ALONE = [LAHMACUN]
TUTORIAL_ORDERS = {1: [[FLATBREAD, KOFTE, LETTUCE], [LAHMACUN]], 5: [[JUICE]]}
TIP_RATIO, GOOD_PLAY, THIRD, SECOND = 0.14, 0.8, 1.6, 1.3

SLOTS = [  # slot type, name, open machines / taps, seconds, coin prices
    ("Cooker_1", "Spit", [2, 2, 3, 3], [10, 8, 7, 6], [0, 220, 480, 950]),
    ("TapBoard_0", "Dough Board", [6, 5, 4, 3], [0, 0, 0, 0], [0, 180, 420, 850]),
    ("PlateSlot", "Counter", [3, 3, 3, 3], [0, 0, 0, 0], [0, 150, 350, 700]),
    ("Heater", "Tea Pot", [2, 2, 2, 2], [5, 4, 4, 3], [0, 200, 450, 900]),
    ("DrinkMachine", "Ayran Tap", [1, 1, 1, 1], [0, 0, 0, 0], [0, 150, 350, 700]),
    ("Cooker_0", "Grill", [1, 1, 1, 1], [5, 4, 4, 3], [0, 200, 450, 900]),
    ("Fryer", "Oven", [1, 1, 1, 1], [6, 5, 5, 4], [0, 200, 450, 900]),
]

def make_levels():
    rnd = random.Random(2)
    # The meat of a wrap comes from its own stream, so the orders drawn before the doner came stay as they were.
    meats = random.Random(21)
    levels = []
    for L in range(40):
        lvl = L + 1
        n = 3 + (L * 8) // 39
        spacing = 11.0 - 5.0 * L / 39
        toppings = [t for t in (LETTUCE, TOMATO, ONION) if UNLOCK[key(t)] <= lvl]
        singles = [TEA, LAHMACUN] + ([JUICE] if lvl >= JUICE_FROM else []) + ([AYRAN] if lvl >= AYRAN_FROM else [])
        customers, t = [], 0.0
        for c in range(n):
            dishes = []
            if rnd.random() < 0.6 or (lvl == 1 and c == 0):
                dish = [FLATBREAD, DONER if lvl >= DONER_FROM and meats.random() < 0.5 else KOFTE]
                for top in toppings:
                    if rnd.random() < 0.5: dish.append(top)
                dishes.append(dish)
            extra = 0.0 if lvl < 5 else min(0.6, 0.15 + 0.02 * L)
            wanted = 1 + (1 if rnd.random() < extra else 0)
            while len(dishes) < wanted:
                s = rnd.choice(singles)
                if [s] in dishes and len(singles) > 1: s = [x for x in singles if [x] not in dishes][0]
                dishes.append([s])
            if c < len(TUTORIAL_ORDERS.get(lvl, [])): dishes = [TUTORIAL_ORDERS[lvl][c]]
            customers.append((round(t, 1), dishes))
            # The first customers wait for the spit's first cooking.
            t += spacing + (rnd.random() - 0.5) * 2.0
        levels.append(customers)
    return levels

def dish_money(dish, lvl, ups):
    total = 0
    for i, f in enumerate(dish):
        k = key(f)
        if i > 0 and k in UNLOCK and UNLOCK[k] > lvl: continue
        total += PRICE[k][ups.get(k, 1) - 1]
    return total

def perfect(customers, lvl, ups):
    total = 0
    for _, dishes in customers:
        money = sum(dish_money(d, lvl, ups) for d in dishes)
        total += money + math.ceil(f32(f32(TIP_RATIO) * (2 * money)))
    return total

def make_goals(levels):
    ups = {key(t): 1 for _, t, _, _ in FOODS}
    coins, goals = 0, []
    for L, customers in enumerate(levels):
        used = {key(f) for Lx in range(L + 1) for _, ds in levels[Lx] for d in ds for f in d}
        while True:
            options = [(UPCOST[k][ups[k]], k) for k in used if ups[k] < 4 and UPCOST[k][ups[k]] <= coins]
            if not options: break
            cost, k = min(options)
            coins -= cost
            ups[k] += 1
        good = int(GOOD_PLAY * perfect(customers, L + 1, ups))
        share = 0.58 + 0.36 * (L / 39) ** 0.8
        goals.append(max(5, 5 * int(share * good / THIRD / 5)))
        coins += good
    return goals

def write_tables(levels, goals):
    d = 'Data/Map02/'
    s = HEAD + f'<FoodTypeMap {NS}>\n  <foodTypeEntries>\n'
    for stem, t, _, _ in FOODS:
        alone = '      <servedAlone>true</servedAlone>\n' if t in SERVED_ALONE else ''
        s += f'    <FoodTypeEntry>\n      <prefabName>{stem}</prefabName>\n' + xml_ft('foodData', t, 6) + alone + '    </FoodTypeEntry>\n'
    write(d + 'FoodTypeMap.xml', s + '  </foodTypeEntries>\n</FoodTypeMap>\n')
    s = HEAD + f'<SlotTypeMap {NS}>\n  <slotTypeEntries>\n'
    for st, name in [(st, name) for st, name, *_ in SLOTS] + [m1.BIN_SLOT]:  # the bin is no station, but lessons name it
        s += f'    <SlotTypeEntry>\n      <slotType>{st}</slotType>\n      <slotName>{name}</slotName>\n    </SlotTypeEntry>\n'
    write(d + 'SlotTypeMap.xml', s + '  </slotTypeEntries>\n</SlotTypeMap>\n')
    s = HEAD + f'<ItemInfoList {NS}>\n  <ItemInfos>\n'
    for stem, t, prices, costs in FOODS:
        s += '    <ItemInfo>\n      <isNonUgradable>false</isNonUgradable>\n' + xml_ft('ItemFoodType', t, 6)
        s += '      <upgradeTogetherList />\n' + ints('FirstDetail', prices, 6) + ints('SecondDetail', [0, 0, 0, 0], 6)
        s += ints('PriceInCoins', costs, 6) + ints('PriceInDiamonds', [0, 0, 0, 0], 6) + '    </ItemInfo>\n'
    write(d + 'ItemInfoList.xml', s + '  </ItemInfos>\n</ItemInfoList>\n')
    s = HEAD + f'<SlotInfoList {NS}>\n  <SlotInfos>\n'
    for st, _, machines, seconds, costs in SLOTS:
        s += f'    <SlotInfo>\n      <SlotType>{st}</SlotType>\n' + ints('FirstDetail', machines, 6) + ints('SecondDetail', seconds, 6)
        s += ints('PriceInCoins', costs, 6) + ints('PriceInDiamonds', [0, 0, 0, 0], 6) + '    </SlotInfo>\n'
    write(d + 'SlotInfoList.xml', s + '  </SlotInfos>\n</SlotInfoList>\n')
    s = HEAD + f'<LevelBasedUpgradeInfo {NS}>\n  <LevelBasedItems>\n'
    for t in (TOMATO, ONION):
        s += '    <LevelBasedInfoItem>\n' + xml_ft('ItemType', t, 6) + f'      <itemValue>{UNLOCK[key(t)]}</itemValue>\n      <TutorialDisabled>false</TutorialDisabled>\n    </LevelBasedInfoItem>\n'
    write(d + 'LevelBasedUpgradables.xml', s + '  </LevelBasedItems>\n</LevelBasedUpgradeInfo>\n')
    write(d + 'SlotLevelBasedUpgradables.xml', HEAD + f'<SlotLevelBasedUpgradeInfo {NS}>\n  <LevelBasedItems />\n</SlotLevelBasedUpgradeInfo>\n')
    s = HEAD + f'<SlotUpgradeStartMap {NS}>\n  <slotUpgradeEntries>\n'
    for st, *_ in SLOTS:
        s += f'    <SlotUpgradeStartInfo>\n      <slotType>{st}</slotType>\n      <slotStartId>1</slotStartId>\n    </SlotUpgradeStartInfo>\n'
    write(d + 'SlotUpgradeStartMap.xml', s + '  </slotUpgradeEntries>\n</SlotUpgradeStartMap>\n')
    write(d + 'LevelInfoList.xml', m1.level_list_xml(levels, goals, 16, SECOND, THIRD))

# ---- sprites and animations ------------------------------------------------------------------------------------
def shape(w, h, kind, fill, border, bw, **extra):
    sh = {"kind": kind, "fill": fill, "border": border, "borderWidth": bw}
    sh.update(extra)
    return {"width": w, "height": h, "shape": sh}

SPRITES = {
    "M2Wall": shape(64, 64, "box", "#F3E5AB", "#F3E5AB", 0),
    "M2Counter": shape(256, 64, "box", "#6D4C41", "#3E2723", 6, shade=0.2),
    "M2Spit": shape(140, 250, "box", "#9E9E9E", "#424242", 6, radius=0.12, shade=0.3),
    "M2Fire": shape(36, 36, "circle", "#FF7043", "#E64A19", 3, shade=0.3),
    "M2Portion": {"file": "stations/M2Portion.png"},
    "M2Board": {"file": "stations/M2Board.png"},
    "M2Dough0": shape(90, 90, "circle", "#FFF8E1", "#D7CCC8", 4, shade=0.25),
    "M2Dough1": shape(100, 70, "capsule", "#FFF8E1", "#D7CCC8", 4, shade=0.2),
    "M2Dough2": shape(110, 50, "capsule", "#FFECB3", "#D7CCC8", 4, shade=0.15),
    "M2Flatbread": shape(110, 90, "circle", "#F5D08A", "#C8963E", 5, shade=0.2),
    "M2Bowl": shape(120, 120, "box", "#ECEFF1", "#90A4AE", 5, radius=0.3, shade=0.15),
    "M2Crate": {"file": "stations/M2Crate.png"},
    "M2Tap": shape(120, 120, "box", "#E3F2FD", "#1565C0", 6, radius=0.25, shade=0.2),
    "M2Cup": shape(96, 80, "cup", "#FAFAFA", "#8D6E63", 5, radius=0.3, shade=0.15),
    "M2Bin": {"file": "food/trash_can.png"},
    # The gesture arrows drawn on the spit (pointing down; turned for left).
    "M2HintArrow": shape(48, 40, "triangle", "#FFFFFFE6", "#3E2723", 3),
    "M2Jug": shape(120, 120, "box", "#FFF59D", "#F9A825", 6, radius=0.3, shade=0.2),
    # Kofte raw and grilled, the charcoal grill, the lahmacun before baking, the stone oven, the bread basket.
    "M2KofteRaw": shape(100, 52, "capsule", "#E57373", "#B23B3B", 5, shade=0.2),
    "M2Kofte": shape(100, 52, "capsule", "#8B4A26", "#4E2A14", 5, shade=0.35),
    "M2Grill": {"file": "stations/M2Grill.png"},
    "M2LahmacunRaw": shape(100, 100, "circle", "#FFE0B2", "#E64A19", 6, shade=0.15),
    "M2Oven": {"file": "stations/M2Oven.png"},
    "M2OvenMouth": shape(80, 44, "capsule", "#3E2723", "#FF8A65", 4),
    "M2Basket": shape(120, 96, "box", "#C98E4B", "#7B4F24", 6, radius=0.45, shade=0.25),
    "M2Panel": shape(230, 70, "box", "#FFF8E1", "#6D4C41", 4, radius=0.3, shade=0.1),
    "M2Coin": shape(40, 40, "circle", "#FFCA28", "#FF8F00", 4, label="$", labelColor="#E65100"),
    "M2OrderBubble": shape(250, 96, "box", "#FFFDF5", "#6D4C41", 4, radius=0.3, shade=0.1),
    "M2Tip0": {"file": "dishes/tip_0.png"},
    "M2Tip1": {"file": "dishes/tip_1.png"},
    "M2Tip2": {"file": "dishes/tip_2.png"},
}

ANIMS = {
    # The spit: off, cooking (slowly turning), cooked, the turn, ready to cut, the cut.
    "Doner": {
        "defaultState": "turnedoff",
        "parameters": [{"name": n, "type": "trigger"} for n in ("Start", "Next", "Turn", "Cut")],
        "states": [
            {"name": "turnedoff", "curves": [{"property": "g", "keys": [[0, 0.75]]}, {"property": "b", "keys": [[0, 0.75]]}, {"property": "scaleX", "keys": [[0, 1]]}]},
            {"name": "cooking", "loop": True, "curves": [
                {"property": "scaleX", "keys": [[0, 1], [0.75, 0.85], [1.5, 1]]},
                {"property": "g", "keys": [[0, 0.75]]}, {"property": "b", "keys": [[0, 0.7]]}],
             "transitions": [{"to": "cooked", "conditions": [{"if": "Next"}]}]},
            {"name": "cooked", "loop": True, "curves": [{"property": "scaleX", "keys": [[0, 1], [0.5, 1.04], [1, 1]]},
                {"property": "g", "keys": [[0, 1]]}, {"property": "b", "keys": [[0, 1]]}],
             "transitions": [{"to": "turn", "conditions": [{"if": "Turn"}]}]},
            {"name": "turn", "curves": [{"property": "scaleX", "keys": [[0, 1], [0.25, -1], [0.5, 1]]}],
             "transitions": [{"to": "ready", "exitTime": 1}]},
            {"name": "ready", "curves": [{"property": "scaleX", "keys": [[0, 1]]}, {"property": "angle", "keys": [[0, 0]]}],
             "transitions": [{"to": "cut", "conditions": [{"if": "Cut"}]}]},
            {"name": "cut", "curves": [{"property": "y", "keys": [[0, 0], [0.15, -10], [0.3, 0], [0.45, -10], [0.6, 0]]}],
             "transitions": [{"to": "cooking", "exitTime": 1}]},
        ],
    },
    # The spit's fire.
    "DonerFire": {
        "defaultState": "fire_off",
        "parameters": [{"name": "isFireOn", "type": "bool"}],
        "states": [
            {"name": "fire_off", "curves": [{"property": "alpha", "keys": [[0, 0.15]]}],
             "transitions": [{"to": "fire_on", "conditions": [{"if": "isFireOn"}]}]},
            {"name": "fire_on", "loop": True, "curves": [{"property": "alpha", "keys": [[0, 1], [0.2, 0.7], [0.4, 1]]},
                {"property": "scaleY", "keys": [[0, 1], [0.2, 1.2], [0.4, 1]]}],
             "transitions": [{"to": "fire_off", "conditions": [{"ifNot": "isFireOn"}]}]},
        ],
    },
    # The dough board's left and right presses.
    "DoughBoard": {
        "defaultState": "idle",
        "parameters": [{"name": "LeftClick", "type": "bool"}, {"name": "RightClick", "type": "bool"}],
        "states": [
            {"name": "idle", "curves": [{"property": "angle", "keys": [[0, 0]]}],
             "transitions": [{"to": "left", "conditions": [{"if": "LeftClick"}]}, {"to": "right", "conditions": [{"if": "RightClick"}]}]},
            {"name": "left", "curves": [{"property": "angle", "keys": [[0, 0], [0.06, 4], [0.12, 0]]}], "transitions": [{"to": "idle", "exitTime": 1}]},
            {"name": "right", "curves": [{"property": "angle", "keys": [[0, 0], [0.06, -4], [0.12, 0]]}], "transitions": [{"to": "idle", "exitTime": 1}]},
        ],
    },
}

def write_sprites_and_anims():
    write('sprites/map02.json', '// The second map\'s kitchen; written by tools/map02/generate.py\n' + json.dumps(SPRITES, indent=1) + '\n')
    for name, a in ANIMS.items():
        write(f'animations/{name}.anim.json', f'// {name}; written by tools/map02/generate.py\n' + json.dumps(a, indent=1) + '\n')

# ---- item templates -------------------------------------------------------------------------------------------
def simple_item(cls, t, sprite, extra=None, size=90, more=None):
    comp = {"type": cls, "initialFoodTypeID": t, "inOrderScale": 1.0, "onHandScale": 1.1}
    comp.update(extra or {})
    return {"rect": rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[size, size], pos=[0, 0]),
            "children": [obj("Item", stretch(), [image(sprite, preserveAspect=True), comp] + (more or []))]}

def flatbread_template():
    locs = [
        ("Meat", box(0.15, 0.2, 0.85, 0.85), "LocationHolder", {"acceptedTypeDatas": [KOFTE, DONER]}),
        ("Lettuce", box(-0.1, 0.5, 0.34, 0.96), "LocationHolder", {"acceptedTypeDatas": [LETTUCE]}),
        ("Tomato", box(0.66, 0.5, 1.1, 0.96), "LocationHolder", {"acceptedTypeDatas": [TOMATO]}),
        ("Onion", box(0.3, -0.12, 0.7, 0.3), "LocationHolder", {"acceptedTypeDatas": [ONION]}),
    ]
    children = [
        obj("PlateCell", stretch(), [image(color="#FFFFFF00", raycast=True), {"type": "PlateCell", "cellType": "DropOnly", "slotType": "Plate"}]),
        # Smaller in a guest's order, so the wrap and what sticks out of it stay inside the bubble.
        obj("Item", stretch(), [image("M2Flatbread", preserveAspect=True), {"type": "PlateItem", "initialFoodTypeID": FLATBREAD, "inOrderScale": 0.66}]),
        obj("Locations", stretch(), [{"type": "LocationHolderManager"}],
            [obj(n, r, [dict({"type": cls}, **fields)]) for n, r, cls, fields in locs]),
    ]
    return {"rect": rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[100, 100], pos=[0, 0]), "children": children}

def item_templates():
    t = {"Flatbread": flatbread_template()}
    t["Kofte"] = simple_item("BurnableItem", KOFTE, "M2KofteRaw", {
        "beforePreparedSprite": "states/m02_kofte_cooking", "preparedSprite": "M2Kofte", "preparedInHandSprite": "M2Kofte",
        "readyToServeSprite": "M2Kofte", "inHandSprite": "M2KofteRaw", "burnedSprite": "BurntPatty"}, size=80,
        more=[m1.sounds(itemTaken="Ingredient_Taken", itemPlaced="Ingredient_Taken", itemAfterPrepPlaced="Ingredient_Taken", itemPreparationEffect="Meat_Cook")])
    # A glow behind the grilled kofte blinks while it is about to burn.
    t["Kofte"]["children"].insert(0, obj("Glow", stretch(-14), [image("BurnGlow", raycast=False), {"type": "CookingSpriteAnimator"}]))
    t["Lahmacun"] = simple_item("PreparedItem", LAHMACUN, "M2LahmacunRaw", {
        "beforePreparedSprite": "states/m02_lahmacun_cooking", "preparedSprite": "food/pizza", "preparedInHandSprite": "food/pizza",
        "readyToServeSprite": "food/pizza", "inHandSprite": "M2LahmacunRaw"}, size=84,
        more=[m1.sounds(itemTaken="Ingredient_Taken", itemPlaced="Ingredient_Taken", itemAfterPrepPlaced="Ingredient_Taken")])
    t["Doner"] = simple_item("IngredientItem", DONER, "food/meat", {"readyToServeSprite": "food/meat", "inHandSprite": "food/meat"}, size=80)
    for stem, ty, sp in (("Lettuce", LETTUCE, "food/lettuce"), ("Tomato", TOMATO, "food/tomato"), ("Onion", ONION, "food/onion")):
        t[stem] = simple_item("IngredientItem", ty, sp, {"readyToServeSprite": sp, "inHandSprite": sp}, size=70)
    t["Dough"] = simple_item("SpriteChangableItem", DOUGH, "M2Dough0", {"readyToServeSprite": "M2Dough0", "inHandSprite": "M2Dough0"},
                             more=[{"type": "TapBehaviour", "afterTapType": FLATBREAD, "OnBoardSprites": ["M2Dough1", "M2Dough2", "M2Flatbread"]}])
    t["Tea"] = simple_item("SpriteChangableItem", TEA, "food/tea", {"readyToServeSprite": "food/tea", "inHandSprite": "food/tea"})
    t["Ayran"] = simple_item("SpriteChangableItem", AYRAN, "food/milk", {"readyToServeSprite": "food/milk", "inHandSprite": "food/milk"})
    t["Juice"] = simple_item("PreparedItem", JUICE, "M2Cup", {"beforePreparedSprite": "M2Cup", "preparedSprite": "food/juice",
        "preparedInHandSprite": "food/juice", "readyToServeSprite": "food/juice", "inHandSprite": "food/juice"})
    for stem, tpl in t.items():
        for lvl in range(1, 5):
            write(f'templates/Prefabs/Map02/{stem} {lvl}.json',
                  f'// {stem}, upgrade level {lvl}; written by tools/map02/generate.py\n' + json.dumps(tpl, indent=1) + '\n')
    # Machine pictures by upgrade level, for the stations whose look follows their group.
    for name, sprite in (("Tea Pot", "food/teapot"), ("Ayran Tap", "M2Tap")):
        for lvl in range(1, 5):
            write(f'templates/Prefabs/Map02/{name} {lvl}.json', f'// {name} picture, upgrade level {lvl}; written by tools/map02/generate.py\n'
                  + json.dumps({"rect": at(0, 0, 96, 96), "components": [image(sprite, preserveAspect=True)]}, indent=1) + '\n')

# ---- the scene ---------------------------------------------------------------------------------------------------
P = "@KitchenCanvas/GameController/"

def holder(name, x, y, cls, slot, accepted, cell_type, sprite, caption=None, size=84, slot_marker=True):
    cell = {"type": cls, "slotType": slot, "cellType": cell_type, "acceptedFoodTypeDatas": accepted, "showItemPlacementEffectOnCell": False}
    children = [obj("Cell", stretch(-10), [image(sprite), cell])]
    if caption: children.append(label(caption, -size / 2 - 20))
    return obj(name, at(x, y, size, size), [{"type": "Slot"}] if slot_marker else None, children)

def source(name, x, y, t, caption):
    return m1.station(name, x, y, "M2Crate", {"type": "IngredientCell", "slotType": "IngredientSlot", "cellType": "UnlimitedSource",
                                             "foodTypeID": t, "HasBaseIngredient": False}, caption, size=84)

def narrow(station, width):
    """A station's caption in a box no wider than the gap to its neighbours in a close row (long names shrink)."""
    for child in station["children"]:
        if child.get("name") == "Label": child["rect"]["size"][0] = width
    return station

def tap_station(name, x, y, t, caption, sprite, picture, targets, size=84, caption_y=None):
    # A tap puts the food on the first free station of its targets, from the left (the cell fills its list from the end).
    cell = {"type": "OneTapCell", "slotType": "OneTapCell", "foodTypeID": t, "targetCells": [P + f"{n}/Cell" for n in reversed(targets)]}
    return obj(name, at(x, y, size, size), None, [
        obj("Cell", stretch(-8), [image(sprite), cell], [obj("Picture", stretch(12), [image(picture, raycast=False, preserveAspect=True)])]),
        label(caption, caption_y if caption_y is not None else -size / 2 - 20)])

def timed_station(name, x, y, cls, slot, accepted, sprite, caption, seconds, extra=None, clocks=("Clock",)):
    cell = {"type": cls, "slotType": slot, "cellType": "DragAndDrop", "isAutomatic": False, "preparationTime": seconds,
            "oppositeOfOrdinaryFoodReadySound": True, "acceptedFoodTypeDatas": accepted,
            "preparationTimerClockParent": P + f"{name}/Cell/Clock"}
    cell.update(extra or {})
    made = {"Clock": lambda: clock(sizzle="BurnClock" in clocks), "BurnClock": burn_clock}
    return obj(name, at(x, y, 80, 80), [{"type": "Slot"}], [
        obj("Cell", stretch(-12), [image(sprite), cell], [made[c]() for c in clocks]), label(caption, -62)])

def scene():
    seats_x = [300, 640, 980]
    kitchen = [obj("CustomerArea_West", at(-150, 462, 170, 170), [{"type": "CustomerCreationArea"}]),
               obj("CustomerArea_East", at(1430, 462, 170, 170), [{"type": "CustomerCreationArea"}])]
    for i, x in enumerate(seats_x):
        s = seat(i, x)
        s["children"][1]["components"][0]["sprite"] = "M2OrderBubble"
        kitchen.append(s)
    for i, x in enumerate(seats_x):
        tp = tip(i, x)
        for k, c in enumerate(tp["children"]): c["components"][0]["sprite"] = f"M2Tip{k}"
        kitchen.append(tp)
    top_y, low_y = 240, 82

    # The spit and the places its portions fall into (the last ones open first).
    fires = [obj(f"Fire_{k}", at(35 + 35 * k, 22, 30, 30), [image("M2Fire", raycast=False), {"type": "Animator", "controller": "DonerFire"}]) for k in range(3)]
    kitchen.append(obj("Spit", at(95, 170, 130, 250), None, [
        obj("Cell", stretch(), [image("M2Spit"), {"type": "DonerMachine", "slotType": "Cooker_1", "foodTypeID": DONER,
            "targetSlotParent": P + "Portions#SlotUpgrader", "DonerAnimator": P + "Spit/Cell/Meat#Animator",
            "FireAnimator": P + "Spit/Cell/Fires/Fire_0#Animator",
            "FireUpgradeSlots": [{"UpgradeIndex": k + 1, "Slot": P + f"Spit/Cell/Fires/Fire_{k}"} for k in range(3)]},
            {"type": "SwipeListener"}], [
            obj("Meat", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[110, 170], pos=[0, 20]),
                [image("food/doner", raycast=False, preserveAspect=True), {"type": "Animator", "controller": "Doner"}]),
            obj("Fires", rect(amin=[0, 0], amax=[1, 0], pivot=[0.5, 0], size=[0, 40], pos=[0, 0]), None, fires),
            obj("Hint", stretch(), [{"type": "SpitSwipeHint"}], [
                dict(obj("Left", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[62, 52], pos=[14, 30]),
                         [image("M2HintArrow", raycast=False)], active=False), angle=-90),
                obj("Down", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[62, 52], pos=[0, 44]),
                    [image("M2HintArrow", raycast=False)], active=False)]),
        ]),
        label("Spit", -145)]))
    portions = [holder(f"Portion_{k}", 225, y, "TransparentItemHolderCell", "Cooker_1", [DONER], "DragOnly", "M2Portion", size=80)
                for k, y in enumerate([275, 175, 75])]
    for p in portions:
        p["children"].insert(0, obj("Lock", stretch(-6), [image(color="#00000060", raycast=False)],
                                    [obj("Icon", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[44, 44]),
                                         [image("icons/lock", raycast=False, preserveAspect=True)])]))
    kitchen.append(obj("Portions", at(0, 0, 0, 0), [{"type": "SlotUpgrader", "slotType": "Cooker_1"}], portions))

    # Dough: a crate of dough balls and the board that presses them into flat bread.
    # The grill: a tap on the kofte tray lays a kofte on it, where it cooks by itself (and burns if left).
    kitchen.append(obj("Grills", at(0, 0, 0, 0), [{"type": "SlotUpgrader", "slotType": "Cooker_0"}], [
        timed_station("Grill_0", 330, top_y, "BurnableItemCell", "Cooker_0", [KOFTE], "M2Grill", "Grill", 5,
                      {"itemBurnTime": 12, "burnTimerClockParent": P + "Grills/Grill_0/Cell/BurnClock"}, ("Clock", "BurnClock"))]))
    kitchen[-1]["children"][0]["children"][0]["components"][1]["preparationTimerClockParent"] = P + "Grills/Grill_0/Cell/Clock"
    kitchen.append(tap_station("KofteTray", 330, low_y, KOFTE, "Kofte (tap)", "M2Crate", "M2KofteRaw", ["Grills/Grill_0"]))

    kitchen.append(obj("DoughBoard", at(440, top_y, 100, 100), None, [
        obj("Cell", stretch(-8), [image("M2Board"), {"type": "TapBoardCell", "slotType": "TapBoard_0", "cellType": "DragAndDrop",
            "acceptedFoodTypeDatas": [DOUGH], "showItemPlacementEffectOnCell": False,
            "TapAnimator": P + "DoughBoard/Cell#Animator"}, {"type": "Animator", "controller": "DoughBoard"},
            {"type": "TapAnimResetter", "states": ["left", "right"]}]),
        label("Board (tap)", -70)]))
    kitchen.append(source("DoughCrate", 440, low_y, DOUGH, "Dough"))

    counters = [f"Counter_{i}" for i in range(3)]
    for name, x in zip(counters, [550, 655, 760]):
        kitchen.append(m1.station(name, x, top_y, "M2Bowl",
            {"type": "ItemHolderCell", "slotType": "PlateSlot", "cellType": "DragAndDrop", "acceptedFoodTypeDatas": [FLATBREAD]}, "Counter", size=84))
    # The lower row from the lettuce on stands closer, so that the bread basket and the lahmacun tray fit in
    # the kitchen (under the counters they fill and beside the oven they feed) and not on the guests' counter.
    kitchen.append(narrow(source("LettuceBox", 548, low_y, LETTUCE, "Lettuce"), 80))
    kitchen.append(narrow(source("TomatoBox", 632, low_y, TOMATO, "Tomato"), 80))
    kitchen.append(obj("OnionBox", at(716, low_y, 80, 80), [{"type": "LevelBasedUpgrader", "foodTypeID": ONION}], [
        source("Stand", 0, 0, ONION, "Onion") | {"rect": stretch()},
        obj("Lock", stretch(), [image(color="#5D4037C0", raycast=True)], [
            obj("Icon", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[40, 40], pos=[0, 12]),
                [image("icons/lock", raycast=False, preserveAspect=True)]),
            obj("Text", rect(amin=[0, 0], amax=[1, 0], pivot=[0.5, 0], size=[0, 30], pos=[0, 4]),
                [text(str(UNLOCK[key(ONION)]), 20, "#FFFFFF", True)])]),
    ]))
    kitchen[-1]["children"][0]["name"] = "OnionStand"
    narrow(kitchen[-1]["children"][0], 80)

    # The tea pot brews for its time, then fills both cups; the ayran tap fills its glass at once.
    # The stone oven bakes the lahmacun a tap on its tray lays in; it is served on its own.
    kitchen.append(obj("Ovens", at(0, 0, 0, 0), [{"type": "SlotUpgrader", "slotType": "Fryer"}], [
        timed_station("Oven_0", 865, top_y, "PreparedItemCell", "Fryer", [LAHMACUN], "M2Oven", "Oven", 6)]))
    kitchen[-1]["children"][0]["children"][0]["components"][1]["preparationTimerClockParent"] = P + "Ovens/Oven_0/Cell/Clock"
    kitchen[-1]["children"][0]["children"][0]["children"].insert(0, obj("Mouth", rect(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0], size=[70, 36], pos=[0, 14]),
                                                                        [image("M2OvenMouth", raycast=False)]))

    kitchen.append(obj("TeaPot", at(970, top_y, 96, 96), None, [
        obj("Cell", stretch(-6), [image("food/teapot", preserveAspect=True), {"type": "SlotPreparedOneTapCell", "foodTypeID": TEA,
            "targetSlotParent": P + "Cups#SlotUpgrader"}, {"type": "SoundEffectHolder"}, {"type": "TransformRotationAnimator", "rotationVal": 4}], [
            obj("Steam", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=[60, 40], pos=[0, 10]),
                [{"type": "ParticleAnimator"}, {"type": "ParticleSystem", "rateOverTime": 14, "startLifetimeMin": 0.6, "startLifetimeMax": 1.0,
                  "startSpeedMin": 30, "startSpeedMax": 60, "direction": 90, "spread": 25, "startSizeMin": 8, "startSizeMax": 14,
                  "startColor": "#FFFFFFC0", "endColor": "#FFFFFF00"}], active=False),
        ]),
        label("Tea pot (tap)", -70)]))
    cups = [holder(f"Cup_{k}", x, low_y, "TransparentItemHolderCell", "Heater", [TEA], "DragOnly", "M2Cup", size=76)
            for k, x in enumerate([962, 1040])]
    kitchen.append(obj("Cups", at(0, 0, 0, 0), [{"type": "SlotUpgrader", "slotType": "Heater"}], cups))
    kitchen.append(obj("AyranTap", at(1090, top_y, 96, 96), None, [
        obj("Cell", stretch(-6), [image("M2Tap"), {"type": "SlotUpgradableOneTapCell", "foodTypeID": AYRAN,
            "targetSlotParent": P + "AyranGlasses#SlotUpgrader"}], [obj("Glass", stretch(20), [image("food/milk", raycast=False, preserveAspect=True)])]),
        label("Ayran (tap)", -70)]))
    kitchen.append(obj("AyranGlasses", at(0, 0, 0, 0), [{"type": "SlotUpgrader", "slotType": "DrinkMachine"}],
                       [holder("Glass_0", 1118, low_y, "TransparentItemHolderCell", "DrinkMachine", [AYRAN], "DragOnly", "M2Cup", size=72)]))
    # The juice jug keeps its two glasses full: a glass taken away is filled again by itself.
    glasses = ["JuiceGlass_0", "JuiceGlass_1"]
    kitchen.append(obj("JuiceJug", at(1205, top_y, 90, 90), None, [
        obj("Cell", stretch(-6), [image("M2Jug"), {"type": "OneTapCell", "slotType": "OneTapCell", "foodTypeID": JUICE,
            "targetCells": [P + f"{g}/Cell" for g in reversed(glasses)]}], [obj("Lemon", stretch(22), [image("food/lemon", raycast=False, preserveAspect=True)])]),
        label("Juice", -66)]))
    for g, x in zip(glasses, [1146, 1226]):  # both inside the screen's right edge
        kitchen.append(obj(g, at(x, 352, 72, 72), [{"type": "Slot"}], [
            obj("Cell", stretch(-4), [image("M2Cup"), {"type": "PreparedItemCell", "slotType": "DrinkMachine", "cellType": "DragOnly",
                "isAutomatic": True, "preparationTime": 3, "acceptedFoodTypeDatas": [JUICE], "showItemPlacementEffectOnCell": False}])]))
    # In the lower row: the basket of baked flatbreads and the tray of lahmacuns.
    kitchen.append(narrow(tap_station("BreadBasket", 800, low_y, FLATBREAD, "Bread (tap)", "M2Basket", "M2Flatbread", counters, size=76), 80))
    kitchen.append(narrow(tap_station("LahmacunTray", 882, low_y, LAHMACUN, "Lahmacun (tap)", "M2Crate", "M2LahmacunRaw", ["Ovens/Oven_0"], size=76), 80))
    kitchen.append(obj("Bin", at(1208, low_y, 84, 84), None, [
        obj("Cell", stretch(-8), [image("M2Bin"), {"type": "GarbageCell", "slotType": "Garbage", "cellType": "DropOnly"}]),
        obj("TrashText", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[120, 40], pos=[0, 70]),
            [text("", 28, "#D32F2F", bold=True), {"type": "TrashTextAnim"}]),
        label("Bin", -66)]))

    root = m1.kitchen_canvas(m1.backdrop("#F3E5AB", "#26A69A", "#CFD8DC", "#78909C", "M2Counter", room="rooms/map02"), 2, kitchen)
    managers = m1.scene_managers()
    header = ("// The second map: a kebab and flatbread shop. The spit cooks the doner (swipe left to turn it, down to\n"
              "// cut portions), the grill the kofte, the oven the lahmacun; flat bread comes from the basket or is pressed\n"
              "// from dough on the board; the tea pot brews two cups at a time.\n"
              "// Written by tools/map02/generate.py.\n")
    write('scenes/Map02.scene.json', header + json.dumps(m1.kitchen_scene(managers, root), indent=1) + '\n')

if __name__ == '__main__':
    levels = make_levels()
    goals = make_goals(levels)
    write_tables(levels, goals)
    write_sprites_and_anims()
    item_templates()
    scene()
    for L, g in enumerate(goals):
        print(f"level {L + 1:2d}: customers {len(levels[L]):2d} goal {g:4d}")
