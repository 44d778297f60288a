namespace Tavrin.Goals;

/// <summary>Every event adds its value; the count stops at the required value.</summary>
public class IncrementalUpdate : UpdateStrategy
{
    public IncrementalUpdate(Achievement achievement) : base(achievement) { }

    protected override void ApplyUpdate(Dictionary<string, int> status)
    {
        // In long, so a large amount cannot wrap the count round.
        long sum = (long)achievement.currentValue + EventValue(status);
        achievement.currentValue = (int)Math.Clamp(Math.Min(sum, achievement.requiredValue), int.MinValue, int.MaxValue);
    }
}
