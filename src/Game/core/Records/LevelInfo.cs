namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class LevelInfo
{
    public List<CustomerData> CustomerDatas = new();
    public int goalPrice;
    public float secondStarRatio = 1.3f;
    public float thirdStarRatio = 1.6f;
}
