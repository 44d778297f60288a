namespace Tavrin.Core;

// Value names are saved as upgrade names: never rename or reorder them.
public enum InteriorItemType
{
    None,
    CustomerTime_0, CustomerTime_1, CustomerTime_2, CustomerTime_3, CustomerTime_4,
    LevelTime_0, LevelTime_1, LevelTime_2, LevelTime_3, LevelTime_4,
    TipAmount_0, TipAmount_1, TipAmount_2, TipAmount_3, TipAmount_4,
}
