#!/usr/bin/env python3
"""Writes the screens players use with other players: the leaderboard, the social window (profile, invite and
gift tabs), the avatar chooser, the reward popup, the device-or-cloud choice, the Tablemates sign-in, the sign-in link window and their
row templates, into content/templates/. Deterministic: rerun after changing this file.

    python3 tools/players/generate.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
INK = "#2F4858"
PAPER = "#FDF2E9"
GREEN = "#52BE80"
ORANGE = "#E8704A"
BLUE = "#5DADE2"
GOLD = "#F5B041"
SHADE = "#00000099"
FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}


def rect(size, pos=None, amin=None, amax=None, pivot=None):
    r = {}
    if amin is not None:
        r["anchorMin"] = amin
    if amax is not None:
        r["anchorMax"] = amax
    if pivot is not None:
        r["pivot"] = pivot
    r["size"] = size
    if pos is not None:
        r["pos"] = pos
    return r


def obj(name, r=None, comps=None, children=None, active=None):
    o = {"name": name}
    if active is not None:
        o["active"] = active
    if r is not None:
        o["rect"] = r
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def text(value, size, color=INK, bold=False, align="MiddleCenter", term=None, wrap=False, raycast=None, fit=False):
    t = {"type": "Text", "text": value, "fontSize": size, "alignment": align, "color": color}
    if bold:
        t["bold"] = True
    if fit:
        # Longer translations shrink to the box.
        t["bestFit"] = True
        t["minFontSize"] = max(12, size // 2)
    if wrap:
        t["wrap"] = True
    if raycast is not None:
        t["raycastTarget"] = raycast
    comps = [t]
    if term:
        comps.append({"type": "LocalizedText", "term": term})
    return comps


def title(value, size, term):
    """A popup's title on its bar: one line in every language, shrunk to the bar rather than wrapped in it."""
    comps = text(value, size, bold=True, term=term, fit=True)
    comps[0]["wrap"] = False
    return comps


def label(value, size=30, term=None, color="#FFFFFF"):
    return obj("Label", dict(FULL), text(value, size, color, bold=True, term=term, raycast=False, fit=True))


def button(name, value, size, pos, color, comps=(), term=None, font=30, r=None):
    return obj(name, r or rect(size, pos), [{"type": "Image", "color": color}, {"type": "Button"}] + list(comps),
               [label(value, font, term)])


def image(name, size, pos, sprite=None, color=None, comps=(), r=None, active=None):
    img = {"type": "Image"}
    if sprite:
        img["sprite"] = sprite
        img["preserveAspect"] = True
    if color:
        img["color"] = color
    return obj(name, r or rect(size, pos), [img] + list(comps), active=active)


CARD = {"type": "Image", "color": PAPER, "panel": True}


def title_bar(size, pos):
    """The one title bar of every popup, under the card's title."""
    return {"template": "UI/TitleBar", "rect": rect(size, pos)}


def popup(name, window_size, comps, children, kind="PopUpMenu", window_comps=()):
    return obj(name, dict(FULL), [{"type": "CanvasGroup"}, {"type": kind}] + comps, [
        obj("Shade", dict(FULL), [{"type": "Image", "color": SHADE}]),
        obj("Window", rect(window_size), [dict(CARD)] + list(window_comps), children),
    ])


def close_button(pos):
    """The one close button of every popup (it goes back)."""
    return {"template": "UI/CloseButton", "rect": rect([64, 64], pos)}


AVATARS = ["people/chef"] + ["people/customer_%02d" % i for i in range(1, 9)]


