namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class SlotTypeMap
{
    public SlotTypeEntry[] slotTypeEntries = Array.Empty<SlotTypeEntry>();

    public void Clone(SlotTypeMap source) => slotTypeEntries = (SlotTypeEntry[])(source.slotTypeEntries ?? Array.Empty<SlotTypeEntry>()).Clone();
}
