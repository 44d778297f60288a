/*
 * Sets the title once, on Start, from the running map's name term, or map 1's without a
 * controller; a LocalizedText gets the term, a plain Text the looked-up string.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>A map scene's title: the restaurant's name in the current language.</summary>
public class MapNameTitle : Component
{
    protected internal override void Start()
    {
        var mapID = GamePlayController.Instance?.mapID ?? 1;
        if (GetComponent<LocalizedText>() is { } localized) localized.Term = ContentTables.MapNameTerm(mapID);
        else if (GetComponent<Text>() is { } text) text.Value = Platform.Localization.GetTerm(ContentTables.MapNameTerm(mapID));
    }
}
