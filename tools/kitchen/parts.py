"""What every kitchen the kitchen tool builds shares: the object and table writers, the customers, the seats,
tips and clocks, and the shared kitchen template every map's scene places with its own changes.
"""
import json, math, os, struct

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
CONTENT = os.path.join(ROOT, 'content')

def ft(p1, p2=0):
    return {"foodTypePart1": p1, "foodTypePart2": "_%d" % p2}

def key(t): return t["foodTypePart1"] + t["foodTypePart2"]

def f32(x):
    return struct.unpack('f', struct.pack('f', x))[0]

HEAD = '<?xml version="1.0" encoding="utf-8"?>\n'
NS = 'xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema"'

def xml_ft(tag, t, ind):
    p = ' ' * ind
    return f'{p}<{tag}>\n{p}  <foodTypePart1>{t["foodTypePart1"]}</foodTypePart1>\n{p}  <foodTypePart2>{t["foodTypePart2"]}</foodTypePart2>\n{p}</{tag}>\n'

def ints(tag, values, ind):
    p = ' ' * ind
    return f'{p}<{tag}>\n' + ''.join(f'{p}  <int>{v}</int>\n' for v in values) + f'{p}</{tag}>\n'

def write(path, text):
    full = os.path.join(CONTENT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w', encoding='utf-8') as f: f.write(text)

BIN_SLOT = ("Garbage", "Bin")  # every map's bin, named in the slot tables for the lessons' texts

def extra_groups(groups):
    if not groups: return '              <ExtraItemTypeGroups />\n'
    s = '              <ExtraItemTypeGroups>\n'
    for g in groups:
        s += '                <ItemTypeGroup>\n                  <ItemTypesList>\n' + ''.join(xml_ft('FoodTypeData', f, 20) for f in g)
        s += '                  </ItemTypesList>\n                </ItemTypeGroup>\n'
    return s + '              </ExtraItemTypeGroups>\n'

def level_list_xml(levels, goals, swing, second, third):
    """The level table: each level's customers, their arrival times and orders, its goal and star ratios."""
    s = HEAD + f'<LevelInfoList {NS}>\n  <firstLevelToLastCustomerWaitTimeChange>{swing}</firstLevelToLastCustomerWaitTimeChange>\n  <LevelList>\n'
    for L, customers in enumerate(levels):
        s += f'    <!-- Level {L + 1} -->\n    <LevelInfo>\n      <CustomerDatas>\n'
        for time, dishes in customers:
            s += f'        <CustomerData>\n          <CustomerCreationTime>{time:g}</CustomerCreationTime>\n          <AcceptedItems>\n'
            for dish in dishes:
                s += '            <ItemData>\n              <NewItemTypesEnum>\n'
                # A part written as a list holds foods of its own (basil in a sauce): its extra group.
                for f in dish: s += xml_ft('FoodTypeData', f[0] if isinstance(f, list) else f, 16)
                s += '              </NewItemTypesEnum>\n' + extra_groups([f for f in dish if isinstance(f, list)]) + '            </ItemData>\n'
            s += '          </AcceptedItems>\n        </CustomerData>\n'
        s += f'      </CustomerDatas>\n      <goalPrice>{goals[L]}</goalPrice>\n      <secondStarRatio>{second}</secondStarRatio>\n      <thirdStarRatio>{third}</thirdStarRatio>\n    </LevelInfo>\n'
    return s + '  </LevelList>\n</LevelInfoList>\n'

# ---- objects ---------------------------------------------------------------------------------------------
def rect(pos=None, size=None, amin=None, amax=None, pivot=None):
    r = {}
    if amin is not None: r["anchorMin"] = amin
    if amax is not None: r["anchorMax"] = amax
    if pivot is not None: r["pivot"] = pivot
    if size is not None: r["size"] = size
    if pos is not None: r["pos"] = pos
    return r

def stretch(inset=0): return rect(amin=[0, 0], amax=[1, 1], size=[-2 * inset, -2 * inset])
def at(x, y, w, h): return rect(amin=[0, 0], amax=[0, 0], pivot=[0.5, 0.5], size=[w, h], pos=[x, y])
def box(x0, y0, x1, y1): return rect(amin=[x0, y0], amax=[x1, y1], size=[0, 0])
def obj(name, r=None, comps=None, children=None, active=True):
    o = {"name": name}
    if not active: o["active"] = False
    if r is not None: o["rect"] = r
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o
def image(sprite=None, color=None, raycast=None, **extra):
    c = {"type": "Image"}
    if sprite: c["sprite"] = sprite
    if color: c["color"] = color
    if raycast is not None: c["raycastTarget"] = raycast
    c.update(extra)
    return c
def text(value, size, color="#3E2723", bold=False, align="MiddleCenter"):
    c = {"type": "Text", "text": value, "fontSize": size, "alignment": align, "color": color}
    if bold: c["bold"] = True
    return c


def sounds(**emitters):
    return dict({"type": "SoundEffectHolder"}, **emitters)

# ---- customers -------------------------------------------------------------------------------------------------
CUSTOMER_COUNT = 8
def customers():
    kinds = ["Amazon", "Dragon", "Dwarves", "Kedili", "Knight", "OldMan"]
    moods = [("Mood0", "people/mood_happy"), ("Mood1", "people/mood_neutral"), ("Mood2", "people/mood_angry")]
    for n in range(1, CUSTOMER_COUNT + 1):
        face = "people/customer_%02d" % n
        # A person at the counter: shoulders and chest in a colour of their own, the mood's face over the neck.
        body = obj("Body", rect(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0], size=[156, 78], pos=[0, 0]),
                   [image("bodies/torso_%d" % n, raycast=False)])
        head = dict(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 1], size=[132, 132], pos=[0, 0])
        pics = [body] + [obj(name, rect(**head), [{"type": "CustomerMood"}, image(face, raycast=False, preserveAspect=True)],
                    [obj("Badge", rect(amin=[1, 1], amax=[1, 1], pivot=[0.5, 0.5], size=[46, 46], pos=[-6, -10]),
                         [image(badge, raycast=False)])])
                for name, badge in moods]
        tpl = {"rect": rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[170, 170], pos=[0, 0]),
               "components": [{"type": "Customer", "customerType": kinds[(n - 1) % len(kinds)], "isMale": n % 2 == 1, "direction": "NONE"}],
               "children": [obj("Pictures", stretch(), None, pics)]}
        write(f'templates/Customers/Customer_{n}.json', f'// Customer {n}; written by tools/kitchen/parts.py\n' + json.dumps(tpl, indent=1) + '\n')

