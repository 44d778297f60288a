#!/usr/bin/env python3
"""Writes the goal tables: every map's achievements and missions, the game-wide achievements, the common
missions and the slots' list, from each map's own food, station and interior tables.
Run from the repository root: python3 tools/goals/generate.py"""
import os
import re

ROOT = os.path.join(os.getcwd(), 'content', 'Data')
MAPS = 19
HEADER = '<?xml version="1.0" encoding="utf-8"?>\n'
NS = ' xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema"'

# What a served food is called in a goal's text; maps without their own names use the food's kind.
FOOD_TERMS = {
    1: {'Plate_0': 'GoalItem_Burger', 'Food_0': 'GoalItem_Patty', 'Food_1': 'GoalItem_Egg', 'SideFood_0': 'GoalItem_Fries', 'Drink_0': 'GoalItem_Cola', 'Drink_1': 'GoalItem_Tea'},
    2: {'Plate_0': 'GoalItem_Wrap', 'Food_0': 'GoalItem_Kofte', 'Food_1': 'GoalItem_Doner', 'Food_4': 'GoalItem_Lahmacun',
        'Drink_0': 'GoalItem_Juice', 'Drink_1': 'GoalItem_Tea', 'Drink_2': 'GoalItem_Ayran'},
    3: {'Plate_0': 'GoalItem_Pizza', 'Plate_1': 'GoalItem_Pasta', 'Drink_0': 'GoalItem_Espresso', 'ReadyToServe_0': 'GoalItem_Gelato'},
    4: {'Plate_0': 'GoalItem_Maki', 'SideFood_0': 'GoalItem_Miso', 'Drink_0': 'GoalItem_GreenTea', 'ReadyToServe_0': 'GoalItem_Onigiri'},
    5: {'Plate_0': 'GoalItem_Taco', 'Drink_0': 'GoalItem_Horchata', 'ReadyToServe_0': 'GoalItem_Elote'},
    6: {'Plate_0': 'GoalItem_Ramen', 'Plate_1': 'GoalItem_Tonkotsu', 'SideFood_0': 'GoalItem_Gyoza', 'Drink_0': 'GoalItem_YuzuSoda', 'ReadyToServe_0': 'GoalItem_Dango'},
    7: {'Plate_0': 'GoalItem_Breakfast', 'Food_0': 'GoalItem_Croissant', 'Plate_1': 'GoalItem_Tart', 'Drink_0': 'GoalItem_CafeAuLait', 'ReadyToServe_0': 'GoalItem_Baguette'},
    13: {'BurnablePlate_0': 'GoalItem_SpongeCake', 'BurnablePlate_1': 'GoalItem_ChocolateCake', 'Drink_0': 'GoalItem_Lemonade', 'ReadyToServe_0': 'GoalItem_Cupcake'},
    18: {'Plate_0': 'GoalItem_Breakfast', 'Food_0': 'GoalItem_Egg', 'Food_1': 'GoalItem_Bacon', 'Plate_1': 'GoalItem_Waffle', 'Plate_2': 'GoalItem_Porridge',
         'Drink_0': 'GoalItem_Juice', 'ReadyToServe_0': 'GoalItem_Doughnut'},
    19: {'Plate_0': 'GoalItem_Crepe', 'Plate_1': 'GoalItem_Tartine', 'Drink_0': 'GoalItem_HotChocolate', 'Drink_1': 'GoalItem_CafeCreme',
         'ReadyToServe_0': 'GoalItem_Macaron'},
    8: {'Plate_0': 'GoalItem_Thali', 'Food_0': 'GoalItem_Tikka', 'Plate_1': 'GoalItem_KathiRoll', 'SideFood_0': 'GoalItem_Naan', 'Drink_0': 'GoalItem_Lassi', 'ReadyToServe_0': 'GoalItem_Samosa'},
    9: {'Plate_0': 'GoalItem_DumplingPlate', 'Plate_1': 'GoalItem_FriedRice', 'SideFood_0': 'GoalItem_SpringRoll', 'Drink_0': 'GoalItem_BubbleTea',
        'ReadyToServe_0': 'GoalItem_AlmondCookie'},
    10: {'Plate_0': 'GoalItem_Burrito', 'Food_0': 'GoalItem_Carnitas', 'Plate_1': 'GoalItem_BurritoBowl', 'Drink_0': 'GoalItem_AguaFresca', 'ReadyToServe_0': 'GoalItem_TresLeches'},
    11: {'BurnablePlate_0': 'GoalItem_Pancake', 'BurnablePlate_1': 'GoalItem_Waffle', 'Drink_0': 'GoalItem_Milk', 'ReadyToServe_0': 'GoalItem_Doughnut'},
    14: {'Plate_0': 'GoalItem_MilkTea', 'Plate_1': 'GoalItem_FruitTea', 'Plate_2': 'GoalItem_BubbleWaffle', 'Drink_0': 'GoalItem_BrownSugarBoba'},
    15: {'Plate_0': 'GoalItem_DangoPlate', 'Food_0': 'GoalItem_Dango', 'Plate_1': 'GoalItem_Zenzai', 'Drink_0': 'GoalItem_Matcha', 'ReadyToServe_0': 'GoalItem_Konpeito'},
    16: {'Plate_0': 'GoalItem_CookiePlate', 'Food_0': 'GoalItem_Cookie', 'Plate_1': 'GoalItem_Cupcake', 'SideFood_0': 'GoalItem_Doughnut', 'ReadyToServe_0': 'GoalItem_Milk'},
    17: {'Plate_0': 'GoalItem_AvocadoWrap', 'Food_0': 'GoalItem_GrilledChicken', 'Plate_1': 'GoalItem_AvocadoToast', 'SideFood_0': 'GoalItem_Guacamole', 'Drink_0': 'GoalItem_FreshJuice', 'ReadyToServe_0': 'GoalItem_SideSalad'},
    12: {'Plate_0': 'GoalItem_Pasta', 'Food_0': 'GoalItem_Meatballs', 'Drink_1': 'GoalItem_Lemonade', 'ReadyToServe_0': 'GoalItem_Tiramisu'},
}
KIND_TERMS = {'Plate': 'GoalItem_Plate', 'Food': 'GoalItem_Food', 'SideFood': 'GoalItem_SideFood', 'Drink': 'GoalItem_Drink'}
# Station names as the upgrade screen shows them.
STATION_TERMS = {
    1: {'Cooker_0': 'Grill', 'Fryer': 'Fryer', 'Heater': 'Kettle', 'PlateSlot': 'Counter', 'DrinkMachine': 'Cola Machine'},
    2: {'Cooker_1': 'Spit', 'TapBoard_0': 'Dough Board', 'PlateSlot': 'Counter', 'Heater': 'Tea Pot', 'DrinkMachine': 'Ayran Tap',
        'Cooker_0': 'Grill', 'Fryer': 'Oven'},
}
GENERIC_STATIONS = {'Cooker_0': 'Grill', 'DrinkMachine': 'Cola Machine', 'PlateSlot': 'Counter'}
TERMS = os.path.join(os.getcwd(), 'content', 'terms', 'upgrades.tsv')