def write(path, comment, o):
    full = os.path.join(ROOT, "content", "templates", path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write("// " + comment + " Written by tools/players/generate.py.\n")
        f.write(json.dumps(o, indent=1, ensure_ascii=False))
        f.write("\n")


# ----- leaderboard -----

def leaderboard_row():
    return obj("LeaderBoardPrefab", rect([760, 64]), [{"type": "Image", "color": "#FFFFFF"}], [
        obj("OrderNumberText", rect([90, 60], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[10, 0]),
            text("1", 30, bold=True)),
        image("ProfileImage", [54, 54], None, sprite=AVATARS[0],
              r=rect([54, 54], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[100, 0])),
        obj("UserNameText", rect([380, 60], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[170, 0]),
            text("Player", 28, align="MiddleLeft", term="<none>")),
        image("CoinIcon", [40, 40], None, sprite="Coin",
              r=rect([40, 40], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-160, 0])),
        obj("CoinAmountText", rect([150, 60], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-10, 0]),
            text("0", 28, bold=True, align="MiddleRight")),
    ])


def leaderboard_screen():
    scroll = obj("ScrollRect", rect([800, 470], [0, -40]),
                 [{"type": "Image", "color": "#F6DDCC"},
                  {"type": "ScrollRect", "content": "@LeaderboardScreen/ScrollRect/Viewport/Content",
                   "viewport": "@LeaderboardScreen/ScrollRect/Viewport", "horizontal": False, "movementType": "Clamped"}], [
        obj("Viewport", rect([780, 370], [0, 40]), [{"type": "Image", "color": "#FFFFFF00"}, {"type": "RectMask"}], [
            obj("Content", rect([760, 0], amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 1], pos=[0, 0]),
                [{"type": "GridLayoutGroup", "cellSize": [760, 64], "spacing": [0, 8],
                  "constraint": "FixedColumnCount", "constraintCount": 1}]),
        ]),
        obj("OwnLeaderboardObject", rect([760, 70], [0, -195]), [{"type": "Image", "color": "#F9E79F"}]),
        obj("Empty", rect([700, 80], [0, 60]), text("No one has earned coins in this period yet. Finish a level to get on the board!", 24, wrap=True, term="Leaderboard_Empty"), active=False),
    ])
    return obj("LeaderboardScreen", dict(FULL), [
        {"type": "CanvasGroup"}, {"type": "PopUpMenu"},
        {"type": "LeaderBoardControl", "leaderboardObject": "$Prefabs/LeaderBoardPrefab"},
        {"type": "CountDownTimer", "timerText": "@LeaderboardScreen/PeriodLeft/Time"},
    ], [
        obj("Shade", dict(FULL), [{"type": "Image", "color": SHADE}]),
        obj("Back", rect([860, 660]), [dict(CARD)], [title_bar([836, 76], [0, 290])]),
        obj("Title", rect([600, 60], [0, 290]), title("Leaderboard", 42, "Leaderboard_Title")),
        obj("PeriodLeft", rect([700, 40], [0, 240]), [], [
            # The caption ends where the countdown starts, with a gap: longer translations shrink instead of running into it.
            obj("Caption", rect([330, 40], [-177, 0]), text("Period ends in", 24, align="MiddleRight", term="Leaderboard_PeriodEnds", fit=True)),
            obj("Time", rect([330, 40], [173, 0]), text("", 26, bold=True, align="MiddleLeft", fit=True)),
        ]),
        obj("Hint", rect([760, 30], [0, 205]), text("Coins earned in this period", 20, term="Leaderboard_Hint")),
        scroll,
        close_button([380, 290]),
    ])


def leaderboard_button():
    return obj("LeaderboardButton", rect([200, 64], [300, 200]),
               [{"type": "Image", "color": "#AF7AC5"}, {"type": "Button"}, {"type": "LeaderboardButton"}], [
        label("Leaderboard", 24, "Leaderboard_Button"),
        obj("NoInternetText", rect([420, 40], [-110, -50]),
            text("No connection to the game's servers", 22, color="#000000", bold=True, term="Leaderboard_NoConnection"), active=False),
    ])


# ----- profile and avatars -----

def counter(name, caption, term, sprite, y):
    return obj(name, rect([420, 56], [0, y]), [{"type": "Image", "color": "#FFFFFF"}], [
        image("Icon", [44, 44], None, sprite=sprite, r=rect([44, 44], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[10, 0])),
        obj("Caption", rect([240, 50], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[64, 0]), text(caption, 22, align="MiddleLeft", term=term)),
        obj(name + "Text", rect([110, 50], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-10, 0]), text("0", 26, bold=True, align="MiddleRight")),
    ])


