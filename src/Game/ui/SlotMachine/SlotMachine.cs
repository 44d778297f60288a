using Tavrin.Goals;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>
/// A three-reel slot machine animation started from a button. Every reel lands with the same symbol on the
/// middle line. It takes nothing, pays nothing and saves nothing. Each start draws from a pool of symbol
/// indices that shrinks, so after enough starts every reel shows the first symbol.
/// </summary>
public class SlotMachine : Component
{
    public const float DefaultTime = 3f;
    public const int DefaultSteps = 7;

    public SlotBox[] slotBoxes = Array.Empty<SlotBox>();
    [RuntimeOnly] public SlotBar[] slotArray = Array.Empty<SlotBar>();
    [RuntimeOnly] public float totalPrize;
    [RuntimeOnly] public List<int> valueList = new();
    readonly List<int> draws = new();

    protected internal override void Awake() => slotArray = GetComponentsInChildren<SlotBar>(true);

    protected internal override void Start()
    {
        totalPrize = slotBoxes.Sum(b => (float)b.percentage);
        valueList = Enumerable.Range(0, slotBoxes.Length).ToList();
    }

    /// <summary>The start button's entry point.</summary>
    public void StartTheSlotMachine() => StarSlotMachine(DefaultTime, DefaultSteps);

    /// <summary>Kept for scene bindings that pass a time and a step count; it does nothing.</summary>
    public void StartTheSlotMachine(float time, int stepCount) { }

    public void StarSlotMachine(float time, int stepCount)
    {
        CreateRandomList(3, draws);
        int middle = draws[1];
        for (int i = 0; i < slotArray.Length; i++)
        {
            CreateRandomList(3, draws);
            if (i == 1) RemoveList(draws);
            slotArray[i].StartRotatingTheBar(time, stepCount * (i + 1), slotBoxes, new[] { draws[0], middle, draws[1] });
        }
    }

    public void CreateRandomList(int size, List<int> list)
    {
        list.Clear();
        for (int i = 0; i < size; i++) list.Add(valueList.Count == 0 ? 0 : GoalServices.Random.Next(0, valueList.Count));
    }

    public void RemoveList(List<int> list) => valueList = valueList.Where(v => !list.Contains(v)).ToList();
}