def read(map_no, table):
    with open(os.path.join(ROOT, 'Map%02d' % map_no, table + '.xml'), encoding='utf-8') as f:
        return f.read()


def foods(map_no):
    text = read(map_no, 'FoodTypeMap')
    out = []
    for e in re.findall(r'<FoodTypeEntry>(.*?)</FoodTypeEntry>', text, re.S):
        a = re.search(r'<foodTypePart1>(.*?)<', e).group(1)
        b = re.search(r'<foodTypePart2>(.*?)<', e).group(1)
        out.append((a, a + b))
    return out


BIN = 'Garbage'  # named in the slot tables for the lessons, but no station with goals


def stations(map_no):
    return [t for t in re.findall(r'<slotType>(.*?)<', read(map_no, 'SlotTypeMap')) if t != BIN]


def station_names(map_no):
    """The names the upgrade screen shows: a built kitchen's own station names, when they are all terms."""
    if map_no in STATION_TERMS:
        return STATION_TERMS[map_no]
    text = read(map_no, 'SlotTypeMap')
    names = {t: n for t, n in re.findall(r'<slotType>(.*?)</slotType>\s*<slotName>(.*?)</slotName>', text) if t != BIN}
    with open(TERMS, encoding='utf-8') as f:
        terms = {line.split('\t')[0] for line in f if line.strip() and not line.startswith('#')}
    return names if names and all(n in terms for n in names.values()) else GENERIC_STATIONS


