#!/usr/bin/env python3
"""Builds a map's kitchen from its description file: the scene, the item and machine templates, the painted
sprites, the animation controllers and the tables (foods, stations, unlocks, 40 levels and their goals).

Run from the repository root:  python3 tools/kitchen/generate.py Map03 [Map04 ...]   (no argument: every map
described under tools/kitchen/maps/). A description is plain data (tools/kitchen/maps/MapNN.json, see
tools/kitchen/README.md); the levels come from the description's seed, so a run over an unchanged file gives
the same output. What every kitchen shares (the object and table writers, seats, tips, clocks, the customers and
the shared kitchen template each scene places) is in parts.py beside it.
"""
import json, math, os, random, sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import parts as m1  # noqa: E402  (what every kitchen shares)
from parts import (obj, rect, stretch, at, box, image, text, clock, burn_clock, seat, tip,  # noqa: E402
                   xml_ft, ints, write, HEAD, NS, f32)

ROOT = m1.ROOT
P = "@KitchenCanvas/GameController/"
TIP_RATIO = 0.14
LEVELS = 40


def code(c):
    """'Plate_0' -> the table form of a food."""
    part1, part2 = c.rsplit('_', 1)
    return m1.ft(part1, int(part2))


def outer(c):
    """A dish part: a food, or a food with what goes inside it (["Drink_0", "Ingredient_4"])."""
    return c if isinstance(c, str) else c[0]