# ---- the scene ---------------------------------------------------------------------------------------------------
def label(name, y=-62):
    # The English caption is the term's key (in terms/upgrades.tsv); long translations shrink to the box,
    # which is narrower than the gap between two stations so that neighbours never run into each other.
    return obj("Label", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[112, 24], pos=[0, y]),
               [dict(text(name, 17, "#3E2723", bold=True), bestFit=True, minFontSize=11), {"type": "LocalizedText", "term": name}])

def clock_object(sizzle=False):
    # On while something cooks: a bar under the food that fills with the station's own timer, a small dial
    # whose hand goes round once, steam rising off the food and, on a grill, fryer or pan, spattering oil.
    bar = dict(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0.5], size=[78, 15], pos=[10, 14])
    kids = [obj("Track", rect(**bar), [image("states/cook_bar_back", raycast=False)]),
            obj("PreparationTimer", rect(**dict(bar, size=[72, 10])), [image("states/cook_bar_fill", raycast=False, Type="Filled", fillMethod="Horizontal", FillAmount=0)]),
            obj("Dial", rect(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0.5], size=[26, 26], pos=[-39, 14]), [image("M1ClockFace", raycast=False)]),
            obj("Indicator", rect(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0.1], size=[3, 10], pos=[-39, 14]), [image("M1ClockHand", raycast=False)]),
            obj("Steam", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[54, 16], pos=[0, 30]),
                [{"type": "ParticleSystem", "rateOverTime": 9, "startLifetimeMin": 0.7, "startLifetimeMax": 1.1, "startSpeedMin": 22, "startSpeedMax": 40,
                  "direction": 90, "spread": 20, "startSizeMin": 9, "startSizeMax": 15, "sizeOverLifeStart": 0.7, "sizeOverLifeEnd": 1.6,
                  "startColor": "#FFFFFFB0", "endColor": "#FFFFFF00", "sprite": "states/steam_puff"}])]
    if sizzle:
        kids.append(obj("Spatter", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[70, 20], pos=[0, -8]),
                        [{"type": "ParticleSystem", "rateOverTime": 22, "startLifetimeMin": 0.2, "startLifetimeMax": 0.4, "startSpeedMin": 50, "startSpeedMax": 110,
                          "direction": 90, "spread": 75, "startSizeMin": 3, "startSizeMax": 6, "sizeOverLifeStart": 1.0, "sizeOverLifeEnd": 0.4,
                          "startColor": "#FFF59DF0", "endColor": "#FFB30000"}]))
    return obj("Clock", stretch(), None, kids, active=False)