def kitchen_has(map_no, pattern):
    """Whether the map's built kitchen (its scene and item templates) holds a component the pattern names."""
    content = os.path.join(os.getcwd(), 'content')
    files = [os.path.join(content, 'scenes', 'Map%02d.scene.json' % map_no)]
    prefabs = os.path.join(content, 'templates', 'Prefabs', 'Map%02d' % map_no)
    if os.path.isdir(prefabs):
        files += [os.path.join(prefabs, n) for n in sorted(os.listdir(prefabs))]
    for path in files:
        if os.path.exists(path):
            with open(path, encoding='utf-8') as f:
                if re.search(pattern, f.read()):
                    return True
    return False


def burns(map_no):
    """Whether the map's kitchen has a station on which food burns."""
    return kitchen_has(map_no, r'"(BurnableItemCell|OvenShovelCell|BarbequeCell)"')


def goal(gid, key, required, strategy, message, params, coins, diamonds=0):
    rewards = [('Coin', coins)] + ([('Diamond', diamonds)] if diamonds else [])
    lines = ['    <Achievement>', f'      <id>{gid}</id>', f'      <key>{key}</key>',
             f'      <requiredValue>{required}</requiredValue>', f'      <strategy>{strategy}</strategy>',
             f'      <messageKey>{message}</messageKey>', '      <messageParameters>']
    lines += [f'        <string>{p}</string>' for p in params]
    lines += ['      </messageParameters>', '      <rewards>']
    for t, n in rewards:
        lines += ['        <CurrencyReward>', f'          <type>{t}</type>', f'          <amount>{n}</amount>', '        </CurrencyReward>']
    lines += ['      </rewards>', '    </Achievement>']
    return lines, coins, diamonds


def table(root, name, goals):
    coins = sum(g[1] for g in goals)
    diamonds = sum(g[2] for g in goals)
    lines = [f'<{root}{NS}>', f'  <listName>{name}</listName>', f'  <totalDiamonds>{diamonds}</totalDiamonds>',
             f'  <totalCoins>{coins}</totalCoins>', '  <achievements>']
    for g in goals:
        lines += g[0]
    lines += ['  </achievements>', f'</{root}>']
    return HEADER + '\n'.join(lines) + '\n'


def write(folder, name, text):
    path = os.path.join(ROOT, folder, name + '.xml')
    with open(path, 'w', encoding='utf-8', newline='\n') as f:
        f.write(text)


def food_term(map_no, kind, text):
    # A map with names of its own serves only those foods (a dough or a filling is never handed over whole).
    if map_no in FOOD_TERMS:
        return FOOD_TERMS[map_no].get(text)
    return KIND_TERMS.get(kind)