def profile_tab():
    return obj("ProfileMenu", dict(FULL), [{"type": "SocialFriendTab", "menuType": "Profile"}], [
                obj("Image", rect([170, 170], [-260, 40]), [{"type": "Image", "color": "#F6DDCC"}, {"type": "Button"}], [
                    image("ProfilePicture", [150, 150], [0, 0], sprite=AVATARS[0]),
                    obj("Change", rect([170, 34], [0, -105]), text("Change", 22, bold=True, term="Profile_ChangeAvatar")),
                ]),
                obj("UserNameText", rect([300, 50], [-260, -150]), text("", 28, bold=True)),
                obj("ProfileInfo", rect([440, 300], [160, 20]), [], [
                    obj("UserInfo", dict(FULL), [], [
                        counter("TotalEarn", "Coins earned", "Profile_TotalEarn", "Coin", 105),
                        counter("TotalOrder", "Orders served", "Profile_TotalOrder", "food/burger", 35),
                        counter("TotalEgg", "Eggs collected", "Profile_TotalEgg", "food/egg", -35),
                        counter("TotalHappyCustomer", "Happy customers", "Profile_TotalHappy", "people/mood_happy", -105),
                    ]),
                ]),
                social_media_row(),
    ])


def social_media_row():
    base = "@ProfileInviteAndGift/Panel/ProfileMenu/SocialMediaMenu/"
    items = [("PhotosButton", "Photos", "Social_Photos", "#C0392B"), ("CommunityButton", "Community", "Social_Community", "#2E86C1"),
             ("NewsButton", "News", "Social_News", "#17A589"), ("VideosButton", "Videos", "Social_Videos", "#CB4335")]
    return obj("SocialMediaMenu", rect([1000, 70], [0, -205]),
               [{"type": "SocialMediaMenu", "instagramButton": base + "PhotosButton", "facebookButton": base + "CommunityButton",
                 "twitterButton": base + "NewsButton", "youtubeButton": base + "VideosButton"}],
               [obj("Caption", rect([260, 60], [-380, 0]), text("Follow Tavrin", 26, bold=True, term="Social_Follow"))]
               + [button(n, v, [170, 56], [-150 + i * 185, 0], c, [], term=t, font=22) for i, (n, v, t, c) in enumerate(items)])


def avatar_button():
    return obj("AvatarButton", rect([110, 110]), [{"type": "Image", "color": "#FFFFFF"}, {"type": "Button"}], [
        image("Picture", [96, 96], [0, 0], sprite=AVATARS[0], comps=()),
        image("LockIcon", [36, 36], [36, -36], sprite="icons/lock"),
    ])


def avatars_popup():
    return obj("Avatars", dict(FULL), [
        {"type": "CanvasGroup"}, {"type": "PopUpMenu"},
        {"type": "AvatarScreenControl", "avatarsBody": AVATARS, "avatarObject": "$Prefabs/AvatarButton",
         "buttonListManager": "@Avatars/Window/Grid"},
    ], [
        obj("Shade", dict(FULL), [{"type": "Image", "color": SHADE}]),
        obj("Window", rect([680, 460]), [dict(CARD)], [title_bar([656, 72], [0, 182]),
            obj("Title", rect([500, 60], [0, 180]), title("Choose your avatar", 36, "Profile_ChooseAvatar")),
            close_button([288, 182]),
            obj("Grid", rect([620, 250], [0, -10]), [{"type": "GridLayoutGroup", "cellSize": [110, 110], "spacing": [14, 14],
                                                     "constraint": "FixedColumnCount", "constraintCount": 5}]),
            button("OkButton", "OK", [200, 64], [0, -180], GREEN, [{"type": "NavigateButton", "action": "GoBack"}], term="Menu_OK"),
        ]),
    ])


# ----- the social window -----

