using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Alpha and opacity of everything drawn below an object.</summary>
public static class OpacitySetter
{
    /// <summary>Every image below (inactive ones too) and every text on an active object below keep their colour with this alpha.</summary>
    public static void SetAlphaInChildren(GameObject parent, float alpha)
    {
        foreach (var image in parent.GetComponentsInChildren<Image>(true)) image.Color = image.Color.WithAlpha(alpha);
        foreach (var text in parent.GetComponentsInChildren<Text>()) text.Color = text.Color.WithAlpha(alpha);
    }

    /// <summary>Turns a button on or off, and everything drawn under it to the alpha of its normal or disabled colour.</summary>
    public static void SetInteractable(Button? button, bool on)
    {
        if (button == null) return;
        button.Interactable = on;
        SetAlphaInChildren(button.GameObject, on ? button.NormalColor.A : button.DisabledColor.A);
    }

    /// <summary>
    /// White at the given opacity for every image below but the first found (the object's own), inactive ones
    /// included, and for every text on an active object below.
    /// </summary>
    public static void SetOpacity(Transform transform, float opacity)
    {
        var colour = new Color(1f, 1f, 1f, opacity);
        var images = transform.GetComponentsInChildren<Image>(true);
        for (var i = 1; i < images.Length; i++) images[i].Color = colour;
        foreach (var text in transform.GetComponentsInChildren<Text>()) text.Color = colour;
    }
}
