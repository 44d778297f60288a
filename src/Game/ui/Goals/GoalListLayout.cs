using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>
/// Stacks the rows of a goal list: each container under the last, its live rows one under another, and the
/// scrolled content as tall as all of them.
/// </summary>
public static class GoalListLayout
{
    public const float RowHeight = 104f;
    public const float Gap = 10f;

    /// <summary>Takes every row out of the containers: hidden at once, destroyed at the end of the frame.</summary>
    public static void Clear(params GameObject?[] containers)
    {
        foreach (var container in containers)
            for (int i = (container?.Transform.ChildCount ?? 0) - 1; i >= 0; i--)
            {
                var row = container!.Transform.GetChild(i).GameObject;
                row.SetActive(false);
                GameObject.Destroy(row);
            }
    }

    /// <summary>The shown rows of a container, in order.</summary>
    public static IEnumerable<GameObject> Rows(GameObject? container)
    {
        for (int i = 0; i < (container?.Transform.ChildCount ?? 0); i++)
        {
            var row = container!.Transform.GetChild(i).GameObject;
            if (row.ActiveSelf && !row.IsDestroyed) yield return row;
        }
    }

    public static void Stack(RectTransform? content, params GameObject?[] containers)
    {
        float y = Gap;
        foreach (var container in containers)
        {
            if (container?.Transform is not RectTransform box) continue;
            box.AnchoredPosition = new Vector2(box.AnchoredPosition.X, -y);
            float inner = 0f;
            for (int i = 0; i < box.ChildCount; i++)
            {
                var row = box.GetChild(i) as RectTransform;
                if (row == null || row.GameObject.IsDestroyed || !row.GameObject.ActiveSelf) continue;
                row.AnchoredPosition = new Vector2(0f, -inner);
                inner += RowHeight + Gap;
            }
            box.SizeDelta = new Vector2(box.SizeDelta.X, inner);
            y += inner;
        }
        if (content != null) content.SizeDelta = new Vector2(content.SizeDelta.X, y);
    }
}
