/*
 * Keeps a lookup from each topping type to the type it becomes, and on every enable asks the game
 * play controller for a pool of each target type.
 */
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>Makes sure the types a plate turns toppings into have pools.</summary>
public class PrefabChangerForLocationHolder : Component
{
    public PrefabLinker[] prefabLinkers = Array.Empty<PrefabLinker>();
    [RuntimeOnly] public Dictionary<FoodTypeData, FoodTypeData> prefabLinkDictionary = new();

    public Dictionary<FoodTypeData, FoodTypeData> PrefabLinkDictionary => prefabLinkDictionary;

    protected internal override void Awake()
    {
        prefabLinkDictionary = new Dictionary<FoodTypeData, FoodTypeData>();
        // Null links are skipped, and of two links with the same convertFrom the later one wins.
        foreach (var link in prefabLinkers)
            if (link != null) prefabLinkDictionary[link.convertFrom] = link.convertTo;
    }

    protected internal override void OnEnable()
    {
        var controller = GamePlayController.Instance;
        // Without a controller no pool is requested.
        if (controller == null) return;
        foreach (var link in prefabLinkers)
            if (link != null) controller.SpawnNewPool(link.convertTo);
    }
}
