"""The side games' buttons in the game's one button face: a button given only its colour is drawn rounded, shaded,
on a shadow and pressed when held, at any size, where a stretched box picture lost its corners and its shadow."""

COLOURS = {"MgGreenButton": "#52BE80", "MgOrangeButton": "#F5B041", "MgPurpleButton": "#AF7AC5",
           "MgBlueButton": "#5DADE2", "MgGreyButton": "#95A5A6"}

def face(sprite):
    """The button's image: its colour for a plain coloured button, else its picture."""
    c = {"type": "Image", "raycastTarget": True}
    if sprite in COLOURS: c["color"] = COLOURS[sprite]
    else: c["sprite"] = sprite
    return c
