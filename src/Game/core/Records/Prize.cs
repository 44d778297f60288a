namespace Tavrin.Core;

/// <summary>One slice's prize on the fortune wheel.</summary>
public class Prize
{
    public enum Type { WIN, LOSS }

    public Type type = Type.LOSS;
    public int goldCount;
    public int diamondCount;
    public int ticketCount;
    public int percantageOfChance;
}
