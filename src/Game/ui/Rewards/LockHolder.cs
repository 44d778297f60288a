/*
 * Shows one of three marker children at a time: each state method hands its flags to Show, which
 * finds the markers and switches all three.
 */
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>The state markers of a day card: its children "Lock", "Unlock" and "Done"; a missing one is skipped.</summary>
public class LockHolder : Component
{
    [RuntimeOnly] public GameObject? lockImage, unlockImage, doneImage;

    protected internal override void Awake()
    {
        FindMarkers();
        UnlockTheItem();
    }

    void FindMarkers()
    {
        // A marker already found is kept; one still missing is looked up again at each state
        // change.
        lockImage ??= Transform.Find("Lock")?.GameObject;
        unlockImage ??= Transform.Find("Unlock")?.GameObject;
        doneImage ??= Transform.Find("Done")?.GameObject;
    }

    public void UnlockTheItem() => Show(false, true, false);
    public void LockTheItem() => Show(true, false, false);
    public void SetCompletedTheItem() => Show(false, false, true);

    void Show(bool locked, bool unlocked, bool done)
    {
        // A card may set a state before Awake has run, so the lookup is repeated here.
        FindMarkers();
        SetAsActive(lockImage, locked);
        SetAsActive(unlockImage, unlocked);
        SetAsActive(doneImage, done);
    }

    public static void SetAsActive(GameObject? marker, bool active) => marker?.SetActive(active);
}