def tab_toggle(name, caption, term, kind, x):
    return obj(name, rect([220, 64], [x, 0]),
               [{"type": "Image", "color": "#D5D8DC"},
                {"type": "Toggle", "graphic": "@ProfileInviteAndGift/ButtonHolder/%s/On" % name, "group": "@ProfileInviteAndGift/ButtonHolder"},
                {"type": "SocialFriendTabToggleButton", "menuType": kind}], [
        obj("On", dict(FULL), [{"type": "Image", "color": GOLD, "raycastTarget": False}]),
        obj("Label", dict(FULL), text(caption, 26, bold=True, term=term, raycast=False)),
    ])


def social_window(extra_tabs):
    return obj("ProfileInviteAndGift", dict(FULL), [
        {"type": "CanvasGroup"}, {"type": "MenuScreen"},
        {"type": "SocialFriendMenuManager"},
        {"type": "ProfileSetup", "avatars": AVATARS, "profilePic": "@ProfileInviteAndGift/Panel/ProfileMenu/Image/ProfilePicture"},
    ] + social_window_components(), [
        obj("Background", dict(FULL), [{"type": "Image", "color": "#BFE3F2"}]),
        obj("Panel", rect([1100, 520], [0, -60]), [dict(CARD)], [profile_tab()] + extra_tabs),
        obj("ButtonHolder", rect([700, 64], [0, 240]), [{"type": "ToggleGroup"}], [
            tab_toggle("ProfileTabButton", "Profile", "Social_TabProfile", "Profile", -230),
            tab_toggle("InviteTabButton", "Invite", "Social_TabInvite", "Invite", 0),
            gift_tab_toggle(),
        ]),
        button("BackButton", "Back", [180, 64], [-520, 240], ORANGE, [{"type": "NavigateButton", "action": "GoBack"}], term="Social_Back"),
    ])


def gift_tab_toggle():
    t = tab_toggle("GiftTabButton", "Gifts", "Social_TabGift", "Gift", 230)
    t["children"].append(obj("NotificationParentObjectforTab", rect([40, 40], [100, 26]),
                             [{"type": "Image", "color": "#E74C3C"}],
                             [obj("Count", dict(FULL), text("0", 22, color="#FFFFFF", bold=True, raycast=False))], active=False))
    return t


def social_window_components():
    root = "@ProfileInviteAndGift/Panel"
    return [
        {"type": "FriendList", "friendButton": "$Prefabs/FriendRow", "rewardRowPanel": root + "/GiftMenu/Friends/Scroll/Viewport/Content",
         "noFriendsArea": root + "/GiftMenu/Friends/NoFriends"},
        {"type": "InviteMenu", "rewardRow": "$Prefabs/RewardRow", "rewardContainer": root + "/GiftMenu/Gifts/Scroll/Viewport/Content",
         "noFriendRewardArea": root + "/GiftMenu/Gifts/NoGifts", "coinArea": root + "/InviteMenu/Header/CoinArea",
         "diamondArea": root + "/InviteMenu/Header/DiamondArea", "diamondText": root + "/InviteMenu/Header/DiamondArea/Amount",
         "sharedLinkText": root + "/InviteMenu/SharedLink"},
    ]


def list_column(name, title, term, x, path):
    return obj(name, rect([500, 470], [x, -10]), [{"type": "Image", "color": "#F6DDCC"}], [
        obj("Title", rect([480, 44], [0, 205]), text(title, 28, bold=True, term=term)),
        obj("Scroll", rect([480, 400], [0, -30]),
            [{"type": "Image", "color": "#FFFFFF00"},
             {"type": "ScrollRect", "content": path + "/Scroll/Viewport/Content", "viewport": path + "/Scroll/Viewport",
              "horizontal": False, "movementType": "Clamped"}], [
            obj("Viewport", dict(FULL), [{"type": "Image", "color": "#FFFFFF00"}, {"type": "RectMask"}], [
                obj("Content", rect([470, 0], amin=[0.5, 1], amax=[0.5, 1], pivot=[0.5, 1], pos=[0, 0]),
                    [{"type": "GridLayoutGroup", "cellSize": [470, 76], "spacing": [0, 10],
                      "constraint": "FixedColumnCount", "constraintCount": 1}]),
            ]),
        ]),
    ])


