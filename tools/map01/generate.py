#!/usr/bin/env python3
"""Writes the first map's kitchen: its scene, item templates, sprites, customers and its 40 levels of tables.

Run from the repository root: python3 tools/map01/generate.py
The levels come from a fixed seed, so running it again gives the same files.
"""
import json, math, os, random, sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "kitchen"))
from parts import *  # noqa: E402,F403  (what every kitchen shares)


PLATE, PATTY, LETTUCE, TOMATO, CHEESE = ft("Plate"), ft("Food"), ft("Ingredient", 0), ft("Ingredient", 1), ft("Ingredient", 2)
EGG = ft("Food", 1)
FRIES, COLA, TEA = ft("SideFood"), ft("Drink", 0), ft("Drink", 1)


# ---- the foods ---------------------------------------------------------------------------------------
# stem, type, prices by upgrade level, upgrade prices in coins
FOODS = [
    ("Bun",     PLATE,   [4, 5, 6, 7],     [0, 120, 300, 650]),
    ("Patty",   PATTY,   [10, 12, 14, 17], [0, 150, 380, 800]),
    ("Egg",     EGG,     [9, 11, 13, 16],  [0, 150, 380, 800]),
    ("Lettuce", LETTUCE, [3, 4, 5, 6],     [0, 100, 250, 550]),
    ("Tomato",  TOMATO,  [3, 4, 5, 6],     [0, 100, 250, 550]),
    ("Cheese",  CHEESE,  [4, 5, 6, 7],     [0, 120, 300, 650]),
    ("Fries",   FRIES,   [8, 10, 12, 14],  [0, 150, 380, 800]),
    ("Cola",    COLA,    [6, 7, 8, 10],    [0, 120, 300, 650]),
    ("Tea",     TEA,     [7, 9, 11, 13],   [0, 150, 380, 800]),
]
PRICE = {key(t): p for _, t, p, _ in FOODS}
UPCOST = {key(t): c for _, t, _, c in FOODS}

# 1-based level from which a topping shows up in orders
# The first levels teach the kitchen (their tutorials): level 1 a burger, then one with lettuce; level 3 an
# egg burger; level 5 an egg burger with tomato.
UNLOCK = {key(LETTUCE): 1, key(TOMATO): 5, key(CHEESE): 13}
FRIES_FROM, TEA_FROM, EGG_FROM = 5, 10, 3   # 1-based levels from which these are ordered
TUTORIAL_ORDERS = {1: [[PLATE, PATTY], [PLATE, PATTY, LETTUCE]], 3: [[PLATE, EGG]], 5: [[PLATE, EGG, TOMATO]]}

TIP_RATIO = 0.14               # the seats' base tip ratio; a happy customer leaves a tip of size 2
GOOD_PLAY = 0.85               # share of the perfect earnings that good play brings in
THIRD, SECOND = 1.6, 1.3

# ---- levels ------------------------------------------------------------------------------------------
def make_levels():
    rnd = random.Random(1)
    eggs = random.Random(11)
    levels = []
    for L in range(40):
        lvl = L + 1
        n = 3 + (L * 9) // 39
        spacing = 9.0 - 4.5 * L / 39
        toppings = [t for t in (LETTUCE, TOMATO, CHEESE) if UNLOCK[key(t)] <= lvl]
        singles = [COLA] + ([FRIES] if lvl >= FRIES_FROM else []) + ([TEA] if lvl >= TEA_FROM else [])
        customers = []
        t = 0.0
        for c in range(n):
            dishes = []
            burger_share = 0.55 if lvl > 1 else 0.67
            if rnd.random() < burger_share or (lvl == 1 and c == 0):
                dish = [PLATE, EGG if lvl >= EGG_FROM and eggs.random() < 0.35 else PATTY]
                for top in toppings:
                    if rnd.random() < 0.55: dish.append(top)
                dishes.append(dish)
            extra = 0.0 if lvl < 6 else min(0.65, 0.15 + 0.02 * L)
            wanted = 1 + (1 if rnd.random() < extra else 0) + (1 if lvl >= 26 and rnd.random() < 0.25 else 0)
            while len(dishes) < wanted:
                s = rnd.choice(singles)
                if [s] in dishes and len(singles) > 1:
                    s = rnd.choice([x for x in singles if [x] not in dishes] or singles)
                dishes.append([s])
            if c < len(TUTORIAL_ORDERS.get(lvl, [])): dishes = [TUTORIAL_ORDERS[lvl][c]]
            customers.append((round(t, 1), dishes))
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