def burn_clock_object():
    # Counts down from cooked to burnt, on the other corner of the grill.
    return obj("BurnClock", rect(amin=[0, 1], amax=[0, 1], pivot=[0.5, 0.5], size=[42, 42], pos=[6, -6]),
               [image("M1ClockFace", raycast=False)],
               [obj("BurnTimer", stretch(4), [image("BurnClockFill", raycast=False, Type="Filled", fillMethod="Vertical", FillAmount=0)])], active=False)

def station(name, x, y, sprite, cell, caption, size=96, extra_children=None, cell_children=None):
    # The station root is where items sit; its box is drawn a little larger around them.
    cell_obj = obj("Cell", stretch(-12), [image(sprite), cell], cell_children)
    return obj(name, at(x, y, size, size), None, [cell_obj] + (extra_children or []) + [label(caption, -size / 2 - 22)])

def source(name, x, y, t, caption, slot="IngredientSlot"):
    return station(name, x, y, "M1Crate", {"type": "IngredientCell", "slotType": slot, "cellType": "UnlimitedSource",
                                           "foodTypeID": t, "HasBaseIngredient": False}, caption, size=84)

def dispenser(name, x, y, t, caption, picture, targets):
    # A tap puts the food on the first free station of its targets, from the left: buns on the counters,
    # patties and eggs on the grills, where they cook by themselves. (The cell fills its list from the end.)
    return station(name, x, y, "M1Crate", {"type": "OneTapCell", "slotType": "OneTapCell", "foodTypeID": t,
                                           "targetCells": [P + f"{n}/Cell" for n in reversed(targets)]}, caption, size=84,
                   cell_children=[obj("Picture", stretch(14), [image(picture, raycast=False, preserveAspect=True)])])

def seat(i, x):
    return obj(f"Seat_{i}", at(x, 462, 170, 170), None, [
        obj("Cell", stretch(), [image(color="#FFFFFF00"), {"type": "CustomerCell", "cellType": "DropOnly", "slotType": "Customer", "baseCustomerWaitingTime": 40}]),
        obj("OrderBox", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[250, 90], pos=[0, 132]),
            [image("M1OrderBubble", raycast=False)], [
            obj("DropArea", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[216, 80], pos=[-12, 0]),
                [{"type": "GridLayoutGroup", "cellSize": [72, 72], "constraint": "FixedRowCount", "constraintCount": 1}]),
            obj("OrderTimeTube", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[14, 76], pos=[110, 0]),
                [image(color="#4E342E", raycast=False)], [
                obj("OrderTimeImage", stretch(2), [image(color="#4CAF50", raycast=False, Type="Filled", fillMethod="Vertical"), {"type": "TimeBar"}])]),
        ]),
    ])

