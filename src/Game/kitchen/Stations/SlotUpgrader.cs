using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A station group: opens as many of its machines as the station kind's upgrade level allows (the last ones
/// first) and hands the level's preparation time to its timed stations.
/// </summary>
public class SlotUpgrader : Component
{
    public const string LockChildMarker = "Lock";

    public SlotType slotType;
    [RuntimeOnly] public Slot[] machineList = Array.Empty<Slot>();
    public Sprite? slotSprite;
    public bool isSlotUpgradesDifferently;
    [RuntimeOnly] public int itemPreparationTime;
    [RuntimeOnly] public int tempSlotCount;
    [RuntimeOnly] public int prevSlotCount = 100;
    [RuntimeOnly] public DragAndDropCell[] cellList = Array.Empty<DragAndDropCell>();

    bool machinesListed;

    public int ItemPreparationTime => itemPreparationTime;
    public DragAndDropCell[] CellList => cellList;

    protected internal override void Awake() => cellList = GameObject.GetComponentsInChildren<DragAndDropCell>(true);

    protected internal override void Start()
    {
        if (machinesListed) return;
        machinesListed = true;
        machineList = GameObject.GetComponentsInChildren<Slot>();
        prevSlotCount = 100;
        if (isSlotUpgradesDifferently) UpdateDataValues();
        else ArrangeMachineActivations();
    }

    /// <summary>Reads the open-machine count and preparation time of the kind's current level.</summary>
    public void UpdateDataValues()
    {
        var data = GamePlayController.Instance?.DataManager;
        int level = data?.UpgradeLevelOf(slotType.ToString()) ?? 0;
        if (level <= 0) return;
        var rows = data!.SlotInfoList?.SlotInfos;
        if (rows == null)
        {
            Log.Error("SlotUpgrader: There is a problem with ItemInfoList Data");
            return;
        }
        foreach (var row in rows)
        {
            if (row == null || row.SlotType != slotType) continue;
            // A level beyond the authored lists is a content error: leave the group as it is.
            if (level - 1 >= row.FirstDetail.Count || level - 1 >= row.SecondDetail.Count)
            {
                Log.Error("SlotUpgrader: No numbers for level " + level + " of " + slotType);
                return;
            }
            tempSlotCount = row.FirstDetail[level - 1];
            itemPreparationTime = row.SecondDetail[level - 1];
            return;
        }
    }

    /// <summary>Opens the machines of the current level and sets the group's preparation times.</summary>
    public void ArrangeMachineActivations()
    {
        if (!machinesListed && machineList.Length == 0) machineList = GameObject.GetComponentsInChildren<Slot>();
        UpdateDataValues();
        if (tempSlotCount <= 0)
        {
            Log.Error("SlotUpgrader: There is a problem with prefabName in UpgradeInfo: " + slotType);
        }
        else
        {
            int n = machineList.Length;
            for (int i = 0; i < n; i++)
            {
                var machine = machineList[i];
                if (!machine.IsAlive()) continue;
                bool locked = i < n - tempSlotCount;
                ShowLockChildren(machine.GameObject, locked);
                if (!locked && i < n - prevSlotCount)
                {
                    var hub = ParticleManager.Instance;
                    hub?.CreateInGameAnimation(hub.StarShineParticle, machine.Transform.Position);
                }
            }
            prevSlotCount = tempSlotCount;
        }
        cellList = GameObject.GetComponentsInChildren<DragAndDropCell>(true);
        if (tempSlotCount <= 0) return;
        foreach (var cell in cellList)
            if (cell is PreparedItemCell prepared) prepared.SetPreperationTimeIndex(itemPreparationTime);
    }

    /// <summary>Shows exactly the "Lock" children (locked) or exactly the others (open).</summary>
    public static void ShowLockChildren(GameObject machine, bool locked)
    {
        var t = machine.Transform;
        for (int c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c).GameObject;
            bool isLock = child.Name.Contains(LockChildMarker, StringComparison.Ordinal);
            child.SetActive(locked ? isLock : !isLock);
        }
    }
}
