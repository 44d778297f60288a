namespace Tavrin.Goals;

/// <summary>The event carries a total or a level: the goal keeps the highest value seen, up to the required value.</summary>
public class NonIncrementalUpdate : UpdateStrategy
{
    public NonIncrementalUpdate(Achievement achievement) : base(achievement) { }

    protected override void ApplyUpdate(Dictionary<string, int> status)
    {
        int value = EventValue(status);
        if (value < achievement.currentValue) return;
        achievement.currentValue = Math.Min(achievement.requiredValue, value);
    }
}
