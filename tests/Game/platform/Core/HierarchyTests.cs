/*
 * Exercises the object tree of the platform: lookups, transforms, UI rectangles, scene loads,
 * cloning, pooling and event copying. Marker is the component most tests attach; it carries plain
 * data plus a per-host singleton slot that its Awake claims and its OnDestroy gives up. Each test
 * starts from a reset engine, builds its own small tree and reads it back. Scene loads finish only
 * when the engine is stepped, so those tests call Step between the request and the assertions.
 */
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Tests.Platform.Core;

public class Marker : Component
{
    public int value;
    public GameObject? link;
    public List<int> numbers = new();
    /// <summary>
    /// This slot is kept through Engine.Reset, so a test that needs it empty has to clear it
    /// itself.
    /// </summary>
    static readonly Tavrin.Platform.HostLocal<Marker?> instancePerHost = new(() => default, keptOnReset: true);
    /// <summary>
    /// Returned by ref so that the Singleton helpers can write the slot as well as read it.
    /// </summary>
    public static ref Marker? instance => ref instancePerHost.Value;
    /// <summary>
    /// The first Marker to wake takes the slot, and a later one counts as a duplicate to be
    /// destroyed. A Marker on an inactive object does not wake, so it makes no claim.
    /// </summary>
    protected internal override void Awake() => Singleton.FirstWins(ref instance, this, destroyDuplicate: true);
    /// <summary>
    /// Destroying a duplicate must leave the slot with its holder; the scene test checks this
    /// through Marker.instance.
    /// </summary>
    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);
}

public class HierarchyTests
{
    /// <summary>
    /// Reset leaves the singleton slot filled, so it is cleared by hand. Otherwise the first Marker
    /// of a test could be taken for a duplicate of one from an earlier test.
    /// </summary>
    public HierarchyTests() { Tavrin.Platform.Engine.Reset(); Marker.instance = null; }

