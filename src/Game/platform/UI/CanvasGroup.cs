namespace Tavrin.Platform.UI;

/// <summary>
/// Controls a subtree as one: its alpha multiplies every graphic below (nested groups multiply too),
/// interactable false makes the buttons below ignore input, and blocks-raycasts false makes the whole
/// subtree transparent to pointer hits.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Editable] float alpha = 1f;
    [Editable] bool interactable = true;
    [Editable] bool blocksRaycasts = true;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set { blocksRaycasts = value; GameObject.structureVersion++; } }

    /// <summary>Whether every enabled group at or above the object lets input through to its buttons.</summary>
    public static bool AllowsInteraction(GameObject g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup cg && cg.Enabled && !cg.interactable) return false;
        }
        return true;
    }
}
