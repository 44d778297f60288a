namespace Tavrin.Goals;

/// <summary>How a progress event changes a goal's value. The status is the managers' business, never a strategy's.</summary>
public abstract class UpdateStrategy
{
    public enum Strategy { INCREMENTAL, NONINCREMENTAL }

    protected readonly Achievement achievement;

    protected UpdateStrategy(Achievement achievement) => this.achievement = achievement;

    public static UpdateStrategy Create(Strategy strategy, Achievement achievement) => strategy switch
    {
        Strategy.NONINCREMENTAL => new NonIncrementalUpdate(achievement),
        Strategy.INCREMENTAL => new IncrementalUpdate(achievement),
        _ => throw new ArgumentException("Proper Update Strategy must be provided."),
    };

    /// <summary>Applies the event when it carries the goal's key; other events leave the goal alone.</summary>
    public void Update(Dictionary<string, int> status)
    {
        if (achievement.key != null && status.ContainsKey(achievement.key)) ApplyUpdate(status);
    }

    protected abstract void ApplyUpdate(Dictionary<string, int> status);

    protected int EventValue(Dictionary<string, int> status) => status[achievement.key!];
}