def used_foods(levels, upto):
    used = set()
    for L in range(upto + 1):
        for _, dishes in levels[L]:
            for d in dishes:
                for f in d: used.add(key(f))
    return used

def simulate(levels, goals=None):
    """Coins banked level by level with three-star play, spent greedily on the cheapest next upgrade."""
    ups = {key(t): 1 for _, t, _, _ in FOODS}
    coins = 0
    rows = []
    for L, customers in enumerate(levels):
        lvl = L + 1
        used = used_foods(levels, L)
        while True:
            options = [(UPCOST[k][ups[k]], k) for k in used if ups[k] < 4]
            options = [o for o in options if o[0] <= coins]
            if not options: break
            cost, k = min(options)
            coins -= cost
            ups[k] += 1
        best = perfect(customers, lvl, ups)
        base = perfect(customers, lvl, {k: 1 for k in ups})
        good = int(GOOD_PLAY * best)
        rows.append((L, best, base, good, dict(ups)))
        coins += good
    return rows

def make_goals(levels):
    goals = []
    for L, best, base, good, ups in simulate(levels):
        share = 0.60 + 0.40 * (L / 39) ** 0.8
        goal = 5 * int(share * good / THIRD / 5)
        goals.append(max(goal, 5))
    return goals

# ---- XML tables ----------------------------------------------------------------------------------------

SLOTS = [  # slot type, name, open machines, preparation seconds, coin prices
    ("Cooker_0", "Grill", [2, 2, 2, 2], [4, 4, 3, 3], [0, 200, 450, 900]),
    ("Fryer", "Fryer", [1, 1, 1, 1], [5, 4, 4, 3], [0, 200, 450, 900]),
    ("Heater", "Kettle", [1, 1, 1, 1], [3, 3, 2, 2], [0, 200, 450, 900]),
    ("PlateSlot", "Counter", [3, 3, 3, 3], [0, 0, 0, 0], [0, 150, 350, 700]),
    ("DrinkMachine", "Cola Machine", [1, 2, 3, 3], [4, 4, 3, 2], [0, 150, 350, 700]),
]

def write_tables(levels, goals):
    d = 'Data/Map01/'
    s = HEAD + f'<FoodTypeMap {NS}>\n  <foodTypeEntries>\n'
    for stem, t, _, _ in FOODS:
        s += f'    <FoodTypeEntry>\n      <prefabName>{stem}</prefabName>\n' + xml_ft('foodData', t, 6) + '    </FoodTypeEntry>\n'
    write(d + 'FoodTypeMap.xml', s + '  </foodTypeEntries>\n</FoodTypeMap>\n')

    s = HEAD + f'<SlotTypeMap {NS}>\n  <slotTypeEntries>\n'
    for st, name in [(st, name) for st, name, *_ in SLOTS] + [BIN_SLOT]:  # the bin is no station, but lessons name it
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
    for t in (LETTUCE, TOMATO, CHEESE):
        s += '    <LevelBasedInfoItem>\n' + xml_ft('ItemType', t, 6) + f'      <itemValue>{UNLOCK[key(t)]}</itemValue>\n      <TutorialDisabled>false</TutorialDisabled>\n    </LevelBasedInfoItem>\n'
    write(d + 'LevelBasedUpgradables.xml', s + '  </LevelBasedItems>\n</LevelBasedUpgradeInfo>\n')

    s = HEAD + f'<SlotUpgradeStartMap {NS}>\n  <slotUpgradeEntries>\n'
    for st, *_ in SLOTS:
        s += f'    <SlotUpgradeStartInfo>\n      <slotType>{st}</slotType>\n      <slotStartId>1</slotStartId>\n    </SlotUpgradeStartInfo>\n'
    write(d + 'SlotUpgradeStartMap.xml', s + '  </slotUpgradeEntries>\n</SlotUpgradeStartMap>\n')

    write(d + 'LevelInfoList.xml', level_list_xml(levels, goals, 16, SECOND, THIRD))

