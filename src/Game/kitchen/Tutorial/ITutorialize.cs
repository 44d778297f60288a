using Tavrin.Core;

namespace Tavrin.Kitchen;

/// <summary>A kitchen piece that answers the tutorial's input restriction.</summary>
public interface ITutorialize
{
    void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition);
}