def map_achievements(m):
    lid = 'map%02d' % m
    scale = 1 + (m - 1) * 0.25
    c = lambda n: int(round(n * scale / 10.0)) * 10
    grow = lambda n: int(round(n * (1 + (m - 1) * 0.1)))
    out = []
    served = [(kind, text) for kind, text in foods(m) if food_term(m, kind, text)]
    for i, (kind, text) in enumerate(served):
        need = grow(60 if kind == 'Plate' else 40)
        out.append(goal(f'{lid}_serve_{text}', 'serve_' + text, need, 'INCREMENTAL', 'Goal_Serve', [food_term(m, kind, text)], c(150 + 50 * i)))
    out.append(goal(f'{lid}_customers', 'served', grow(150), 'INCREMENTAL', 'Goal_Customers', [], c(300)))
    out.append(goal(f'{lid}_customers_many', 'served', grow(600), 'INCREMENTAL', 'Goal_Customers', [], c(800), 5))
    for n, reward, dia in ((10, 250, 0), (20, 500, 3), (40, 1000, 10)):
        out.append(goal(f'{lid}_levels_{n}', 'completedlevels', n, 'NONINCREMENTAL', 'Goal_Levels', [], c(reward), dia))
    for n, reward, dia in ((5, 300, 0), (20, 700, 5), (40, 1500, 15)):
        out.append(goal(f'{lid}_stars_{n}', '3star', n, 'NONINCREMENTAL', 'Goal_ThreeStars', [], c(reward), dia))
    out.append(goal(f'{lid}_dispose', 'dispose', 15, 'INCREMENTAL', 'Goal_Dispose', [], c(100)))
    kinds = stations(m)
    if any(s.startswith('Cooker_0') for s in kinds) or burns(m):
        out.append(goal(f'{lid}_burn', 'itemburned', 10, 'INCREMENTAL', 'Goal_Burn', [], c(100)))
    if any(s.startswith('TapBoard') for s in kinds):
        out.append(goal(f'{lid}_tap', 'tap', grow(200), 'INCREMENTAL', 'Goal_Tap', [station_names(m).get('TapBoard_0', 'Dough Board')], c(250)))
    if kitchen_has(m, r'"RollablePlateCell"'):
        out.append(goal(f'{lid}_roll', 'roll', grow(100), 'INCREMENTAL', 'Goal_Roll', [], c(250)))
    names = station_names(m)
    for s in kinds:
        if s in names:
            out.append(goal(f'{lid}_upgrade_{s}', 'upgrade' + s, 3, 'NONINCREMENTAL', 'Goal_UpgradeTop', [names[s]], c(400), 2))
    out.append(goal(f'{lid}_upgrade_all', 'upgrade_all', 1, 'NONINCREMENTAL', 'Goal_UpgradeAll', [], c(1500), 20))
    out.append(goal(f'{lid}_upgrade_all_interiors', 'upgrade_all_interiors', 1, 'NONINCREMENTAL', 'Goal_UpgradeAllInteriors', [], c(1500), 20))
    return table('AchievementList', lid, out)


def map_missions(m):
    mid = 'Map%02d' % m
    name = mid + 'Name'
    scale = 1 + (m - 1) * 0.25
    c = lambda n: int(round(n * scale / 10.0)) * 10
    out = [goal(f'{mid}_earn_small', f'{mid}_earnCoin', c(300), 'INCREMENTAL', 'Goal_EarnIn', [name], c(60))]
    served = [(kind, text) for kind, text in foods(m) if food_term(m, kind, text)]
    for kind, text in served[:3]:
        out.append(goal(f'{mid}_serve_{text}', f'{mid}_serve_{text}', 12 if kind == 'Plate' else 8, 'INCREMENTAL', 'Goal_ServeIn',
                        [food_term(m, kind, text), name], c(80)))
    out.append(goal(f'{mid}_dispose', f'{mid}_dispose', 3, 'INCREMENTAL', 'Goal_DisposeIn', [name], c(40)))
    out.append(goal(f'{mid}_upgrade', f'{mid}_upgrade', 1, 'INCREMENTAL', 'Goal_UpgradeIn', [name], c(100), 1))
    out.append(goal(f'{mid}_earn_big', f'{mid}_earnCoin', c(1200), 'INCREMENTAL', 'Goal_EarnIn', [name], c(150), 1))
    return table('MissionList', mid, out)