def gift_tab():
    base = "@ProfileInviteAndGift/Panel/GiftMenu"
    gifts = list_column("Gifts", "Gifts for you", "Gifts_Received", 265, base + "/Gifts")
    gifts["children"].append(obj("NoGifts", rect([460, 120], [0, 0]),
                                 text("No gifts yet. Friends who play can send you one every day.", 24, wrap=True, term="Gifts_None")))
    friends = list_column("Friends", "Friends who play", "Friends_Title", -265, base + "/Friends")
    friends["children"].append(obj("NoFriends", rect([460, 120], [0, 0]),
                                   text("None of your friends plays yet. Invite them from the invite tab!", 24, wrap=True, term="Friends_None")))
    return obj("GiftMenu", dict(FULL), [{"type": "SocialFriendTab", "menuType": "Gift"}], [
        friends,
        gifts,
    ])


def invite_page():
    return obj("InviteMenu", dict(FULL), [{"type": "SocialFriendTab", "menuType": "Invite"}], [
        obj("Heading", rect([900, 60], [0, 170]), text("Invite your friends", 40, bold=True, term="Invite_Heading")),
        obj("Explain", rect([860, 100], [0, 90]),
            text("Share your link. When a friend starts playing with it, you both get a gift.", 26, wrap=True, term="Invite_Explain")),
        obj("Header", rect([300, 70], [0, 0]), [], [
            obj("CoinArea", dict(FULL), [], [image("Icon", [56, 56], [-50, 0], sprite="Coin"),
                                            obj("Amount", rect([140, 60], [40, 0]), text("+0", 40, bold=True))], active=False),
            obj("DiamondArea", dict(FULL), [], [image("Icon", [56, 56], [-50, 0], sprite="icons/gem"),
                                               obj("Amount", rect([140, 60], [40, 0]), text("+5", 40, bold=True))]),
        ]),
        button("InviteButton", "Share my link", [320, 76], [0, -100], GREEN, [{"type": "InviteFriendsButton"}], term="Invite_Button"),
        obj("SharedLink", rect([960, 80], [0, -190]), text("", 22, wrap=True), active=False),
    ])


def invite_tab():
    return [invite_page(), gift_tab()]


def friend_row():
    return obj("FriendRow", rect([470, 76]),
               [{"type": "Image", "color": "#FFFFFF"},
                {"type": "FriendUIButton", "username": "@FriendRow/Name", "xpLevel": "@FriendRow/Level/Text",
                 "giftButton": "@FriendRow/GiftButton", "countDownTimer": "@FriendRow/Countdown"}], [
        obj("Level", rect([56, 56], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[10, 0]), [{"type": "Image", "color": "#F1C40F"}],
            [obj("Text", dict(FULL), text("1", 26, bold=True))]),
        obj("Name", rect([220, 60], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[76, 0]), text("Friend", 24, align="MiddleLeft", term="<none>")),
        obj("GiftButton", rect([150, 56], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-10, 0]),
            [{"type": "Image", "color": GREEN}, {"type": "Button"}, {"type": "GiftSystem"}],
            [label("Send gift", 22, "Friends_SendGift")]),
        obj("Countdown", rect([150, 24], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-10, -28]),
            [{"type": "CountDownTimer", "timerText": "@FriendRow/Countdown/Text"}],
            [obj("Text", dict(FULL), text("", 18, bold=True))], active=False),
    ])