# ---- item templates ------------------------------------------------------------------------------------------
ITEM_SIZE = 90


def simple_item(cls, t, sprite, extra=None, size=ITEM_SIZE, sound=None):
    comp = {"type": cls, "initialFoodTypeID": t, "inOrderScale": 1.0, "onHandScale": 1.1}
    comp.update(extra or {})
    comps = [image(sprite, preserveAspect=True), comp] + ([sound] if sound else [])
    return {"rect": rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[size, size], pos=[0, 0]),
            "children": [obj("Item", stretch(), comps)]}

def plate_template():
    # The plate's drop target lies under the plate item: the item catches presses, and while something is
    # dragged (items take no hits then) the drop target below it is found.
    locs = [
        ("Burger", box(0.18, 0.2, 0.82, 0.84), "LocationHolderDiffPrepared",
         {"acceptedTypeDatas": [PATTY, EGG], "itemPrepAcceptedTypeDatas": [PATTY, EGG]}),
        ("Lettuce", box(-0.08, 0.52, 0.36, 0.96), "LocationHolder", {"acceptedTypeDatas": [LETTUCE]}),
        ("Tomato", box(0.64, 0.52, 1.08, 0.96), "LocationHolder", {"acceptedTypeDatas": [TOMATO]}),
        ("Cheese", box(0.3, -0.1, 0.7, 0.3), "LocationHolder", {"acceptedTypeDatas": [CHEESE]}),
    ]
    children = [
        obj("PlateCell", stretch(), [image(color="#FFFFFF00", raycast=True), {"type": "PlateCell", "cellType": "DropOnly", "slotType": "Plate"}]),
        obj("Item", stretch(), [image("food/plate", preserveAspect=True), {"type": "PlateItem", "initialFoodTypeID": PLATE, "inOrderScale": 1.0},
                                  sounds(itemTaken="Ingredient_Taken", itemPlaced="Set_Plate")]),
        obj("Bun", box(0.2, 0.22, 0.8, 0.62), [image("food/bread", preserveAspect=True, raycast=False)]),
        obj("Locations", stretch(), [{"type": "LocationHolderManager"}],
            [obj(n, r, [dict({"type": cls}, **fields)]) for n, r, cls, fields in locs]),
    ]
    return {"rect": rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[100, 100], pos=[0, 0]), "children": children}

