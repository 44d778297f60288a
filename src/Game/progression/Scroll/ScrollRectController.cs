/*
 * Moves a scroll view in two ways: the SnapTo methods shift the content so that a child comes into
 * place, and the SnapToIndex methods set the scroll bar's value. Awake finds the parts, and each
 * method returns early if the part it needs is missing. The animated versions are coroutines, so
 * they move nothing unless started as routines.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>Scrolls a scroll view to a child, or by index through its scroll bar, at once or over half a second.</summary>
public class ScrollRectController : Component
{
    public const float AnimSeconds = 0.5f;

    [RuntimeOnly] public ScrollRect? scrollRect;
    [RuntimeOnly] public RectTransform? contentPanel;
    [RuntimeOnly] public Scrollbar? scrollBar;

    protected internal override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        contentPanel = GetComponentInChildren<ContentPanel>(true)?.Transform as RectTransform;
        scrollBar = Transform.Find("Scrollbar")?.GameObject.GetComponentInChildren<Scrollbar>(true);
    }

    /// <summary>
    /// Both points are taken into the view's local space, so their difference doesn't depend on how
    /// far the content has scrolled. Content at 100, child at 300 and width 80 give 100 - 300 - 40
    /// = -240.
    /// </summary>
    float TargetX(RectTransform target)
    {
        var view = scrollRect != null ? scrollRect.Transform : Transform;
        float content = view.InverseTransformPoint(contentPanel!.Position).X;
        float child = view.InverseTransformPoint(target.Position).X;
        return content - child - target.Size.X / 2f;
    }

    public void SnapTo(RectTransform target)
    {
        if (!contentPanel.IsAlive() || !target.IsAlive()) return;
        // Positions are read next, so pending layout changes must be applied first.
        UiLayout.ForceUpdate();
        float x = (int)TargetX(target);
        contentPanel!.AnchoredPosition = new Vector2(x, contentPanel.AnchoredPosition.Y);
    }

    public IEnumerator SnapToAnim(RectTransform target)
    {
        if (!contentPanel.IsAlive() || !target.IsAlive()) yield break;
        UiLayout.ForceUpdate();
        var goal = new Vector2(TargetX(target), contentPanel!.AnchoredPosition.Y);
        float elapsed = 0f;
        while (elapsed < AnimSeconds)
        {
            yield return Wait.EndOfFrame;
            if (!contentPanel.IsAlive()) yield break;
            // The share is taken of the way still left, and it grows with time: 0 on the first
            // step, 0.2 after 0.1 s.
            contentPanel.AnchoredPosition = Vector2.Lerp(contentPanel.AnchoredPosition, goal, elapsed / AnimSeconds);
            elapsed += GameTime.Delta;
        }
    }

    public void SnapToIndex(int index, int childCount)
    {
        if (scrollBar == null) return;
        scrollBar.Value = index == 0 ? 1f : index == childCount - 1 ? 0f : 1f - index / (float)childCount;
    }

    public IEnumerator SnapToIndexAnim(int index, int childCount)
    {
        if (scrollBar == null) yield break;
        scrollBar.Value = 1f;
        // Value 1 is the first child and 0 the last: index 1 of 5 gives 1 - 1/4 = 0.75. A single
        // child stops at the first test, so there is no division by zero.
        float target = index == 0 ? 1f : index == childCount - 1 ? 0f : 1f - index / (float)(childCount - 1);
        yield return Approach(target);
    }

    public IEnumerator SnapToIndexAnim(int index, int childCount, int columnCount)
    {
        if (scrollBar == null || columnCount <= 0) yield break;
        int rows = childCount / columnCount;
        int row = index / columnCount;
        // The bar moves by rows: 12 children in 4 columns make 3 rows, and index 5 is in row 1, so
        // the target is 1 - 1/2 = 0.5.
        float target = row == 0 ? 1f : childCount == row + 1 ? 0f : 1f - row / (float)(rows - 1);
        yield return Approach(target);
    }

    IEnumerator Approach(float target)
    {
        float elapsed = 0f;
        while (elapsed < AnimSeconds)
        {
            yield return Wait.EndOfFrame;
            if (!scrollBar.IsAlive()) yield break;
            scrollBar!.Value = scrollBar.Value + (target - scrollBar.Value) * (elapsed / AnimSeconds);
            elapsed += GameTime.Delta;
        }
    }
}
