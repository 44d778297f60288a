"""The side games' and menus' buttons in the game's one button face: a button given only its colour is drawn rounded, shaded,
on a shadow and pressed when held, at any size, where a stretched box picture lost its corners and its shadow."""

COLOURS = {"MgGreenButton": "#52BE80", "MgOrangeButton": "#F5B041", "MgPurpleButton": "#AF7AC5",
           "MgBlueButton": "#5DADE2", "MgGreyButton": "#95A5A6"}

def face(sprite, colours=COLOURS):
    """The button's image: its colour for a plain coloured button, else its picture."""
    c = {"type": "Image", "raycastTarget": True}
    if sprite in colours: c["color"] = colours[sprite]
    else: c["sprite"] = sprite
    return c