def tip(i, x):
    return obj(f"Tip_{i}", at(x, 350, 150, 50), [image(color="#FFFFFF00"), {"type": "TipCell"}],
               [obj(f"Tip{k}", stretch(), [image(f"M1Tip{k}", raycast=False), {"type": "Tip"}]) for k in range(3)])

P = "@KitchenCanvas/GameController/"

def backdrop(wall, stripe, floor, edge, counter, room=None):
    """The room every kitchen stands in: the wall with its stripe, the floor and its edge, the service counter.
    With a room picture (painted by tools/painter) that picture stands in for the plain wall and floor."""
    service = obj("ServiceCounter", box(0, 0.44, 1, 0.535), [image(counter, raycast=False)])
    if room:
        return [obj("Room", stretch(), [image(room, raycast=False)]), service]
    return [
        obj("Wall", box(0, 0.44, 1, 1), [image(color=wall, raycast=False)]),
        obj("WallStripe", box(0, 0.86, 1, 0.88), [image(color=stripe, raycast=False)]),
        obj("Floor", box(0, 0, 1, 0.44), [image(color=floor, raycast=False)]),
        obj("FloorEdge", box(0, 0.425, 1, 0.44), [image(color=edge, raycast=False)]),
        service,
    ]

def kitchen_canvas(room, map_id, kitchen):
    """The canvas of every kitchen: the room, the level controller with its stations, the HUD, the level
    tutorial's runner and tutor, and the layer dragged items ride on."""
    return obj("KitchenCanvas", stretch(), [{"type": "Canvas"}, {"type": "CanvasInfo"}, {"type": "GameTutorialManager"}], room + [
        obj("GameController", stretch(), [{"type": "GamePlayController", "mapID": map_id}], kitchen),
        {"template": "UI/LevelCanvas"},
        {"template": "UI/Tutor"},
        obj("DragLayer", stretch(), [{"type": "CanvasFinder"}]),
    ])

def scene_managers():
    """The managers every kitchen scene starts with."""
    return [
        obj("SoundManager", None, [{"type": "SoundManagerWwise"}]),
        obj("GameStateManager", None, [{"type": "GameStateManager"}]),
        obj("CommonDataManager", None, [{"type": "CommonDataManager"}]),
        obj("FirstRunRouting", None, [{"type": "OpenFirstTimeFirstMap"}]),
        obj("Goals", None, [{"type": "AchievementManager"}, {"type": "GeneralAchievementManager"}, {"type": "MissionManager"}]),
    ]
# ---- the shared kitchen template ----------------------------------------------------------------------------------
KITCHEN_TEMPLATE = "Kitchen/Kitchen"
SEATS_X = [300, 640, 980]

def kitchen_template():
    """What every kitchen has: the room and its service counter, the level controller with the customers' ways in,
    the seats with their order bubbles and the tips, the HUD, the tutor and the drag layer. A map's scene places it
    and changes only what is its own (its room, counter, map number, patience, bubble; its stations and wall
    pictures)."""
    kitchen = [obj("CustomerArea_West", at(-150, 462, 170, 170), [{"type": "CustomerCreationArea"}]),
               obj("CustomerArea_East", at(1430, 462, 170, 170), [{"type": "CustomerCreationArea"}])]
    for i, x in enumerate(SEATS_X):
        st = seat(i, x)
        st["children"][1]["components"][0]["sprite"] = "M2OrderBubble"
        kitchen.append(st)
    for i, x in enumerate(SEATS_X):
        tp = tip(i, x)
        for k, c in enumerate(tp["children"]): c["components"][0]["sprite"] = f"M2Tip{k}"
        kitchen.append(tp)
    room = backdrop(None, None, None, None, "M1ServiceCounter", room="rooms/map01")
    # Every map names its own room: a default picture would be uploaded with the template and never drawn.
    del room[0]["components"][0]["sprite"]
    return kitchen_canvas(room, 1, kitchen)