def reward_row():
    return obj("RewardRow", rect([470, 76]),
               [{"type": "Image", "color": "#FFFFFF"},
                {"type": "RewardRow", "giftArea": "@RewardRow/GiftArea", "rewardText": "@RewardRow/GiftArea/Message",
                 "rewardButton": "@RewardRow/GiftArea/ClaimButton", "amountText": "@RewardRow/GiftArea/Amount",
                 "currencyIcon": "@RewardRow/GiftArea/Icon"}], [
        obj("GiftArea", dict(FULL), [], [
            obj("Message", rect([210, 70], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[10, 0]), text("", 20, wrap=True, align="MiddleLeft")),
            image("Icon", [36, 36], None, sprite="Coin", r=rect([36, 36], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-200, 0])),
            obj("Amount", rect([70, 50], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-126, 0]), text("+0", 24, bold=True, align="MiddleLeft")),
            obj("ClaimButton", rect([110, 56], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-10, 0]),
                [{"type": "Image", "color": GOLD}, {"type": "Button"}], [label("Claim", 24, "Gifts_Claim")]),
        ], active=False),
    ])


def reward_popup():
    area = lambda name, sprite, active: obj(name, rect([300, 90], [0, 0]), [], [
        image("Icon", [72, 72], [-70, 0], sprite=sprite),
        obj("Amount", rect([180, 80], [50, 0]), text("", 48, bold=True, align="MiddleLeft")),
    ], active=active)
    return obj("RewardPopupMenu", dict(FULL), [
        {"type": "CanvasGroup"},
        {"type": "RewardPopup", "currencyTextArray": ["@RewardPopupMenu/Window/CoinArea/Amount", "@RewardPopupMenu/Window/DiamondArea/Amount"]},
    ], [
        obj("Shade", dict(FULL), [{"type": "Image", "color": SHADE}]),
        obj("Window", rect([520, 320]), [dict(CARD)], [
            title_bar([496, 72], [0, 114]),
            obj("Title", rect([380, 60], [0, 114]), title("You got a gift!", 36, "Gifts_Got")),
            close_button([216, 114]),
            area("CoinArea", "Coin", True),
            area("DiamondArea", "icons/gem", False),
            button("OkButton", "OK", [200, 64], [0, -110], GREEN, [{"type": "NavigateButton", "action": "GoBack"}], term="Menu_OK"),
        ]),
    ])


# ----- the device-or-cloud choice and the sign-in cover -----

def progress_column(name, title, term, x, color, prefix):
    root = "@RemoteDiff/Window/" + name
    rows = []
    for i, (key, caption, cterm, sprite) in enumerate([
            ("ExpLevel", "Level", "RemoteDiff_Level", None), ("ExpPoint", "Experience", "RemoteDiff_Experience", None),
            ("Coin", "Coins", "RemoteDiff_Coins", "Coin"), ("Diamond", "Diamonds", "RemoteDiff_Diamonds", "icons/gem")]):
        rows.append(obj(key, rect([340, 50], [0, 90 - i * 58]), [{"type": "Image", "color": "#FFFFFF"}], [
            obj("Caption", rect([200, 46], amin=[0, 0.5], amax=[0, 0.5], pivot=[0, 0.5], pos=[12, 0]), text(caption, 22, align="MiddleLeft", term=cterm)),
            obj("Value", rect([140, 46], amin=[1, 0.5], amax=[1, 0.5], pivot=[1, 0.5], pos=[-12, 0]), text("0", 26, bold=True, align="MiddleRight")),
        ]))
    return obj(name, rect([380, 400], [x, -10]), [{"type": "Image", "color": "#F6DDCC"}], [
        obj("Title", rect([360, 50], [0, 165]), text(title, 30, bold=True, term=term)),
    ] + rows + [
        button("Button", "Keep this", [300, 64], [0, -155], color, [], term=prefix + "_Choose"),
    ])