def general():
    g = []
    for n, coins, dia in ((5, 500, 2), (10, 1500, 5), (20, 4000, 10), (30, 8000, 20)):
        g.append(goal(f'general_level_{n}', 'reachedLevel', n, 'NONINCREMENTAL', 'Goal_ReachLevel', [], coins, dia))
    for n, coins, dia in ((10000, 500, 0), (100000, 2500, 10), (1000000, 10000, 30)):
        g.append(goal(f'general_earn_{n}', 'earnedCoin', n, 'INCREMENTAL', 'Goal_Earn', [], coins, dia))
    for n, coins, dia in ((2, 1000, 5), (5, 3000, 10), (10, 6000, 20), (19, 15000, 50)):
        g.append(goal(f'general_maps_{n}', 'unlockedMap', n, 'NONINCREMENTAL', 'Goal_OpenMaps', [], coins, dia))
    g.append(goal('general_complete_1', 'compMap', 1, 'NONINCREMENTAL', 'Goal_CompleteMaps', [], 3000, 10))
    g.append(goal('general_complete_5', 'compMap', 5, 'NONINCREMENTAL', 'Goal_CompleteMaps', [], 10000, 30))
    g.append(goal('general_allstars_1', 'comp3StarMap', 1, 'NONINCREMENTAL', 'Goal_StarMaps', [], 5000, 20))
    for n, coins, dia in ((10, 500, 0), (50, 2000, 5), (200, 6000, 20)):
        g.append(goal(f'general_three_stars_{n}', 'diff3Star', n, 'NONINCREMENTAL', 'Goal_AllThreeStars', [], coins, dia))
    g.append(goal('general_customers_500', 'served', 500, 'INCREMENTAL', 'Goal_Customers', [], 1000, 2))
    g.append(goal('general_customers_5000', 'served', 5000, 'INCREMENTAL', 'Goal_Customers', [], 5000, 15))
    g.append(goal('general_spend_5000', 'spendKitchenOrInterior', 5000, 'INCREMENTAL', 'Goal_Spend', [], 500))
    g.append(goal('general_spend_50000', 'spendKitchenOrInterior', 50000, 'INCREMENTAL', 'Goal_Spend', [], 3000, 10))
    g.append(goal('general_drinks_100', 'servedDrink', 100, 'INCREMENTAL', 'Goal_Drinks', [], 400))
    g.append(goal('general_drinks_1000', 'servedDrink', 1000, 'INCREMENTAL', 'Goal_Drinks', [], 2500, 5))
    g.append(goal('general_dispose_50', 'generalDispose', 50, 'INCREMENTAL', 'Goal_Dispose', [], 300))
    g.append(goal('general_burn_25', 'generalBurn', 25, 'INCREMENTAL', 'Goal_Burn', [], 300))
    g.append(goal('general_send_gifts_10', 'sendGift', 10, 'INCREMENTAL', 'Goal_SendGifts', [], 1000, 5))
    g.append(goal('general_receive_gifts_10', 'receiveGift', 10, 'INCREMENTAL', 'Goal_ReceiveGifts', [], 1000, 5))
    g.append(goal('general_wheel_10', 'fortuneWheel', 10, 'INCREMENTAL', 'Goal_Spin', [], 800, 2))
    g.append(goal('general_bonus_7', 'dayStreak', 7, 'INCREMENTAL', 'Goal_DayStreak', [], 1000, 5))
    g.append(goal('general_bonus_coins_5000', 'dailyEarn', 5000, 'INCREMENTAL', 'Goal_DailyEarn', [], 1000))
    g.append(goal('general_map_reward_5000', 'mapReward', 5000, 'INCREMENTAL', 'Goal_MapReward', [], 1000))
    g.append(goal('general_sign_in', 'loginfacebook', 1, 'NONINCREMENTAL', 'Goal_SignIn', [], 500, 10))
    return table('AchievementList', 'General', g)


def common_missions():
    g = [goal(f'Common_spin_{n}', 'Common_spin', n, 'INCREMENTAL', 'Goal_Spin', [], 50 * n, 1 if n >= 3 else 0) for n in (1, 2, 3, 5)]
    return table('MissionList', 'Common', g)


def main():
    for m in range(1, MAPS + 1):
        write('Map%02d' % m, 'AchievementList', map_achievements(m))
        write('Map%02d' % m, 'MissionList', map_missions(m))
    write('Common', 'GeneralAchievementList', general())
    write('Common', 'RandomDailyMissions', common_missions())
    write('Common', 'MissionList', table('MissionList', 'Mission', []))


main()
