/*
 * Builds canvases, nodes and images in code for the UI tests and supplies components that record
 * pointer events. Each builder creates a UI object, parents it and sets its rect, and the Image
 * builders go through Node. The recorders write to lists shared by every recorder on a host, so a
 * test reads one journal in order of arrival and must clear it itself.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Tests.Platform.UI;

/// <summary>Small builders for UI trees in code.</summary>
static class UiScene
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var g = new GameObject(name, isUi: true);
        var c = g.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A UI object centred on its anchor (the parent's centre) offset by <paramref name="pos"/>.</summary>
    public static GameObject Node(string name, Component parent, Vector2 pos, Vector2 size)
    {
        var g = new GameObject(name, isUi: true);
        // Parented first, without keeping the world position, so that the position and size below
        // are taken relative to this parent.
        g.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)g.Transform;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return g;
    }

    public static GameObject Node(string name, GameObject parent, Vector2 pos, Vector2 size) => Node(name, parent.Transform, pos, size);

    public static Image Image(string name, Component parent, Vector2 pos, Vector2 size)
        => Node(name, parent, pos, size).AddComponent<Image>();

    public static Image Image(string name, GameObject parent, Vector2 pos, Vector2 size) => Image(name, parent.Transform, pos, size);

    /// <summary>
    /// Lets a test add a component next to one it already holds, as in
    /// Node(...).AddComponent&lt;Image&gt;() followed by a mask on the same object.
    /// </summary>
    public static T AddComponent<T>(this Component c) where T : Component, new() => c.GameObject.AddComponent<T>();
}

/// <summary>Writes every pointer event it gets into a shared journal as "Object:event".</summary>
public class PointerRecorder : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// Kept on an engine reset, so entries from an earlier test remain until Journal is cleared.
    /// </summary>
    static readonly Tavrin.Platform.HostLocal<List<string>> JournalPerHost = new(() => new(), keptOnReset: true);
    public static List<string> Journal => JournalPerHost.Value;
    static readonly Tavrin.Platform.HostLocal<List<Seen>> EventsPerHost = new(() => new(), keptOnReset: true);
    public static List<Seen> Events => EventsPerHost.Value;
    /// <summary>
    /// Adds one entry to each list, so equal indexes describe the same event as long as no
    /// ClickRecorder, which writes to Journal alone, is in the scene. Names are stored instead of
    /// objects, and are null where the event has no such object.
    /// </summary>
    void Note(string e, PointerEventData d)
    {
        Journal.Add($"{Name}:{e}");
        Events.Add(new Seen(d.Position, d.PressPosition, d.Pressed?.Name, d.Hovered?.Name, d.PressRaycast?.GameObject.Name, d.IsDragging));
    }
    public void OnPointerPress(PointerEventData d) => Note("press", d);
    public void OnPointerDrag(PointerEventData d) => Note("drag", d);
    public void OnPointerRelease(PointerEventData d) => Note("release", d);
    public void OnPointerClick(PointerEventData d) => Note("click", d);
    public void OnPointerEnter(PointerEventData d) => Note("enter", d);
    public void OnPointerExit(PointerEventData d) => Note("exit", d);
    public void OnBeginDrag(PointerEventData d) => Note("begin", d);
    public void OnEndDrag(PointerEventData d) => Note("end", d);
}

/// <summary>The event data as it was when a handler got it (the router reuses one instance).</summary>
public record Seen(Vector2 Position, Vector2 PressPosition, string? Pressed, string? Hovered, string? PressHit, bool IsDragging);

/// <summary>Handles clicks only.</summary>
public class ClickRecorder : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData d) => PointerRecorder.Journal.Add($"{Name}:click");
}