def remote_diff():
    w = "@RemoteDiff/Window"
    comp = {"type": "RemoteDiffMenu", "BackButtonEnabled": False,
            "LocalButton": w + "/Device/Button", "RemoteButton": w + "/Cloud/Button",
            "ConfirmButton": w + "/ConfirmWindow/YesButton", "CancelButton": w + "/ConfirmWindow/NoButton",
            "ConfirmWindow": w + "/ConfirmWindow", "LocalQuestion": w + "/ConfirmWindow/LocalQuestion",
            "RemoteQuestion": w + "/ConfirmWindow/RemoteQuestion"}
    for side, col in (("Local", "Device"), ("Remote", "Cloud")):
        for key in ("ExpLevel", "ExpPoint", "Coin", "Diamond"):
            comp[side + key] = "%s/%s/%s/Value" % (w, col, key)
    return obj("RemoteDiff", dict(FULL), [{"type": "CanvasGroup"}, comp], [
        obj("Shade", dict(FULL), [{"type": "Image", "color": "#1B2A33E6"}]),
        obj("Window", rect([900, 560]), [dict(CARD)], [
            title_bar([876, 64], [0, 240]),
            obj("Title", rect([860, 50], [0, 240]), title("Which progress do you want to keep?", 32, "RemoteDiff_Title")),
            obj("Explain", rect([860, 40], [0, 200]), text("This account has progress from another device.", 22, term="RemoteDiff_Explain")),
            progress_column("Device", "On this device", "RemoteDiff_Device", -205, BLUE, "RemoteDiff_Device"),
            progress_column("Cloud", "Saved online", "RemoteDiff_Cloud", 205, GREEN, "RemoteDiff_Cloud"),
            obj("ConfirmWindow", dict(FULL), [{"type": "Image", "color": "#FDF2E9F5"}], [
                obj("LocalQuestion", rect([800, 120], [0, 60]),
                    text("Keep the progress on this device? The progress saved online will be replaced.", 28, bold=True, wrap=True, term="RemoteDiff_ConfirmDevice")),
                obj("RemoteQuestion", rect([800, 120], [0, 60]),
                    text("Take the progress saved online? The progress on this device will be replaced.", 28, bold=True, wrap=True, term="RemoteDiff_ConfirmCloud")),
                button("YesButton", "Yes", [200, 70], [-120, -90], GREEN, [], term="Settings_Yes"),
                button("NoButton", "Back", [200, 70], [120, -90], ORANGE, [], term="Social_Back"),
            ], active=False),
        ]),
    ])


def sign_in_cover():
    return obj("SignInCover", dict(FULL), [{"type": "Image", "color": "#1B2A33CC"}], [
        obj("Text", rect([800, 60]), text("Signing in...", 36, color="#FFFFFF", bold=True, term="SignIn_Busy")),
    ], active=False)


def entry_field(name, hint, term, y, masked=False):
    path = "@TablematesSignIn/Window/" + name
    field = {"type": "InputField", "characterLimit": 64, "textComponent": path + "/Text", "placeholder": path + "/Hint"}
    if masked:
        field["masked"] = True
    return obj(name, rect([480, 64], [0, y]), [{"type": "Image", "color": "#FFFFFF"}, field], [
        obj("Text", rect([450, 60]), text("", 28, align="MiddleLeft", term="<none>", raycast=False)),
        obj("Hint", rect([450, 60]), text(hint, 26, color="#9AA5AB", align="MiddleLeft", term=term, raycast=False, fit=True)),
    ])