class Kitchen:
    def __init__(self, desc):
        self.d = desc
        self.map = desc["map"]
        self.id = "Map%02d" % self.map
        self.tag = "M%d" % self.map
        self.foods = desc["foods"]
        self.food_by_code = {f["code"]: f for f in self.foods}
        self.slots = desc["slots"]
        self.slot_by_type = {s["type"]: s for s in self.slots}
        self.unlocks = desc.get("unlocks", {})
        self.groups = {}       # group object name -> its slot type
        self.sprites = dict(desc.get("sprites", {}))
        self.written = []

    def out(self, path, text_):
        write(path, text_)
        self.written.append(path)

    # ---- sprites and animations ---------------------------------------------------------------------------
    def write_sprites(self):
        self.out(f'sprites/map{self.map:02d}.json', f"// {self.id}'s kitchen; written by tools/kitchen/generate.py\n"
                 + json.dumps(self.sprites, indent=1) + '\n')
        # Controllers several kitchens share (the stirring ladle) live beside the tool; a map may add its own.
        with open(os.path.join(HERE, 'animations.json'), encoding='utf-8') as fh:
            shared = json.load(fh)
        used = {s.get(k, "Ladle") for s in self.d["stations"] for k in ("ladleAnim", "spoonAnim") if s.get(k[:-4])}
        for name, a in [(n, shared[n]) for n in sorted(used) if n in shared] + list(self.d.get("animations", {}).items()):
            self.out(f'animations/{name}.anim.json', f'// {name}; written by tools/kitchen/generate.py\n' + json.dumps(a, indent=1) + '\n')

    # ---- item templates --------------------------------------------------------------------------------------
    def sounds(self, kind):
        table = {
            "ingredient": {"itemTaken": "Ingredient_Taken", "itemPlaced": "Ingredient_Taken"},
            "meat": {"itemTaken": "Ingredient_Taken", "itemPlaced": "Ingredient_Taken", "itemAfterPrepPlaced": "Ingredient_Taken", "itemPreparationEffect": "Meat_Cook"},
            "fry": {"itemTaken": "Ingredient_Taken", "itemPlaced": "Ingredient_Taken", "itemAfterPrepPlaced": "Ingredient_Taken", "itemPreparationEffect": "Fry_Food"},
            "drink": {"itemTaken": "Ingredient_Taken", "itemPlaced": "Ingredient_Put_In_Flask"},
            "plate": {"itemTaken": "Ingredient_Taken", "itemPlaced": "Set_Plate"},
        }
        if isinstance(kind, dict): return dict({"type": "SoundEffectHolder"}, **kind)
        return dict({"type": "SoundEffectHolder"}, **table[kind]) if kind in table else None

    def item_component(self, f, desc):
        kind = desc["kind"]
        t = code(f["code"])
        sprite = desc["sprite"]
        ready = desc.get("ready", desc.get("prepared", sprite))
        cls = {"ingredient": "IngredientItem", "drink": "SpriteChangableItem", "prepared": "PreparedItem",
               "burnable": "BurnableItem", "burnableIngredient": "BurnableIngredientItem"}[kind]
        comp = {"type": desc.get("class", cls), "initialFoodTypeID": t, "inOrderScale": 1.0, "onHandScale": 1.1,
                "readyToServeSprite": ready, "inHandSprite": desc.get("hand", sprite)}
        if kind in ("prepared", "burnable"):
            # "cooking": the picture while it cooks, so a food on its station looks neither raw nor done
            comp.update({"beforePreparedSprite": desc.get("cooking", sprite), "preparedSprite": desc.get("prepared", sprite),
                         "preparedInHandSprite": desc.get("prepared", sprite)})
        if kind == "burnable":
            comp["burnedSprite"] = desc.get("burnt", "BurntPatty")
        if kind == "burnableIngredient":
            comp["rawSprite"] = desc.get("raw", sprite)
        return comp

    def simple_item(self, f, desc):
        comps = [image(desc["sprite"], preserveAspect=True), self.item_component(f, desc)]
        if "tap" in desc:
            comps.append({"type": "TapBehaviour", "afterTapType": code(desc["tap"]["into"]), "OnBoardSprites": desc["tap"]["frames"]})
        comps += self.item_markers(desc)
        snd = self.sounds(desc.get("sound", "ingredient"))
        if snd: comps.append(snd)
        size = desc.get("size", 90)
        children = [obj("Item", stretch(), comps)]
        if desc["kind"] == "burnable":
            children.insert(0, obj("Glow", stretch(-14), [image("BurnGlow", raycast=False), {"type": "CookingSpriteAnimator"}]))
            smoke = obj("Smoke", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=[60, 60], pos=[6, 4]),
                        [image("icons/smoke", raycast=False, preserveAspect=True), {"type": "BurntSmoke"}])
            smoke["angle"] = -90
            if desc.get("smoke", True): children.append(smoke)
            if "flames" in desc: children.append(self.flames(desc["flames"]))
        return {"rect": rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[size, size], pos=[0, 0]), "children": children}

    @staticmethod
    def flames(fl):
        """Flames that rise from a burnable item once it has burnt (they freeze while the game is paused)."""
        return obj("Flames", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=fl.get("size", [60, 30]), pos=fl.get("pos", [0, 10])),
                   [{"type": "ParticleSystem", "playOnAwake": False, "rateOverTime": fl.get("rate", 16), "startLifetimeMin": 0.4, "startLifetimeMax": 0.8,
                     "startSpeedMin": 30, "startSpeedMax": 60, "direction": 90, "spread": 50, "startSizeMin": 12, "startSizeMax": 22,
                     "sizeOverLifeStart": 1.0, "sizeOverLifeEnd": 0.3, "startColor": fl.get("color", "#FF8F00E0"), "endColor": fl.get("endColor", "#D8431500")}, {"type": "ParticleBurnAnimator"}])

    def plate_item(self, f, desc):
        """A plate: its cell (the drop target under the item), its item, pictures on it and its places."""
        pl = desc["plate"]
        t = code(f["code"])
        main = pl.get("main", "PlateItem")
        item = {"type": main, "initialFoodTypeID": t, "inOrderScale": desc.get("inOrderScale", 1.0)}
        sprite = desc["sprite"]
        if main != "PlateItem":
            item.update({"onHandScale": 1.05, "beforePreparedSprite": desc.get("cooking", sprite), "preparedSprite": desc.get("prepared", sprite),
                         "preparedInHandSprite": desc.get("prepared", sprite), "readyToServeSprite": desc.get("prepared", sprite),
                         "inHandSprite": sprite})
        if main == "BurnableItem":
            item["burnedSprite"] = desc.get("burnt", "BurntPatty")
        cell = {"type": pl.get("cell", "PlateCell"), "cellType": "DropOnly", "slotType": pl.get("slot", "Plate")}
        if pl.get("lockedUntilPrepared"): cell["isCellDeactiveOnEnable"] = True
        if "alsoSlots" in pl: cell["otherSlotTypes"] = pl["alsoSlots"]
        if "rollFrames" in pl: cell.update({"rollFrames": pl["rollFrames"], "frameRate": pl.get("frameRate", 10)})
        places = []
        for pdesc in pl["places"]:
            cls = pdesc.get("class", "LocationHolderDiffPrepared" if ("after" in pdesc or "prepared" in pdesc) else "LocationHolder")
            fields = {"acceptedTypeDatas": [code(c) for c in pdesc.get("takes", [])]}
            if "after" in pdesc: fields["afterPrepAcceptedTypeDatas"] = [code(c) for c in pdesc["after"]]
            if "prepared" in pdesc: fields["itemPrepAcceptedTypeDatas"] = [code(c) for c in pdesc["prepared"]]
            places.append(obj(pdesc["name"], box(*pdesc["box"]), [dict({"type": cls}, **fields)]))
        snd = self.sounds(desc.get("sound", "plate"))
        children = [obj("PlateCell", stretch(), [image(color="#FFFFFF00", raycast=True), cell]),
                    obj("Item", stretch(), [image(sprite, preserveAspect=True), item] + self.item_markers(desc) + ([snd] if snd else []))]
        children[1:1] = self.plate_side_cells(pl)
        if main == "BurnableItem":
            children.insert(0, obj("Glow", stretch(-14), [image("BurnGlow", raycast=False), {"type": "CookingSpriteAnimator"}]))
        for pic in pl.get("pictures", []):
            children.append(obj(pic["name"], box(*pic["box"]), [image(pic["sprite"], preserveAspect=True, raycast=False)]))
        children.append(obj("Locations", stretch(), [{"type": "LocationHolderManager"}], places))
        children += self.plate_pourer(pl)
        size = desc.get("size", 100)
        return {"rect": rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[size, size], pos=[0, 0]), "children": children}

    @staticmethod
    def item_markers(desc):
        """What an item carries besides its picture: a board's tap (a plate item may keep its food when tapped),
        the marker a pouring pot looks for."""
        comps = []
        if "tap" in desc and "plate" in desc:
            tap = desc["tap"]
            comps.append({"type": "TapBehaviour", "afterTapType": code(tap["into"]), "OnBoardSprites": tap["frames"],
                          "KeepTheSameFoodType": tap.get("keep", False)})
        if desc.get("pouredItem"): comps.append({"type": "ItemFinder"})
        return comps

    @staticmethod
    def plate_side_cells(pl):
        """More drop targets on a plate, each of its own station kind, that all fill the plate's places."""
        return [obj(sc.get("name", "SideCell_" + sc["slot"]), box(*sc["box"]) if "box" in sc else stretch(),
                    [image(color="#FFFFFF00", raycast=True), {"type": "PlateSideCell", "cellType": "DropOnly", "slotType": sc["slot"]}])
                for sc in pl.get("sideCells", [])]

    @staticmethod
    def plate_pourer(pl):
        """A pot over the plate that pours the item marked as poured when it lands there: the pot's own animator
        tilts it, the pour's animator starts and stops the drops."""
        if "pourer" not in pl: return []
        pr = pl["pourer"]
        drops = obj("Drops", rect(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0.5], size=[30, 20], pos=pr.get("dropsAt", [-20, 6])),
                    [{"type": "ParticleSystem", "rateOverTime": 30, "startLifetimeMin": 0.25, "startLifetimeMax": 0.45,
                      "startSpeedMin": 60, "startSpeedMax": 110, "direction": 270, "spread": 18, "startSizeMin": 6, "startSizeMax": 10,
                      "startColor": pr.get("dropColor", "#C62828FF"), "endColor": pr.get("dropColor", "#C62828FF")[:7] + "60", "playOnAwake": False}])
        pot = obj("Pot", stretch(), [image(pr["pot"], raycast=False, preserveAspect=True)])
        pour = obj("Pour", stretch(), [{"type": "AnimatedObjectFinder"}, {"type": "PouringParticleControl"},
                                        {"type": "Animator", "controller": pr["dripAnim"]}], [pot, drops], active=False)
        return [obj("Pourer", box(*pr["box"]), [{"type": "Animator", "controller": pr["anim"]},
                                                {"type": "PouringCezve", "pourOnItemPlaced": True}], [pour])]

    def write_templates(self):
        for f in self.foods:
            desc = f["item"]
            tpl = self.plate_item(f, desc) if "plate" in desc else self.simple_item(f, desc)
            for lvl in range(1, 5):
                self.out(f'templates/Prefabs/{self.id}/{f["stem"]} {lvl}.json',
                         f'// {f["stem"]}, upgrade level {lvl}; written by tools/kitchen/generate.py\n' + json.dumps(tpl, indent=1) + '\n')
        # Pictures by upgrade level: machines whose look follows their group, decks whose look follows their food.
        for name, sprite in self.d.get("machinePictures", {}).items():
            for lvl in range(1, 5):
                self.out(f'templates/Prefabs/{self.id}/{name} {lvl}.json', f'// {name} picture, upgrade level {lvl}; written by tools/kitchen/generate.py\n'
                         + json.dumps({"rect": at(0, 0, 96, 96), "components": [image(sprite, preserveAspect=True)]}, indent=1) + '\n')

    # ---- stations --------------------------------------------------------------------------------------------
    def label_text(self, name):
        # Long names shrink to their box instead of running into the next station's.
        t = dict(text(name, 17, self.d["look"].get("labelColor", "#3E2723"), bold=True), bestFit=True, minFontSize=11)
        if not self.d["look"].get("labelsTakePresses"): t["raycastTarget"] = False
        return [t, {"type": "LocalizedText", "term": name}]

    def label(self, name, y, width=None):
        width = width or self.d["look"].get("labelWidth", 96)
        return obj("Label", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[width, 24], pos=[0, y]), self.label_text(name))

    def cap(self, s, name, y, width=None):
        """A station's caption, where and as wide as the station asks (the first maps' rows are closer)."""
        return self.label(name, s.get("captionY", y), s.get("captionWidth", width))

    def dark_lock(self, inset=-6, size=44, level=None):
        """A closed place darkened, with the lock over its middle (and the level it opens on)."""
        icon = obj("Icon", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[size, size], **({"pos": [0, 12]} if level else {})),
                   [image("icons/lock", raycast=False, preserveAspect=True)])
        if not level:
            return obj("Lock", stretch(inset), [image(color="#00000060", raycast=False)], [icon])
        return obj("Lock", stretch(inset), [image(color="#5D4037C0", raycast=True)], [icon,
                   obj("Text", rect(amin=[0, 0], amax=[1, 0], pivot=[0.5, 0], size=[0, 30], pos=[0, 4]), [text(str(level), 20, "#FFFFFF", True)])])

    def caption(self, name, x, y, width=170):
        """A free-standing caption for a group of machines."""
        return obj(name.replace(' ', '') + "Caption", at(x, y, width, 24), self.label_text(name))

    def lock_overlay(self, sprite, level=None, picture=None, inset=-6):
        """What a closed machine shows: its own picture faded, a lock, and the level it opens on when it waits for one."""
        kids = []
        if picture:
            kids.append(obj("Picture", stretch(16), [image(picture, color="#FFFFFF80", raycast=False, preserveAspect=True)]))
        kids.append(obj("Icon", rect(amin=[1, 1], amax=[1, 1], pivot=[0.5, 0.5], size=[36, 36], pos=[-14, -14]),
                        [image("icons/lock", raycast=False, preserveAspect=True)]))
        if level:
            kids.append(obj("Level", rect(amin=[0, 0], amax=[0, 0], pivot=[0.5, 0.5], size=[34, 34], pos=[16, 16]),
                            [image("M2Coin", color="#5D4037", raycast=False)],
                            [obj("Text", stretch(), [text(str(level), 18, "#FFFFFF", True)])]))
        return obj("Lock", stretch(inset), [image(sprite, color="#B0B0B0A0", raycast=level is not None)], kids)

    def food_sprite(self, c):
        desc = self.food_by_code[c]["item"]
        return desc.get("ready", desc.get("prepared", desc["sprite"]))

    def st_source(self, s):
        t = code(s["food"])
        size = s.get("size", 84)
        cell = {"type": "IngredientCell", "slotType": s.get("slot", "IngredientSlot"), "cellType": "UnlimitedSource",
                "foodTypeID": t, "HasBaseIngredient": False}
        kids = [obj("Cell", stretch(s.get("inset", -6)), [image(s.get("sprite", self.d["look"]["crate"])), cell],
                    [obj("Picture", stretch(14), [image(s["picture"], raycast=False, preserveAspect=True)])] if "picture" in s else None)]
        if s.get("caption"): kids.append(self.cap(s, s["caption"], -size / 2 - 22))
        x, y = s["at"]
        level = self.unlocks.get(s["food"]) if s.get("locked", True) else None
        if not level or level <= 1:
            return obj(s["name"], at(x, y, size, size), None, kids)
        # A stand that opens on the level its food unlocks.
        stand = obj(s.get("standName", "Stand"), stretch(), None, kids)
        lock = (self.dark_lock(0, 40, level) if s.get("lockStyle") == "dark"
                else self.lock_overlay(s.get("sprite", self.d["look"]["crate"]), level, self.food_sprite(s["food"]), s.get("inset", -6)))
        return obj(s["name"], at(x, y, size, size), [{"type": "LevelBasedUpgrader", "foodTypeID": t}], [stand, lock])

    def st_group(self, s):
        """A group of machines of one slot kind (ovens, pots, mats, cups): the kind's upgrades open them, last first."""
        name, slot = s["name"], s["group"]
        self.groups[name] = slot
        size = s.get("size", 84)
        machines = []
        for i, ((x, y), path) in enumerate(zip(s["cells"], self.cell_paths(s))):
            mname = f'{s.get("machine", name.rstrip("s"))}_{i}'
            cell = {"type": s.get("cell", "ItemHolderCell"), "slotType": slot, "cellType": s.get("cellType", "DragAndDrop"),
                    "acceptedFoodTypeDatas": [code(c) for c in s["takes"]], "showItemPlacementEffectOnCell": s.get("effect", False)}
            if s.get("effect", False) is None: del cell["showItemPlacementEffectOnCell"]
            cell_kids = []
            if "mouth" in s:
                # The glowing mouth of an oven, behind what bakes in it.
                m = s["mouth"]
                cell_kids.append(obj("Mouth", rect(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0], size=m["size"], pos=m["pos"]), [image(m["sprite"], raycast=False)]))
            if s.get("prepares"):
                cell.update({"isAutomatic": s.get("automatic", False), "preparationTime": self.slot_by_type[slot]["seconds"][0],
                             "oppositeOfOrdinaryFoodReadySound": True, "preparationTimerClockParent": path + "/Clock"})
                cell_kids.append(clock(sizzle="burn" in s or "fries" in s))
                if "requirement" in s: cell["requirementForPreparations"] = s["requirement"]
                if "burn" in s:
                    cell.update({"itemBurnTime": s["burn"], "burnTimerClockParent": path + "/BurnClock"})
                    cell_kids.append(burn_clock())
                if "slide" in s: cell["amountToMoveXAxis"] = s["slide"]
                if "fries" in s: cell["friedFoodTypeID"] = code(s["fries"])
            cell.update(s.get("cellFields", {}))
            comps = [image(s["sprite"]), cell]
            if "cellSound" in s: comps.append(self.sounds(s["cellSound"]))
            # Marker components that change how the cell works (a plate that waits until it is full).
            comps += [{"type": m} for m in s.get("markers", [])]
            kids = [obj("Cell", stretch(s.get("inset", -10)), comps, cell_kids or None)]
            if s.get("ladle"):
                kids.append(obj("Ladle", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.2], size=[34, 70], pos=[26, -8]),
                                [image(s["ladle"], raycast=False, preserveAspect=True), {"type": "Animator", "controller": s.get("ladleAnim", "Ladle")},
                                 {"type": "LadleAnimPeriodController"}],
                                [obj("Steam", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=[50, 30], pos=[-20, 0]),
                                     [{"type": "ParticleSystem", "rateOverTime": 10, "startLifetimeMin": 0.6, "startLifetimeMax": 1.0,
                                       "startSpeedMin": 25, "startSpeedMax": 45, "direction": 90, "spread": 25, "startSizeMin": 8, "startSizeMax": 13,
                                       "startColor": "#FFFFFFB0", "endColor": "#FFFFFF00", "playOnAwake": False}])]))
            if s.get("captionEach"): kids.append(self.cap(s, s["captionEach"], -size / 2 - 22))
            lock = s.get("lock", "faded")
            if lock == "dark": kids.insert(0, self.dark_lock())
            elif lock == "tint": kids.insert(0, obj("Lock", stretch(s.get("inset", -10)), [image(s["sprite"], color="#9E9E9E80", raycast=False)]))
            elif lock != "none": kids.insert(0, self.lock_overlay(s["sprite"], inset=s.get("inset", -10)))
            machines.append(obj(mname, at(x, y, size, size), [{"type": "Slot"}], kids))
        comps = [{"type": "SlotUpgrader", "slotType": slot}]
        if s.get("upgradeHook"):
            # No one-tap station fills this group: bought upgrades reach it through this hook.
            comps.append({"type": "OnlyForSlotUpgrade", "targetSlotParent": P + name + "#SlotUpgrader"})
        if "sharedAnim" in s:
            extra_comps, behind = self.shared_anim(s)
            comps += extra_comps
            machines = behind + machines
        out = [obj(name, at(0, 0, 0, 0), comps, machines)]
        if "caption" in s:
            cx, cy = s["captionAt"]
            out.append(self.caption(s["caption"], cx, cy))
        return out

    @staticmethod
    def cell_paths(group):
        """The scene paths of a group's cells, one a machine."""
        name = group["name"]
        return [f'{P}{name}/{group.get("machine", name.rstrip("s"))}_{i}/Cell' for i in range(len(group["cells"]))]

    def drop_area(self, group_name):
        """A picture of a group beyond its cells takes drops for them (the nearest free one that takes the item)."""
        group = next(g for g in self.d["stations"] if g.get("name") == group_name and g["kind"] == "group")
        return {"type": "StationDropArea", "cells": self.cell_paths(group)}

    def shared_anim(self, s):
        """One machine with several places: a backdrop behind them and a picture that one animation drives
        while any place works (the components go on the group, the pictures behind its machines)."""
        a = s["sharedAnim"]
        behind = []
        fl = a["flames"]
        n = fl.get("each", 1)
        kids = [obj(f"Flame_{i}", box(i / n, 0, (i + 1) / n, 1), [image(fl["sprite"], raycast=False, preserveAspect=True)]) for i in range(n)]
        x, y = fl["at"]
        w, h = fl["size"]
        # Pivot at the bottom: the flames grow upwards from the burner.
        behind.append(obj("Flames", rect(amin=[0, 0], amax=[0, 0], pivot=[0.5, 0], size=[w, h], pos=[x, y - h / 2]), None, kids))
        if "back" in a:
            # The machine's body stands in front of its flames: they lick up over its back edge.
            b = a["back"]
            behind.append(obj("Back", at(b["at"][0], b["at"][1], *b["size"]), [image(b["sprite"], raycast=False)]))
        comps = [{"type": "Animator", "controller": a["controller"]},
                 {"type": "SlotAmountBasedAnimPlayer", "anim": P + s["name"] + "#Animator"}]
        return comps, behind

    def st_onetap(self, s):
        """A tap, dispenser, deck or working machine that fills its group's free places."""
        x, y = s["at"]
        size = s.get("size", 96)
        cls = s.get("cell", "OneTapCell")
        cell = {"type": cls, "foodTypeID": code(s["food"]), "targetSlotParent": P + s["fills"] + "#SlotUpgrader"}
        comps = [image(s["sprite"], **({"preserveAspect": True} if s.get("keepAspect") else {})), cell]
        kids = []
        if "logo" in s:
            kids.append(obj(s.get("logoName", "Logo"), stretch(s.get("logoInset", 18)), [image(s["logo"], raycast=False, preserveAspect=True)]))
        if cls == "SlotPreparedOneTapCell":
            comps.append(dict({"type": "SoundEffectHolder"}, **s.get("sounds", {"itemPreparationEffect": "Pour_Liquid_Loop", "itemAfterPrepPlaced": "Ingredient_Put_In_Flask"})))
            shake = s.get("shake", True)
            if shake: comps.append({"type": "TransformRotationAnimator", "rotationVal": 3 if shake is True else shake})
            # Bubbles while it works (or steam off a pot: "bubbles" gives their name, box, life, spread, sizes and colour).
            b = s.get("bubbles", {})
            life, sizes = b.get("life", [0.5, 0.9]), b.get("sizes", [6, 11])
            kids.append(obj(b.get("name", "Bubbles"), rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=b.get("size", [50, 30]), pos=b.get("pos", [0, 8])),
                            [{"type": "ParticleAnimator"}, {"type": "ParticleSystem", "rateOverTime": b.get("rate", 14), "startLifetimeMin": life[0], "startLifetimeMax": life[1],
                              "startSpeedMin": b.get("speed", [30, 60])[0], "startSpeedMax": b.get("speed", [30, 60])[1], "direction": 90, "spread": b.get("spread", 30), "startSizeMin": sizes[0], "startSizeMax": sizes[1],
                              "startColor": b.get("color", s.get("bubbleColor", "#FFFFFFD0")), "endColor": "#FFFFFF00"}], active=False))
        if "press" in s:
            # A flat bread pressed in the frame while the machine works (hidden while it rests).
            pr = s["press"]
            kids.append(obj("Press", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=pr["size"], pos=pr.get("pos", [0, 0])),
                            [image(pr["frames"][0], raycast=False, preserveAspect=True, enabled=False),
                             {"type": "LavasAnimator", "rollFrames": pr["frames"], "frameRate": pr.get("frameRate", 8)}]))
        children = [obj("Cell", stretch(-6), comps, kids or None)]
        if s.get("spoon"):
            children.append(obj("Spoon", rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.2], size=[30, 64], pos=[24, -6]),
                                [image(s["spoon"], raycast=False, preserveAspect=True), {"type": "Animator", "controller": s.get("spoonAnim", "Ladle")},
                                 {"type": "SpoonAnimPeriodController"}]))
        if s.get("caption"): children.append(self.cap(s, s["caption"], -size / 2 - 22))
        # The spoon finds its machine through the machine marker.
        return [obj(s["name"], at(x, y, size, size), [{"type": "Slot"}] if s.get("spoon") else None, children)]

    def st_board(self, s):
        x, y = s["at"]
        size = s.get("size", 110)
        anim = s.get("anim", "DoughBoard")
        return [obj(s["name"], at(x, y, size, size), None, [
            obj("Cell", stretch(-8), [image(s["sprite"]), {"type": "TapBoardCell", "slotType": s.get("slot", "TapBoard_0"), "cellType": "DragAndDrop",
                "acceptedFoodTypeDatas": [code(c) for c in s["takes"]], "showItemPlacementEffectOnCell": False,
                "TapAnimator": P + s["name"] + ("/Stand" if "lockedBy" in s else "") + "/Cell#Animator"}, {"type": "Animator", "controller": anim},
                {"type": "TapAnimResetter", "states": ["left", "right"]}]),
            self.cap(s, s["caption"], -size / 2 - 18, max(96, size + 10))])]

    def st_fedmachine(self, s):
        """A drink machine fed by hand: an ingredient dropped into it becomes a drink in a free glass of its group."""
        x, y = s["at"]
        size = s.get("size", 96)
        cell = {"type": "IngredientDrinkMachineCell", "slotType": s.get("slot", "DrinkMachine"), "cellType": "DropOnly",
                "foodTypeID": code(s["food"]), "acceptedFoodTypeDatas": [code(c) for c in s["takes"]],
                "targetSlotParent": P + s["fills"] + "#SlotUpgrader"}
        kids = [obj("Logo", stretch(s.get("logoInset", 18)), [image(s["logo"], raycast=False, preserveAspect=True)])] if "logo" in s else None
        children = [obj("Cell", stretch(-6), [image(s["sprite"]), cell], kids)]
        if s.get("caption"): children.append(self.label(s["caption"], -size / 2 - 22))
        return [obj(s["name"], at(x, y, size, size), None, children)]

    def st_tray(self, s):
        """A tray, basket or jug: a tap puts its food on the first free place of its targets, from the left."""
        x, y = s["at"]
        size = s.get("size", 84)
        cell = {"type": "OneTapCell", "slotType": "OneTapCell", "foodTypeID": code(s["food"]),
                # The cell fills its list from the end.
                "targetCells": [P + f"{n}/Cell" for n in reversed(s["targets"])]}
        pic = obj(s.get("pictureName", "Picture"), stretch(s.get("pictureInset", 12)), [image(s["picture"], raycast=False, preserveAspect=True)])
        return [obj(s["name"], at(x, y, size, size), None, [
            obj("Cell", stretch(s.get("inset", -8)), [image(s["sprite"]), cell], [pic]), self.cap(s, s["caption"], -size / 2 - 20)])]

    def st_holder(self, s):
        """Places of one kind standing on their own (counters a plate waits on, glasses a jug keeps full)."""
        size = s.get("size", 84)
        out = []
        for pl in s["places"]:
            x, y = pl["at"]
            cell = {"type": s.get("cell", "ItemHolderCell"), "slotType": s["slot"], "cellType": s.get("cellType", "DragAndDrop")}
            cell.update(s.get("cellFields", {}))
            cell["acceptedFoodTypeDatas"] = [code(c) for c in s["takes"]]
            if "effect" in s: cell["showItemPlacementEffectOnCell"] = s["effect"]
            cell_kids = []
            if "prepares" in s:
                # It cooks by hand for its seconds, with its clock (and its burn clock when the food can burn).
                path = P + pl["name"] + "/Cell"
                cell.update({"isAutomatic": False, "preparationTime": s["prepares"], "oppositeOfOrdinaryFoodReadySound": True,
                             "preparationTimerClockParent": path + "/Clock"})
                cell_kids.append(clock(sizzle=s.get("sizzle", False)))
                if "burn" in s:
                    cell.update({"itemBurnTime": s["burn"], "burnTimerClockParent": path + "/BurnClock"})
                    cell_kids.append(burn_clock())
            kids = [obj("Cell", stretch(s.get("inset", -12)), [image(s["sprite"]), cell], cell_kids or None)]
            if "top" in s:
                t = s["top"]
                kids.append(obj(t["name"], rect(amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 0.5], size=t["size"], pos=t["pos"]), [image(t["sprite"], raycast=False)]))
            if s.get("caption"): kids.append(self.cap(s, s["caption"], -size / 2 - 22))
            out.append(obj(pl["name"], at(x, y, size, size), [{"type": "Slot"}] if s.get("slotMarker") else None, kids))
        return out

    def st_bin(self, s):
        x, y = s["at"]
        size = s.get("size", 90)
        return [obj("Bin", at(x, y, size, size), None, [
            obj("Cell", stretch(s.get("inset", -8)), [image(s.get("sprite", "M2Bin")), {"type": "GarbageCell", "slotType": "Garbage", "cellType": "DropOnly"}]),
            obj("TrashText", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[120, 40], pos=[0, 70]),
                [text("", 28, "#D32F2F", bold=True), {"type": "TrashTextAnim"}]),
            self.cap(s, s.get("caption", "Bin"), -66)])]

    def st_decor(self, s):
        x, y = s["at"]
        w, h = s["size"]
        kids = [obj(c["name"], box(*c["box"]), [image(c["sprite"], raycast=False)]) for c in s.get("children", [])]
        if s.get("caption"):
            kids.append(obj("Label", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[w - 16, 24], pos=[0, s.get("captionY", -h / 2 - 16)]),
                            [dict(c, color="#FFFFFF") if c["type"] == "Text" else c for c in self.label_text(s["caption"])]))
        # The picture of a station beside its cells (an oven beside its peels) takes their drops.
        comps = [image(s["sprite"]), self.drop_area(s["station"])] if "station" in s else [image(s["sprite"], raycast=False)]
        return [obj(s["name"], at(x, y, w, h), comps, kids or None)]

    def st_spit(self, s):
        """A turning spit: it cooks by itself from the level start, a left swipe turns the meat, a down swipe cuts
        it into the free places of its group. A fire under it burns while the level runs."""
        x, y = s["at"]
        w, h = s["size"]
        path = f'{P}{s["name"]}/Cell'
        spit = {"type": "DonerMachine", "slotType": s.get("slot", "Cooker_0"), "foodTypeID": code(s["food"]),
                "targetSlotParent": P + s["fills"] + "#SlotUpgrader", "DonerAnimator": path + "/Meat#Animator"}
        fire = s.get("fire", {})
        fw, fh = fire.get("size", [w - 16, 40])
        flames = obj("Flames", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[20, 20], pos=[0, 4]),
                     [{"type": "ParticleAnimator"},
                      {"type": "ParticleSystem", "rateOverTime": fire.get("rate", 40), "startLifetimeMin": 0.4, "startLifetimeMax": 0.8,
                       "startSpeedMin": 40, "startSpeedMax": 90, "direction": 90, "spread": fire.get("spread", 70),
                       "startSizeMin": fire.get("sizes", [22, 38])[0], "startSizeMax": fire.get("sizes", [22, 38])[1],
                       "sizeOverLifeStart": 1.0, "sizeOverLifeEnd": 0.3,
                       "startColor": fire.get("startColor", "#FFC107F0"), "endColor": fire.get("endColor", "#FF3D0000"), "playOnAwake": False,
                       **({"sprite": fire["flame"]} if "flame" in fire else {})}],
                     active=False)
        kids = [obj("Fire", rect(amin=[0.5, 0], amax=[0.5, 0], pivot=[0.5, 0], size=[fw, fh], pos=[0, fire.get("y", 6)]),
                    [image(fire.get("sprite", "M2Fire"), raycast=False), {"type": "FireEffectController"}], [flames])]
        mw, mh = s.get("meatSize", [w - 24, h - 80])
        meat = obj("Meat", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[mw, mh], pos=[0, s.get("meatY", 20)]),
                   [image(s["meat"], raycast=False, preserveAspect=True), {"type": "Animator", "controller": s.get("anim", "Doner")}])
        if "fires" in s:
            # A row of small fires under the meat instead: the first burns while it cooks, upgrades light the others.
            fr = s["fires"]
            fx, fy = fr["first"]
            row = [obj(f"Fire_{k}", at(fx + fr["step"] * k, fy, fr["size"], fr["size"]),
                       [image(fr["sprite"], raycast=False), {"type": "Animator", "controller": fr["controller"]}]) for k in range(fr["count"])]
            spit.update({"FireAnimator": path + "/Fires/Fire_0#Animator",
                         "FireUpgradeSlots": [{"UpgradeIndex": k + 1, "Slot": path + f"/Fires/Fire_{k}"} for k in range(fr["count"])]})
            kids = [meat, obj("Fires", rect(amin=[0, 0], amax=[1, 0], pivot=[0.5, 0], size=[0, 40], pos=[0, 0]), None, row)]
        else:
            kids.append(meat)
        # The gesture the spit waits for, drawn on it (the arrow points down; turned for left).
        arrow = s.get("hint", "M2HintArrow")
        kids.append(obj("Hint", stretch(), [{"type": "SpitSwipeHint"}], [
            dict(obj("Left", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[62, 52], pos=[14, 30]),
                     [image(arrow, raycast=False)], active=False), angle=-90),
            obj("Down", rect(amin=[0.5, 0.5], amax=[0.5, 0.5], pivot=[0.5, 0.5], size=[62, 52], pos=[0, 44]),
                [image(arrow, raycast=False)], active=False)]))
        comps = [image(s["sprite"]), spit, {"type": "SwipeListener"}] + [c for c in [self.sounds(s.get("sound", "meat"))] if c]
        children = [obj("Cell", stretch(), comps, kids)]
        if s.get("caption"): children.append(self.cap(s, s["caption"], -h / 2 - 20, max(96, w)))
        return [obj(s["name"], at(x, y, w, h), None, children)]

    def group_cover(self, s):
        """A lock over each machine of a group until its food unlocks, drawn over them so nothing drops in early."""
        level = self.unlocks[s["lockedBy"]]
        size = s.get("size", 84)
        covers = [obj(f'Machine_{i}', at(x, y, size, size), None, [self.lock_overlay(s["sprite"], level, s.get("logo"), s.get("inset", -10))])
                  for i, (x, y) in enumerate(s["cells"])]
        return obj(s["name"] + "Closed", at(0, 0, 0, 0), [{"type": "LevelBasedUpgrader", "foodTypeID": code(s["lockedBy"])}],
                   [obj("Stand", at(0, 0, 0, 0)), obj("Lock", at(0, 0, 0, 0), None, covers)])

    def station(self, s):
        kind = s["kind"]
        if kind == "source": return [self.st_source(s)]
        made = {"group": self.st_group, "onetap": self.st_onetap, "board": self.st_board, "bin": self.st_bin,
                "decor": self.st_decor, "fedmachine": self.st_fedmachine, "tray": self.st_tray, "holder": self.st_holder,
                "spit": self.st_spit}[kind](s)
        if kind == "group" and "lockedBy" in s:
            return made + [self.group_cover(s)]
        if "lockedBy" in s:
            # The station opens on the level its food unlocks; until then only its lock shows.
            level = self.unlocks[s["lockedBy"]]
            first = made[0]
            stand = obj("Stand", stretch(), None, first.pop("children"))
            comps = first.pop("components", None) or []
            if comps: stand["components"] = comps
            first["components"] = [{"type": "LevelBasedUpgrader", "foodTypeID": code(s["lockedBy"])}]
            first["children"] = [stand, self.lock_overlay(s["sprite"], level, s.get("logo"))]
        return made

    def write_scene(self):
        look = self.d["look"]
        seats_x = [300, 640, 980]
        kitchen = [obj("CustomerArea_West", at(-150, 462, 170, 170), [{"type": "CustomerCreationArea"}]),
                   obj("CustomerArea_East", at(1430, 462, 170, 170), [{"type": "CustomerCreationArea"}])]
        patience = self.d["levels"]["patience"]
        for i, x in enumerate(seats_x):
            st = seat(i, x)
            st["children"][0]["components"][1]["baseCustomerWaitingTime"] = patience
            st["children"][1]["components"][0]["sprite"] = look.get("bubble", "M2OrderBubble")
            kitchen.append(st)
        for i, x in enumerate(seats_x):
            tp = tip(i, x)
            for k, c in enumerate(tp["children"]): c["components"][0]["sprite"] = look.get("tips", "M2Tip") + str(k)
            kitchen.append(tp)
        # Stations are laid out back to front: decor behind what slides into it comes after.
        for s in self.d["stations"]:
            kitchen += self.station(s)
        # The map's own room (painted by tools/painter from look.room) stands in for the plain wall and floor.
        room = f"rooms/map{self.map:02d}" if "room" in look else None
        backdrop = m1.backdrop(look["wall"], look["stripe"], look["floor"], look["floorEdge"], look["counter"], room=room)
        for d in look.get("wallDecor", []):
            pic = obj("Picture", stretch(14), [image(d["sprite"], raycast=False, preserveAspect=True)])
            backdrop.append(obj(d["name"], at(d["at"][0], d["at"][1], d["size"][0], d["size"][1]),
                                [image(d.get("frame", "M1Counter"), raycast=False)], [pic]))
        root = m1.kitchen_canvas(backdrop, self.map, kitchen)
        managers = m1.scene_managers()
        header = ''.join(f'// {line}\n' for line in self.d["about"]) + f'// Written by tools/kitchen/generate.py from tools/kitchen/maps/{self.id}.json.\n'
        self.out(f'scenes/{self.id}.scene.json', header + json.dumps(m1.kitchen_scene(managers, root), indent=1) + '\n')

    # ---- levels ------------------------------------------------------------------------------------------------
    def unlocked(self, c, lvl):
        return self.unlocks.get(c, 1) <= lvl

    def make_levels(self):
        if "draw" in self.d["levels"]: return self.draw_levels()
        lv = self.d["levels"]
        rnd = random.Random(lv["seed"])
        c0, c1 = lv["customers"]
        s0, s1 = lv["spacing"]
        menu = lv["menu"]
        forced = {int(k): v for k, v in lv.get("firstOrders", {}).items()}
        levels = []
        for L in range(LEVELS):
            lvl = L + 1
            n = c0 + ((c1 - c0) * L) // (LEVELS - 1)
            spacing = s0 - (s0 - s1) * L / (LEVELS - 1)
            # A first level may space its guests wider, so a newcomer who makes one dish at a time keeps up.
            spacing = lv.get("spacingOf", {}).get(str(lvl), spacing)
            mains = [m for m in menu if "plate" in m and m.get("from", 1) <= lvl]
            singles = [m for m in menu if "single" in m and m.get("from", 1) <= lvl]
            customers, t = [], 0.0
            for c in range(n):
                if lvl in forced and c < len(forced[lvl]):
                    dishes = [list(d) for d in forced[lvl][c]]
                    # Tutorial orders stay as written, but a level never orders what it has not unlocked.
                    assert all(self.unlocked(x, lvl) for d in dishes for p in d[1:] for x in ([p] if isinstance(p, str) else p)), (lvl, dishes)
                else:
                    dishes = []
                    if mains and (rnd.random() < lv.get("mainShare", 0.62) or not singles):
                        m = self.pick(rnd, mains)
                        dish = [m["plate"]] + [x for x in m.get("always", []) if self.unlocked(x, lvl)]
                        for top in m.get("maybe", []):
                            if self.unlocked(top, lvl) and rnd.random() < m.get("p", 0.5): dish.append(top)
                        for group in m.get("oneOf", []):
                            options = [x for x in group if self.unlocked(x, lvl)]
                            if options: dish.append(rnd.choice(options))
                        if "inside" in m: dish = self.fill_inside(rnd, m["inside"], dish, lvl)
                        # The main food of a plate comes right after it, as the kitchen's checks expect.
                        dishes.append(dish[:1] + sorted(dish[1:], key=lambda x: 0 if outer(x).startswith('Food_') else 1))
                    e0, e1 = lv.get("extra", [0.15, 0.6])
                    extra = 0.0 if lvl < lv.get("extraFrom", 5) else min(e1, e0 + (e1 - e0) * (lvl - lv.get("extraFrom", 5)) / 25)
                    wanted = 1 + (1 if rnd.random() < extra else 0) + (1 if lvl >= lv.get("thirdFrom", 26) and rnd.random() < 0.25 else 0)
                    while len(dishes) < wanted and singles:
                        left = [m for m in singles if [m["single"]] not in dishes] or singles
                        dishes.append([self.pick(rnd, left)["single"]])
                customers.append((round(t, 1), dishes))
                t += spacing + (rnd.random() - 0.5) * 2.0
            levels.append(customers)
        return levels

    def draw_levels(self):
        """Orders drawn dish by dish (the first two maps' way): a main dish at the main share, its meat from a
        stream of its own, each unlocked topping at its chance, then the level's singles; tutorial orders replace
        what was drawn for their customers, so the later draws stay where they were."""
        lv = self.d["levels"]
        dr = lv["draw"]
        rnd, meats = random.Random(lv["seed"]), random.Random(dr["meatSeed"])
        c0, c1 = lv["customers"]
        s0, s1 = lv["spacing"]
        forced = {int(k): v for k, v in lv.get("firstOrders", {}).items()}
        meat = dr["meat"]
        ex = dr["extra"]
        levels = []
        for L in range(LEVELS):
            lvl = L + 1
            n = c0 + ((c1 - c0) * L) // (LEVELS - 1)
            spacing = s0 - (s0 - s1) * L / (LEVELS - 1)
            toppings = [t for t in dr["toppings"] if self.unlocked(t, lvl)]
            singles = [x["food"] for x in dr["singles"] if x.get("from", 1) <= lvl]
            customers, t = [], 0.0
            for c in range(n):
                dishes = []
                share = dr.get("firstLevelMainShare", dr["mainShare"]) if lvl == 1 else dr["mainShare"]
                if rnd.random() < share or (lvl == 1 and c == 0):
                    other = lvl >= meat["from"] and meats.random() < meat["p"]
                    dish = [dr["plate"], meat["other"] if other else meat["first"]]
                    for top in toppings:
                        if rnd.random() < dr["toppingShare"]: dish.append(top)
                    dishes.append(dish)
                extra = 0.0 if lvl < ex["from"] else min(ex["max"], ex["base"] + ex["step"] * L)
                wanted = 1 + (1 if rnd.random() < extra else 0)
                if "third" in dr: wanted += 1 if lvl >= dr["third"]["from"] and rnd.random() < dr["third"]["p"] else 0
                while len(dishes) < wanted:
                    x = rnd.choice(singles)
                    if [x] in dishes and len(singles) > 1:
                        left = [y for y in singles if [y] not in dishes]
                        x = rnd.choice(left or singles) if dr.get("againAtRandom") else left[0]
                    dishes.append([x])
                if lvl in forced and c < len(forced[lvl]): dishes = [list(d) for d in forced[lvl][c]]
                customers.append((round(t, 1), dishes))
                t += spacing + (rnd.random() - 0.5) * 2.0
            levels.append(customers)
        return levels

    def fill_inside(self, rnd, inside, dish, lvl):
        """Foods that go into a part of the dish (basil into the sauce) rather than onto the plate."""
        out = []
        for part in dish:
            desc = inside.get(part)
            inner = [x for x in (desc or {}).get("maybe", []) if self.unlocked(x, lvl) and rnd.random() < desc.get("p", 0.5)]
            out.append([part] + inner if inner else part)
        return out

    @staticmethod
    def pick(rnd, entries):
        total = sum(e.get("weight", 1) for e in entries)
        r = rnd.random() * total
        for e in entries:
            r -= e.get("weight", 1)
            if r < 0: return e
        return entries[-1]

    def price(self, c, ups):
        return self.food_by_code[c]["prices"][ups.get(c, 1) - 1]

    def dish_money(self, dish, lvl, ups):
        # What goes inside a part pays too in play; the reckoning (like the economy test) leaves it out.
        return sum(self.price(outer(c), ups) for i, c in enumerate(dish) if i == 0 or self.unlocked(outer(c), lvl))

    def perfect(self, customers, lvl, ups):
        total = 0
        for _, dishes in customers:
            money = sum(self.dish_money(d, lvl, ups) for d in dishes)
            total += money + math.ceil(f32(f32(TIP_RATIO) * (2 * money)))
        return total

    def simulate(self, levels):
        """Good play level by level; its coins buy the cheapest next upgrade of a food ordered so far."""
        lv = self.d["levels"]
        good_play = lv.get("goodPlay", 0.85)
        ups = {f["code"]: 1 for f in self.foods}
        coins, rows, used = 0, [], set()
        for L, customers in enumerate(levels):
            for _, dishes in customers:
                for d in dishes: used.update(outer(c) for c in d)
            while True:
                # A fixed food is never bought: it follows the food it is upgraded with.
                options = sorted((self.food_by_code[c]["costs"][ups[c]], c) for c in used if ups[c] < 4 and not self.food_by_code[c].get("fixed"))
                options = [o for o in options if o[0] <= coins]
                if not options: break
                cost, c = options[0]
                coins -= cost
                ups[c] += 1
                for g in self.food_by_code[c].get("together", []): ups[g] = ups[c]
            best = self.perfect(customers, L + 1, ups)
            base = self.perfect(customers, L + 1, {c: 1 for c in ups})
            # The first maps' goals were reckoned in double precision; their tables keep those goals.
            good = int(good_play * best) if lv.get("goalRounding") == "down" else int(f32(f32(good_play) * best))
            rows.append((L, best, base, good, dict(ups)))
            coins += good
        return rows

    def make_goals(self, levels):
        lv = self.d["levels"]
        g0, g1 = lv.get("goalShare", [0.6, 0.98])
        third = lv.get("third", 1.6)
        goals = []
        for L, best, base, good, ups in self.simulate(levels):
            share = g0 + (g1 - g0) * (L / (LEVELS - 1)) ** 0.8
            if lv.get("goalRounding") == "down":
                g = max(5, 5 * int(share * good / third / 5))
            else:
                g = max(5, 5 * round(share * good / third / 5))
            # Rounded to a multiple of 5, but never past what good play earns.
            while g > 5 and self.three_stars(g, third) > good: g -= 5
            goals.append(g)
        return goals

    @staticmethod
    def three_stars(goal, third):
        """The three-star mark as the game works it out, in single precision."""
        return math.ceil(f32(goal * f32(third)))

    # ---- tables ------------------------------------------------------------------------------------------------
    def write_tables(self, levels, goals):
        d = f'Data/{self.id}/'
        lv = self.d["levels"]
        s = HEAD + f'<FoodTypeMap {NS}>\n  <foodTypeEntries>\n'
        for f in self.foods:
            alone = '      <servedAlone>true</servedAlone>\n' if f.get("servedAlone") else ''
            s += f'    <FoodTypeEntry>\n      <prefabName>{f["stem"]}</prefabName>\n' + xml_ft('foodData', code(f["code"]), 6) + alone + '    </FoodTypeEntry>\n'
        self.out(d + 'FoodTypeMap.xml', s + '  </foodTypeEntries>\n</FoodTypeMap>\n')

        s = HEAD + f'<SlotTypeMap {NS}>\n  <slotTypeEntries>\n'
        named = [(sl["type"], sl["name"]) for sl in self.slots]
        if m1.BIN_SLOT[0] not in self.slot_by_type: named.append(m1.BIN_SLOT)  # the bin is no station, but lessons name it
        for st, name in named:
            s += f'    <SlotTypeEntry>\n      <slotType>{st}</slotType>\n      <slotName>{name}</slotName>\n    </SlotTypeEntry>\n'
        self.out(d + 'SlotTypeMap.xml', s + '  </slotTypeEntries>\n</SlotTypeMap>\n')

        s = HEAD + f'<ItemInfoList {NS}>\n  <ItemInfos>\n'
        for f in self.foods:
            fixed = 'true' if f.get("fixed") else 'false'
            s += f'    <ItemInfo>\n      <isNonUgradable>{fixed}</isNonUgradable>\n' + xml_ft('ItemFoodType', code(f["code"]), 6)
            together = f.get("together", [])
            if together:
                s += '      <upgradeTogetherList>\n' + ''.join(xml_ft('FoodTypeData', code(c), 8) for c in together) + '      </upgradeTogetherList>\n'
            else:
                s += '      <upgradeTogetherList />\n'
            s += ints('FirstDetail', f["prices"], 6) + ints('SecondDetail', [0, 0, 0, 0], 6)
            s += ints('PriceInCoins', f["costs"], 6) + ints('PriceInDiamonds', [0, 0, 0, 0], 6)
            if f["item"].get("plate", {}).get("ownMainFood"):
                s += '      <isOwnMainFood>true</isOwnMainFood>\n'
            s += '    </ItemInfo>\n'
        self.out(d + 'ItemInfoList.xml', s + '  </ItemInfos>\n</ItemInfoList>\n')

        s = HEAD + f'<SlotInfoList {NS}>\n  <SlotInfos>\n'
        for sl in self.slots:
            s += f'    <SlotInfo>\n      <SlotType>{sl["type"]}</SlotType>\n' + ints('FirstDetail', sl["machines"], 6) + ints('SecondDetail', sl["seconds"], 6)
            s += ints('PriceInCoins', sl["costs"], 6) + ints('PriceInDiamonds', [0, 0, 0, 0], 6) + '    </SlotInfo>\n'
        self.out(d + 'SlotInfoList.xml', s + '  </SlotInfos>\n</SlotInfoList>\n')

        s = HEAD + f'<LevelBasedUpgradeInfo {NS}>\n  <LevelBasedItems>\n'
        for c, level in sorted(self.unlocks.items(), key=lambda p: (p[1], p[0])):
            s += '    <LevelBasedInfoItem>\n' + xml_ft('ItemType', code(c), 6) + f'      <itemValue>{level}</itemValue>\n      <TutorialDisabled>false</TutorialDisabled>\n    </LevelBasedInfoItem>\n'
        self.out(d + 'LevelBasedUpgradables.xml', s + '  </LevelBasedItems>\n</LevelBasedUpgradeInfo>\n')

        slot_unlocks = [(sl["type"], sl["unlock"]) for sl in self.slots if sl.get("unlock", 1) > 1]
        if slot_unlocks:
            s = HEAD + f'<SlotLevelBasedUpgradeInfo {NS}>\n  <LevelBasedItems>\n'
            for st, level in slot_unlocks:
                s += f'    <SlotLevelBasedUpgradeInfoItem>\n      <LevelBasedItemName>{st}</LevelBasedItemName>\n      <itemValue>{level}</itemValue>\n    </SlotLevelBasedUpgradeInfoItem>\n'
            self.out(d + 'SlotLevelBasedUpgradables.xml', s + '  </LevelBasedItems>\n</SlotLevelBasedUpgradeInfo>\n')
        else:
            self.out(d + 'SlotLevelBasedUpgradables.xml', HEAD + f'<SlotLevelBasedUpgradeInfo {NS}>\n  <LevelBasedItems />\n</SlotLevelBasedUpgradeInfo>\n')

        s = HEAD + f'<SlotUpgradeStartMap {NS}>\n  <slotUpgradeEntries>\n'
        for sl in self.slots:
            s += f'    <SlotUpgradeStartInfo>\n      <slotType>{sl["type"]}</slotType>\n      <slotStartId>1</slotStartId>\n    </SlotUpgradeStartInfo>\n'
        self.out(d + 'SlotUpgradeStartMap.xml', s + '  </slotUpgradeEntries>\n</SlotUpgradeStartMap>\n')

        second, third = lv.get("second", 1.3), lv.get("third", 1.6)
        tables = [[(time, [[code(c) if isinstance(c, str) else [code(x) for x in c] for c in dish] for dish in dishes]) for time, dishes in customers]
                  for customers in levels]
        self.out(d + 'LevelInfoList.xml', m1.level_list_xml(tables, goals, lv["patienceSwing"], second, third))

    def write_terms(self):
        """Dish and station names are upgrade-tile terms; a missing one is added with its English name in every
        language, to be translated in the file."""
        path = os.path.join(m1.CONTENT, 'terms', 'upgrades.tsv')
        with open(path, encoding='utf-8') as fh:
            lines = fh.read().split('\n')
        head = [l for l in lines[:2]]
        rows = {l.split('\t')[0]: l for l in lines[2:] if l.strip()}
        names = [f["stem"] for f in self.foods] + [sl["name"] for sl in self.slots]
        names += [s["caption"] for s in self.d["stations"] if s.get("caption")]
        names += [s["captionEach"] for s in self.d["stations"] if s.get("captionEach")]
        for n in names:
            if n not in rows: rows[n] = '\t'.join([n] * 9)
        with open(path, 'w', encoding='utf-8', newline='\n') as fh:
            fh.write('\n'.join(head + [rows[k] for k in sorted(rows, key=str.lower)]) + '\n')

    def check(self, levels, goals):
        """The same promises the economy test checks, so a description that breaks them fails here first."""
        lv = self.d["levels"]
        third = lv.get("third", 1.6)
        problems = []
        rows = self.simulate(levels)
        for (L, best, base, good, ups), g in zip(rows, goals):
            three = self.three_stars(g, third)
            if three > good: problems.append(f"level {L + 1}: three stars need {three}, good play earns {good}")
            if L >= 35 and three <= base: problems.append(f"level {L + 1} can be won without upgrades ({three} <= {base})")
            if L >= 35 and three < lv.get("lastLevelsAsk", 0.8) * best: problems.append(f"level {L + 1} asks little: {three} of {best}")
        if self.three_stars(goals[0], third) > 0.6 * rows[0][2]: problems.append("level 1 is not easy")
        for L, customers in enumerate(levels):
            for _, dishes in customers:
                for d in dishes:
                    for c in [x for p in d for x in ([p] if isinstance(p, str) else p)]:
                        if c not in self.food_by_code: problems.append(f"level {L + 1} orders unknown {c}")
        return rows, problems


def build(name):
    with open(os.path.join(HERE, 'maps', name + '.json'), encoding='utf-8') as fh:
        desc = json.load(fh)
    k = Kitchen(desc)
    levels = k.make_levels()
    goals = k.make_goals(levels)
    rows, problems = k.check(levels, goals)
    k.write_tables(levels, goals)
    k.write_sprites()
    k.write_templates()
    k.write_scene()
    k.write_terms()
    m1.customers()
    third = desc["levels"].get("third", 1.6)
    for (L, best, base, good, ups), g in zip(rows, goals):
        print(f"{name} level {L + 1:2d}: customers {len(levels[L]):2d} goal {g:4d} 3* {Kitchen.three_stars(g, third):4d} good {good:4d} base {base:4d} ups {sorted(ups.values())}")
    for p in problems: print(f"{name}: PROBLEM {p}")
    return not problems


if __name__ == '__main__':
    names = sys.argv[1:] or sorted(f[:-5] for f in os.listdir(os.path.join(HERE, 'maps')) if f.endswith('.json'))
    ok = all([build(n) for n in names])
    sys.exit(0 if ok else 1)
