using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

[Serializable]
public class PrefabLinker
{
    public FoodTypeData convertFrom;
    public FoodTypeData convertTo;
}