def tablemates_sign_in():
    # Above the sign-in cover: the cover shows while the answer is awaited, the screen stays on top of it.
    screen = {"type": "TablematesSignInScreen",
                  "nameField": "@TablematesSignIn/Window/NameField", "passwordField": "@TablematesSignIn/Window/PasswordField",
                  "errorText": "@TablematesSignIn/Window/Error", "busyText": "@TablematesSignIn/Window/Busy",
                  "signInButton": "@TablematesSignIn/Window/SignInButton", "signUpButton": "@TablematesSignIn/Window/SignUpButton",
                  "deviceAccountButton": "@TablematesSignIn/Window/DeviceAccountButton",
                  "closeButton": "@TablematesSignIn/Window/CloseButton"}
    # Not a menu screen: the sign-in gate has no menu system, and the screen answers a login wherever it runs.
    return obj("TablematesSignIn", dict(FULL), [screen], [
        obj("Shade", dict(FULL), [{"type": "Image", "color": SHADE}]),
        obj("Window", rect([640, 520]), [dict(CARD)], [
        title_bar([616, 76], [0, 220]),
        obj("Title", rect([480, 60], [0, 220]), title("Tablemates", 40, "Tablemates_Title")),
        obj("Hint", rect([580, 60], [0, 150]), text("Your name and password bring your progress to any device.", 22, wrap=True, term="Tablemates_Hint", fit=True)),
        entry_field("NameField", "Your name", "Tablemates_NameHint", 80),
        entry_field("PasswordField", "Password (8 characters or more)", "Tablemates_PasswordHint", 0, masked=True),
        obj("Error", rect([580, 56], [0, -66]), text("", 22, color="#C0392B", bold=True, wrap=True, term="<none>", fit=True)),
        obj("Busy", rect([580, 56], [0, -66]), text("Signing in...", 24, bold=True, term="SignIn_Busy"), active=False),
        button("SignInButton", "Sign in", [250, 72], [-135, -140], GREEN, [], term="Tablemates_SignIn", font=28),
        button("SignUpButton", "New account", [250, 72], [135, -140], BLUE, [], term="Tablemates_SignUp", font=28),
        button("DeviceAccountButton", "Use this device's account", [520, 60], [0, -218], "#95A5A6", [], term="Tablemates_DeviceAccount", font=24),
        # The one close button's look; the screen itself answers it (it also runs where no menu goes back).
        obj("CloseButton", rect([60, 60], [264, 220]), [{"type": "Image", "color": ORANGE}, {"type": "Button"}],
            [obj("Label", dict(FULL), [{"type": "Image", "sprite": "ui/close", "preserveAspect": True, "raycastTarget": False}])]),
        ]),
    ], active=False)


def rate_popup():
    return obj("RateUsPopupMenu", dict(FULL), [{"type": "CanvasGroup"}, {"type": "RateUsPopupMenu"}], [
        obj("Shade", dict(FULL), [{"type": "Image", "color": SHADE}]),
        obj("Window", rect([600, 340]), [dict(CARD)], [
            title_bar([576, 72], [0, 122]),
            image("Stars", [200, 60], [0, 122], sprite="icons/star"),
            close_button([256, 122]),
            obj("Question", rect([540, 110], [0, 10]), text("Enjoying Tavrin? Tell others what you think on the game's page.", 28, bold=True, wrap=True, term="RateUs_Question")),
            button("RateButton", "Rate Tavrin", [240, 70], [-130, -110], GREEN, [{"type": "RateTheAppButton"}], term="RateUs_Rate"),
            button("LaterButton", "Later", [200, 70], [140, -110], ORANGE, [{"type": "NavigateButton", "action": "GoBack"}], term="RateUs_Later"),
        ]),
    ])


def main():
    write("Prefabs/LeaderBoardPrefab", "One row of the leaderboard: place, avatar, name, coins.", leaderboard_row())
    write("UI/LeaderboardScreen", "The leaderboard popup: the period's best, the own row and the period's countdown.", leaderboard_screen())
    write("UI/LeaderboardButton", "The main menu's leaderboard button, with its no-connection line.", leaderboard_button())
    write("Prefabs/AvatarButton", "One avatar of the avatar chooser.", avatar_button())
    write("UI/Avatars", "The avatar chooser popup.", avatars_popup())
    write("UI/ProfileInviteAndGift", "The social window: profile, invite and gift tabs.", social_window(invite_tab()))
    write("Prefabs/FriendRow", "One friend who plays, with the daily gift button and its countdown.", friend_row())
    write("Prefabs/RewardRow", "One received gift with its reward and claim button.", reward_row())
    write("UI/RewardPopupMenu", "The popup that counts a claimed gift's reward up.", reward_popup())
    write("UI/RemoteDiff", "The choice between the device's progress and the cloud's, with its confirmation.", remote_diff())
    write("UI/TablematesSignIn", "The Tablemates sign-in and sign-up screen: a name, a masked password and the answer's error.", tablemates_sign_in())
    write("UI/SignInCover", "The cover shown while a sign-in runs.", sign_in_cover())
    write("UI/RateUsPopupMenu", "The rating prompt's popup.", rate_popup())


if __name__ == "__main__":
    main()
