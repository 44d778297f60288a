using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;

namespace Tavrin.Tutorial;

/// <summary>How the steps look at the kitchen: what an object holds, its main item, the names of foods and stations.</summary>
public static class TutorialLookup
{
    /// <summary>One world unit of the pointer's moves, in canvas pixels (a tenth of the 720-pixel height).</summary>
    public const float UnitPixels = 72f;

    public static bool Exists(GameObject? g) => g.IsAlive();

    /// <summary>The component on the object or one of its active descendants.</summary>
    public static T? Held<T>(GameObject? g) where T : class => g.IsAlive() ? g!.GetComponentInChildren<T>() : null;

    /// <summary>A station of the kind on the object or below it.</summary>
    public static T? HeldOfKind<T>(GameObject? g, SlotType kind) where T : Cell
    {
        if (!g.IsAlive()) return null;
        foreach (var cell in g!.GetComponentsInChildren<T>())
            if (cell.IsOfKind(kind)) return cell;
        return null;
    }

    public static DragAndDropItem? MainItem(GameObject? g) => g.IsAlive() ? DragAndDropItem.GetMainItem(g) : null;

    public static bool IsAdmitted(GameObject? g) => g != null && GameTutorialManager.tutorializedObjects.Contains(g);

    static DataManager? Data => GamePlayController.Instance?.DataManager;

    /// <summary>The translated name of a food in this map; empty when the map does not list it.</summary>
    public static string FoodName(FoodTypeData food)
    {
        var term = Data?.GetFoodTypeString(food);
        return string.IsNullOrEmpty(term) ? "" : Localization.GetTerm(term);
    }

    /// <summary>The translated name of a station kind in this map; empty when the map does not list it.</summary>
    public static string SlotName(SlotType slot)
    {
        var term = Data?.GetSlotTypeString(slot);
        return string.IsNullOrEmpty(term) ? "" : Localization.GetTerm(term);
    }

    public static Vector3 PositionOf(GameObject g) => g.Transform.Position;
}
