/*
 * Pairs a food type with the type it is converted to.
 */
using Tavrin.Core;

namespace Tavrin.Kitchen;

[Serializable]
public class PrefabLinker
{
    public FoodTypeData convertFrom;
    public FoodTypeData convertTo;
}
