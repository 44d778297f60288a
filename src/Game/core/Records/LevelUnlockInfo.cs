namespace Tavrin.Core;

/// <summary>Saved best stars and play counts of each level of one map.</summary>
public class LevelUnlockInfo
{
    public int[] LevelStars;
    public int[] PlayCountForStar;

    public LevelUnlockInfo() : this(40) { }

    public LevelUnlockInfo(int levelCount)
    {
        LevelStars = new int[levelCount];
        PlayCountForStar = new int[levelCount];
    }
}