# The clocks every cooking station shows are templates of their own, placed in each station's cell.
CLOCKS = {"Kitchen/Clock": lambda: clock_object(), "Kitchen/SizzlingClock": lambda: clock_object(sizzle=True),
          "Kitchen/BurnClock": burn_clock_object}

def clock(sizzle=False):
    """A cooking station's clock (a copy of the shared one)."""
    return {"template": "Kitchen/SizzlingClock" if sizzle else "Kitchen/Clock", "name": "Clock", "active": False}

def burn_clock():
    """A station's burn clock (a copy of the shared one)."""
    return {"template": "Kitchen/BurnClock", "active": False}

def write_kitchen_template():
    write(f'templates/{KITCHEN_TEMPLATE}.json', '// Every kitchen scene places this and changes what is its own; written by tools/kitchen/parts.py\n'
          + json.dumps(kitchen_template(), indent=1) + '\n')
    for path, make in CLOCKS.items():
        write(f'templates/{path}.json', '// A cooking station\'s clock, placed in its cell; written by tools/kitchen/parts.py\n'
              + json.dumps(make(), indent=1) + '\n')

def _child_name(o):
    return o.get("name") or o["template"].split('/')[-1]

def _changes(full, tpl, where):
    """The keys and component fields of an object that differ from the template's, as an override."""
    out = {}
    for k in ("tag", "active", "position", "scale", "angle"):
        if full.get(k) != tpl.get(k):
            assert k in full or k == "active", (where, k)
            out[k] = full.get(k, True)
    if full.get("rect") != tpl.get("rect"):
        assert set(tpl.get("rect", {})) <= set(full.get("rect", {})), (where, "rect")
        out["rect"] = full["rect"]
    fc, tc = full.get("components", []), tpl.get("components", [])
    assert [c["type"] for c in fc] == [c["type"] for c in tc], (where, "components")
    comps = []
    for a, b in zip(fc, tc):
        assert set(b) <= set(a), (where, a["type"], sorted(set(b) - set(a)))
        d = {k: v for k, v in a.items() if k != "type" and b.get(k) != v}
        if d: comps.append(dict({"type": a["type"]}, **d))
    if comps: out["components"] = comps
    return out

def _walk(full, tpl, path, edits):
    """Fills the edits that make the template's object at path into the full one; answers the root's own changes."""
    own = _changes(full, tpl, path or "(root)")
    fk, tk = full.get("children", []), tpl.get("children", [])
    names = [_child_name(c) for c in tk]
    added, i = [], 0
    for c in fk:
        if i < len(tk) and _child_name(c) == names[i]:
            if c != tk[i]:
                assert "template" not in c, (path, names[i], "a placed template inside is changed")
                _walk(c, tk[i], (path + "/" if path else "") + names[i], edits)
            i += 1
        else:
            added.append(dict(c, before=names[i]) if i < len(tk) else c)
    assert i == len(tk), (path, "the template's children are not all in the map's, in order", names[i:])
    if added: own["children"] = added
    if path and own: edits.append(dict({"path": path}, **own))
    return own

def placed(full):
    """A kitchen canvas written as the shared template placed with the map's own changes: the same objects."""
    edits = []
    own = _walk(full, kitchen_template(), "", edits)
    assert own.get("name", full["name"]) == full["name"]
    out = {"template": KITCHEN_TEMPLATE}
    out.update({k: v for k, v in own.items() if k != "children"})
    if edits: out["edit"] = edits
    if "children" in own: out["children"] = own["children"]
    return out

def kitchen_scene(managers, canvas):
    """A kitchen scene's objects: the managers, and the canvas on the shared template (written beside it)."""
    write_kitchen_template()
    return {"objects": managers + [placed(canvas)]}