def item_templates():
    t = {}
    t["Bun"] = plate_template()
    t["Patty"] = simple_item("BurnableItem", PATTY, "food/steak", {
        "beforePreparedSprite": "states/m01_patty_cooking", "preparedSprite": "M1Patty", "preparedInHandSprite": "M1Patty",
        "readyToServeSprite": "food/burger", "inHandSprite": "food/steak", "burnedSprite": "BurntPatty"},
        sound=sounds(itemTaken="Ingredient_Taken", itemPlaced="Ingredient_Taken", itemAfterPrepPlaced="Ingredient_Taken", itemPreparationEffect="Meat_Cook"))
    # A glow behind the cooked patty blinks while it is about to burn.
    t["Patty"]["children"].insert(0, obj("Glow", stretch(-14), [image("BurnGlow", raycast=False), {"type": "CookingSpriteAnimator"}]))
    # Smoke rises from the patty once it has burnt (the puff picture turned to rise).
    smoke = obj("Smoke", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=[60, 60], pos=[6, 4]),
                [image("icons/smoke", raycast=False, preserveAspect=True), {"type": "BurntSmoke"}])
    smoke["angle"] = -90
    t["Patty"]["children"].append(smoke)
    t["Egg"] = simple_item("BurnableItem", EGG, "food/egg", {
        "beforePreparedSprite": "states/m01_egg_cooking", "preparedSprite": "dishes/fried_egg", "preparedInHandSprite": "dishes/fried_egg",
        "readyToServeSprite": "dishes/fried_egg", "inHandSprite": "food/egg", "burnedSprite": "burnt/BurntEgg"},
        sound=sounds(itemTaken="Ingredient_Taken", itemPlaced="Ingredient_Taken", itemAfterPrepPlaced="Ingredient_Taken", itemPreparationEffect="Meat_Cook"))
    t["Egg"]["children"].insert(0, obj("Glow", stretch(-14), [image("BurnGlow", raycast=False), {"type": "CookingSpriteAnimator"}]))
    for stem, ty, sp in (("Lettuce", LETTUCE, "food/lettuce"), ("Tomato", TOMATO, "food/tomato"), ("Cheese", CHEESE, "food/cheese")):
        t[stem] = simple_item("IngredientItem", ty, sp, {"readyToServeSprite": sp, "inHandSprite": sp}, size=70)
    t["Fries"] = simple_item("PreparedItem", FRIES, "food/potato", {
        "beforePreparedSprite": "states/m01_fries_cooking", "preparedSprite": "food/fries", "preparedInHandSprite": "food/fries",
        "readyToServeSprite": "food/fries", "inHandSprite": "food/potato"},
        sound=sounds(itemTaken="Ingredient_Taken", itemPlaced="Ingredient_Taken", itemAfterPrepPlaced="Ingredient_Taken", itemPreparationEffect="Fry_Food"))
    t["Cola"] = simple_item("SpriteChangableItem", COLA, "food/cola", {"readyToServeSprite": "food/cola", "inHandSprite": "food/cola"},
        sound=sounds(itemTaken="Ingredient_Taken", itemPlaced="Ingredient_Put_In_Flask"))
    t["Tea"] = simple_item("TeaItem", TEA, "M1Cup", {
        "beforePreparedSprite": "M1Cup", "preparedSprite": "food/tea", "preparedInHandSprite": "food/tea",
        "readyToServeSprite": "food/tea", "inHandSprite": "M1Cup"},
        sound=sounds(itemTaken="Ingredient_Taken", itemPlaced="Ingredient_Taken", itemAfterPrepPlaced="Ingredient_Taken", itemPreparationEffect="Coffee_Pour"))
    for stem, tpl in t.items():
        for lvl in range(1, 5):
            write(f'templates/Prefabs/Map01/{stem} {lvl}.json',
                  f'// {stem}, upgrade level {lvl}; written by tools/map01/generate.py\n' + json.dumps(tpl, indent=1) + '\n')
    # The cola machine's picture by upgrade level: its look follows its cup group.
    for lvl in range(1, 5):
        write(f'templates/Prefabs/Map01/Cola Machine {lvl}.json', f'// Cola Machine picture, upgrade level {lvl}; written by tools/map01/generate.py\n'
              + json.dumps({"rect": at(0, 0, 96, 96), "components": [image("M1ColaMachine", preserveAspect=True)]}, indent=1) + '\n')

# ---- sprites ---------------------------------------------------------------------------------------------------
SPRITES = {
    "M1ColaMachine": {"width": 120, "height": 120, "shape": {"kind": "box", "fill": "#E53935", "border": "#7F0000", "borderWidth": 6, "radius": 0.2, "shade": 0.25}},
    "M1CupSpot": {"width": 90, "height": 90, "shape": {"kind": "circle", "fill": "#ECEFF1", "border": "#90A4AE", "borderWidth": 4, "shade": 0.1}},
}

