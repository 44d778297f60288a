namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class LevelInfoList
{
    public int firstLevelToLastCustomerWaitTimeChange = 10;
    public List<LevelInfo> LevelList = new();

    /// <summary>Copies the level list and the authored waiting-time scale.</summary>
    public void Clone(LevelInfoList source)
    {
        LevelList = new List<LevelInfo>(source.LevelList ?? new());
        firstLevelToLastCustomerWaitTimeChange = source.firstLevelToLastCustomerWaitTimeChange;
    }
}
