/*
 * Keeps one object of an array active by switching all of them off and then the chosen one on.
 * Index 0 is the resting object; the short animation shows index 1 for 0.3 s and then returns to
 * it.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Shows one of a set of objects at a time.</summary>
public class SpriteChanger : Component
{
    public GameObject[]? childObjects;

    protected internal override void Start() => ActivateTheObject(0);

    public void ActivateTheObject(int index)
    {
        // An index out of range changes nothing, so the object on show stays.
        if (childObjects == null || index < 0 || index >= childObjects.Length) return;
        foreach (var o in childObjects) o?.SetActive(false);
        childObjects[index]?.SetActive(true);
    }

    public void StartTheAnim() => StartRoutine(nameof(SpriteChangeAnim));

    public void DeactivateTheObjects()
    {
        if (childObjects == null) return;
        foreach (var o in childObjects) o?.SetActive(false);
    }

    IEnumerator SpriteChangeAnim()
    {
        ActivateTheObject(1);
        yield return Wait.Seconds(0.3f);
        ActivateTheObject(0);
    }
}