def write_sprites():
    write('sprites/map01.json', '// The first map\'s own pictures; written by tools/map01/generate.py\n' + json.dumps(SPRITES, indent=1) + '\n')


def scene():
    seats_x = [300, 640, 980]
    kitchen = [
        obj("CustomerArea_West", at(-150, 462, 170, 170), [{"type": "CustomerCreationArea"}]),
        obj("CustomerArea_East", at(1430, 462, 170, 170), [{"type": "CustomerCreationArea"}]),
    ]
    kitchen += [seat(i, x) for i, x in enumerate(seats_x)]
    kitchen += [tip(i, x) for i, x in enumerate(seats_x)]
    top_y, low_y = 240, 82
    grill = lambda i, x: obj(f"Grill_{i}", at(x, top_y, 96, 96), [{"type": "Slot"}], [
        obj("Cell", stretch(-12), [image("M1Grill"), {"type": "BurnableItemCell", "slotType": "Cooker_0", "cellType": "DragAndDrop",
            "isAutomatic": False, "preparationTime": 4, "oppositeOfOrdinaryFoodReadySound": True, "acceptedFoodTypeDatas": [PATTY, EGG], "preparationTimerClockParent": f"@KitchenCanvas/GameController/Grill_{i}/Cell/Clock",
            "itemBurnTime": 10, "burnTimerClockParent": f"@KitchenCanvas/GameController/Grill_{i}/Cell/BurnClock"}],
            [clock(sizzle=True), burn_clock()]), label("Grill", -70)])
    kitchen += [grill(0, 90), grill(1, 215)]
    kitchen.append(obj("Fryer", at(350, top_y, 96, 96), [{"type": "Slot"}], [
        obj("Cell", stretch(-12), [image("M1Fryer"), {"type": "PreparedItemCell", "slotType": "Fryer", "cellType": "DragAndDrop",
            "isAutomatic": False, "preparationTime": 5, "oppositeOfOrdinaryFoodReadySound": True, "acceptedFoodTypeDatas": [FRIES], "preparationTimerClockParent": "@KitchenCanvas/GameController/Fryer/Cell/Clock"}],
            [clock(sizzle=True)]), label("Fryer", -70)]))
    for i, x in enumerate([540, 660, 780]):
        kitchen.append(station(f"Counter_{i}", x, top_y, "M1Counter",
            {"type": "ItemHolderCell", "slotType": "PlateSlot", "cellType": "DragAndDrop", "acceptedFoodTypeDatas": [PLATE]}, "Counter"))
    kitchen.append(obj("Kettle", at(1000, top_y, 96, 96), [{"type": "Slot"}], [
        obj("Cell", stretch(-12), [image("M1Kettle"), {"type": "TeaPotCell", "slotType": "Heater", "cellType": "DragAndDrop",
            "isAutomatic": False, "preparationTime": 3, "oppositeOfOrdinaryFoodReadySound": True, "acceptedFoodTypeDatas": [TEA], "amountToMoveXAxis": 40, "amountToMoveYAxis": 30, "rotationVal": 20,
            "preparationTimerClockParent": "@KitchenCanvas/GameController/Kettle/Cell/Clock"}],
            [clock()]),
        obj("TeaTop", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=[70, 22], pos=[0, 14]), [image("M1KettleLid", raycast=False)]),
        label("Kettle", -70)]))
    # The cola machine pours for its time, then fills every open cup at once; upgrades open more cups
    # (the lowest first) and shorten the pour.
    kitchen.append(obj("ColaMachine", at(1150, top_y, 96, 96), None, [
        obj("Cell", stretch(-6), [image("M1ColaMachine"), {"type": "SlotPreparedOneTapCell", "foodTypeID": COLA,
            "targetSlotParent": P + "ColaCups#SlotUpgrader"},
            sounds(itemPreparationEffect="Pour_Liquid_Loop", itemAfterPrepPlaced="Ingredient_Put_In_Flask"),
            {"type": "TransformRotationAnimator", "rotationVal": 3}], [
            obj("Logo", stretch(20), [image("food/cola", raycast=False, preserveAspect=True)]),
            obj("Fizz", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=[50, 30], pos=[0, 8]),
                [{"type": "ParticleAnimator"}, {"type": "ParticleSystem", "rateOverTime": 16, "startLifetimeMin": 0.4, "startLifetimeMax": 0.8,
                  "startSpeedMin": 40, "startSpeedMax": 70, "direction": 90, "spread": 30, "startSizeMin": 5, "startSizeMax": 9,
                  "startColor": "#FFFFFFD0", "endColor": "#FFFFFF00"}], active=False),
        ]),
        label("Cola (tap)", -70)]))
    cups = []
    for i, y in enumerate([300, 225, 150]):
        cups.append(obj(f"Cup_{i}", at(1236, y, 66, 66), [{"type": "Slot"}], [
            obj("Lock", stretch(-4), [image("M1CupSpot", color="#9E9E9E80", raycast=False)]),
            obj("Cell", stretch(-4), [image("M1CupSpot"), {"type": "TransparentItemHolderCell", "slotType": "DrinkMachine", "cellType": "DragOnly",
                "acceptedFoodTypeDatas": [COLA], "showItemPlacementEffectOnCell": False}])]))
    kitchen.append(obj("ColaCups", at(0, 0, 0, 0), [{"type": "SlotUpgrader", "slotType": "DrinkMachine"}], cups))
    kitchen.append(dispenser("PattyBox", 90, low_y, PATTY, "Patties (tap)", "food/steak", ["Grill_0", "Grill_1"]))
    kitchen.append(source("PotatoBox", 215, low_y, FRIES, "Potatoes", slot="FoodDeck"))
    kitchen.append(dispenser("BunStack", 350, low_y, PLATE, "Buns (tap)", "food/bread", ["Counter_0", "Counter_1", "Counter_2"]))
    kitchen.append(source("LettuceBox", 540, low_y, LETTUCE, "Lettuce"))
    kitchen.append(source("TomatoBox", 660, low_y, TOMATO, "Tomato"))
    kitchen.append(source("CheeseBox", 780, low_y, CHEESE, "Cheese"))
    kitchen.append(dispenser("EggBox", 890, low_y, EGG, "Eggs (tap)", "food/egg", ["Grill_0", "Grill_1"]))
    kitchen.append(source("CupStack", 1000, low_y, TEA, "Tea cups", slot="DrinkMachine"))
    kitchen.append(obj("Bin", at(1150, low_y, 96, 96), None, [
        obj("Cell", stretch(-10), [image("M1Bin"), {"type": "GarbageCell", "slotType": "Garbage", "cellType": "DropOnly"}]),
        obj("TrashText", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[120, 40], pos=[0, 70]),
            [text("", 28, "#D32F2F", bold=True), {"type": "TrashTextAnim"}]),
        label("Bin", -70)]))

    root = kitchen_canvas(backdrop("#FFE0B2", "#E57373", "#D7CCC8", "#A1887F", "M1ServiceCounter", room="rooms/map01"), 1, kitchen)
    managers = scene_managers()
    header = ("// The first map: a burger diner. Customers order burgers (a bun with a grilled patty or egg and lettuce,\n"
              "// tomato or cheese as the level allows), fries, cola and tea. Written by tools/map01/generate.py.\n")
    write('scenes/Map01.scene.json', header + json.dumps(kitchen_scene(managers, root), indent=1) + '\n')

if __name__ == '__main__':
    levels = make_levels()
    goals = make_goals(levels)
    write_tables(levels, goals)
    item_templates()
    write_sprites()
    customers()
    scene()
    for (L, best, base, good, ups), g in zip(simulate(levels), goals):
        print(f"level {L + 1:2d}: customers {len(levels[L]):2d} goal {g:4d} 3* {math.ceil(g * THIRD):4d} good {good:4d} base-good {int(GOOD_PLAY * base):4d} ups {sorted(ups.values())}")
