namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class SlotTypeEntry
{
    public SlotType slotType;
    public string slotName = "";
}
