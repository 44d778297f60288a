namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class SlotInfoList
{
    public List<SlotInfo> SlotInfos = new();

    public void Clone(SlotInfoList source) => SlotInfos = new List<SlotInfo>(source.SlotInfos ?? new());
}
