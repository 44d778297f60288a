using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Locks horizontal scrolling of the scroll view on this object while the first-run tour shows its mask.</summary>
public class ScrollControl : Component
{
    public const string FocusMaskPath = "MenuCanvas/FocusMask";

    protected internal override void Start()
    {
        var root = Transform.Root;
        var mask = root.Find(FocusMaskPath) ?? (root.GameObject.Name == MenuSystem.CanvasName ? root.Find("FocusMask") : null);
        if (mask == null || !mask.GameObject.ActiveInHierarchy || SaveManager.GetTutorialDone()) return;
        var scroll = GetComponent<ScrollRect>();
        if (scroll != null) scroll.Horizontal = false;
    }
}