    static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var g = new GameObject(name);
        g.Transform.SetParent(parent.Transform, false);
        g.SetActive(active);
        return g;
    }

    /// <summary>
    /// The mask is the first child but gets its Marker last, so the expected order 0, 1 can only
    /// come from the hierarchy and not from the order in which components were added.
    /// </summary>
    [Fact]
    public void LookupsByNamePathTagAndTypeInHierarchyOrder()
    {
        var canvas = new GameObject("MenuCanvas");
        var mask = Child(canvas, "FocusMask", active: false);
        var shop = Child(canvas, "Shop");
        shop.Tag = "Screen";
        var deep = Child(shop, "Buy");
        deep.AddComponent<Marker>().value = 1;
        mask.AddComponent<Marker>().value = 0;

        // The global Find passes over inactive objects unless told otherwise, while Transform.Find
        // below reaches the inactive child with no flag.
        Assert.Null(GameObject.Find("MenuCanvas/FocusMask"));
        Assert.Same(mask, GameObject.Find("MenuCanvas/FocusMask", includeInactive: true));
        Assert.Same(deep, GameObject.Find("MenuCanvas/Shop/Buy"));
        Assert.Same(mask.Transform, canvas.Transform.Find("FocusMask"));
        Assert.Same(shop, GameObject.FindWithTag("Screen"));
        Assert.Equal(new[] { 1 }, GameObject.FindObjectsOfType<Marker>().Select(m => m.value));
        Assert.Equal(new[] { 0, 1 }, GameObject.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.value));
        Assert.Equal(new[] { 0, 1 }, canvas.GetComponentsInChildren<Marker>(true).Select(m => m.value));
        // Without the include flag the inactive mask is skipped, so the first match is the Marker
        // on the deeper object.
        Assert.Same(deep.GetComponent<Marker>(), canvas.GetComponentInChildren<Marker>());
        Assert.Equal("MenuCanvas/Shop/Buy", deep.Transform.Path);
    }

    /// <summary>
    /// The child's local (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then
    /// moved by the parent's (10, 0), giving (10, 2).
    /// </summary>
    [Fact]
    public void WorldAndLocalPositionsFollowParentScaleAndRotation()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalAngle = 90;
        var child = Child(parent, "child");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        // With no parent, local and world values are the same, so keeping the world pose means
        // that the local position becomes (10, 2) and the angle takes over the parent's 90.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(10f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, child.Transform.LocalPosition.Y, 4);
        Assert.Equal(90f, child.Transform.LocalAngle, 3);
    }

    [Fact]
    public void RectTransformPlacesByAnchorsAndPivot()
    {
        var root = new GameObject("canvas", isUi: true);
        var rr = (RectTransform)root.Transform;
        // A zero pivot puts the root's lower left corner at its position, so it spans 0 to 1280
        // and 0 to 720.
        rr.Pivot = Vector2.Zero;
        rr.SizeDelta = new Vector2(1280, 720);
        var panel = new GameObject("panel", isUi: true);
        panel.Transform.SetParent(root.Transform, false);
        var pr = (RectTransform)panel.Transform;
        // Anchors and pivot all sit at the upper right corner: the anchor point is (1280, 720),
        // and the offset of -10 puts the pivot at (1270, 710). With a size of 200 by 100 the panel
        // covers x 1070 to 1270 and y 610 to 710, so x 1100 is inside and x 1050 outside.
        pr.AnchorMin = new Vector2(1, 1); pr.AnchorMax = new Vector2(1, 1); pr.Pivot = new Vector2(1, 1);
        pr.SizeDelta = new Vector2(200, 100);
        pr.AnchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new Vector3(1270, 710, 0), pr.Position);
        Assert.True(pr.ContainsWorldPoint(new Vector2(1100, 650)));
        Assert.False(pr.ContainsWorldPoint(new Vector2(1050, 650)));
        pr.Stretch();
        Assert.Equal(new Vector2(1280, 720), pr.Size);
    }

    [Fact]
    public void PersistentObjectsSurviveSceneLoads_AndALaterSingletonCopyRemovesItself()
    {
        SceneManager.RegisterScene("A", () => new GameObject("inA"));
        SceneManager.RegisterScene("B", () => new GameObject("inB"));
        var keeper = new GameObject("Keeper");
        keeper.AddComponent<Marker>();
        // Only the keeper is marked persistent; "inA" is not, and goes when scene B replaces scene
        // A.
        GameObject.DontDestroyOnLoad(keeper);
        var op = SceneManager.LoadSceneAsync("A");
        // The request alone does not finish the load; the next engine step does.
        Assert.False(op.IsDone);
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("inA"));
        var copy = new GameObject("Keeper2");
        copy.AddComponent<Marker>();
        SceneManager.LoadSceneAsync("B");
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.True(copy.IsDestroyed);
        Assert.Same(keeper.GetComponent<Marker>(), Marker.instance);
    }

    [Fact]
    public void LoadingAMissingSceneFailsAndKeepsTheCurrentOne()
    {
        // With no sinks, whatever the failed load logs is not written anywhere.
        Tavrin.Platform.Diagnostics.Log.ClearSinks();
        new GameObject("stays");
        var op = SceneManager.LoadSceneAsync("Nowhere");
        Tavrin.Platform.Engine.Step(0.02f);
        // The failure is reported on the operation after the step, not thrown from the load call,
        // and the objects of the current scene stay.
        Assert.True(op.Failed);
        Assert.NotNull(GameObject.Find("stays"));
    }

    /// <summary>
    /// A reference to something inside the cloned tree is redirected to its counterpart in the
    /// copy, while one that points outside the tree keeps its target. Several Markers are awake
    /// here and compete for the singleton, but no frame is stepped before they are read.
    /// </summary>
    [Fact]
    public void InstantiatePointsInnerReferencesAtTheCopy_AndCopiesLists()
    {
        var t = new GameObject("Item");
        var inner = Child(t, "Inner");
        var outside = new GameObject("Outside");
        var m = t.AddComponent<Marker>();
        m.value = 7; m.link = inner; m.numbers.Add(1);
        var m2 = inner.AddComponent<Marker>();
        m2.link = outside;

        var copy = GameObject.Instantiate(t);
        var cm = copy.GetComponent<Marker>()!;
        Assert.Equal("Item(Clone)", copy.Name);
        Assert.Equal(7, cm.value);
        Assert.Same(copy.Transform.Find("Inner")!.GameObject, cm.link);
        Assert.Same(outside, copy.Transform.Find("Inner")!.GameObject.GetComponent<Marker>()!.link);
        // Adding to the copy's list must leave the original's list at one entry, which holds only
        // if the two lists are separate objects.
        cm.numbers.Add(2);
        Assert.Single(m.numbers);
    }

    [Fact]
    public void PoolSpawnsGrowsReturnsAndRemoves()
    {
        // A template stays inactive and out of reach of Find, so it serves as a source for clones
        // without taking part in the scene.
        var template = SceneManager.BuildTemplate(() => new GameObject("Burger 1"));
        template.AddComponent<Marker>();
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(GameObject.Find("Burger 1"));
        ObjectPool.CreatePool(template, addCount: 2, minimumCount: 1);
        var a = ObjectPool.Spawn(template)!;
        var b = ObjectPool.Spawn(template)!; // grows
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        Assert.NotSame(a, b);
        Assert.True(ObjectPool.Return(a));
        Assert.False(a.ActiveSelf);
        // A returned object is handed out again before any other, so the same instance comes back.
        Assert.Same(a, ObjectPool.Spawn(template));
        var stranger = new GameObject("stranger");
        Assert.False(ObjectPool.Return(stranger));
        ObjectPool.RemovePool(template);
        // Once its pool is removed, a template spawns nothing, and an object still out, such as b,
        // is no longer accepted back.
        Assert.Null(ObjectPool.Spawn(template));
        Assert.False(ObjectPool.Return(b));
    }
}

public class Clicker : Component
{
    public Tavrin.Platform.UI.UiEvent onClick = new();
}

public class CopyListenerTests
{
    public CopyListenerTests() => Tavrin.Platform.Engine.Reset();

    [Fact]
    public void ACopyGetsItsOwnEmptyListenerList()
    {
        var original = new GameObject("Button").AddComponent<Clicker>();
        var calls = 0;
        original.onClick.AddListener(() => calls++);
        var copy = GameObject.Instantiate(original.GameObject).GetComponent<Clicker>()!;
        // If the copy shared the event object, clearing the copy's listeners would also silence
        // the original; the final count of 1 shows that the original still calls its listener.
        Assert.NotSame(original.onClick, copy.onClick);
        Assert.Equal(0, copy.onClick.ListenerCount);
        copy.onClick.RemoveAllListeners();
        original.onClick.Invoke();
        Assert.Equal(1, calls);
    }
}
