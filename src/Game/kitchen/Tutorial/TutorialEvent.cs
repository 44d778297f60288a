namespace Tavrin.Kitchen;

/// <summary>What the kitchen tells the level tutorial. The numbers are fixed.</summary>
public enum TutorialEvent
{
    ItemDropped = 0,
    ItemUnlocked = 1,
    ItemBurned = 2,
    DroppedToCustomer = 3,
    TipTaken = 4,
    DroppedToGarbage = 5,
    ContinueClick = 6,
    CellTapped = 7,
    Swiped = 8,
    NewCustomerEntered = 9,
}
