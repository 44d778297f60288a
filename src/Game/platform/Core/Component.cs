using System.Collections;

namespace Tavrin.Platform;

/// <summary>
/// Base of everything attached to an object. The engine calls the hooks: Awake once when the object is
/// first active, OnEnable/OnDisable as it turns on and off, Start before its first Update, OnDestroy at the end.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObject;
    bool enabled = true;
    internal bool awoken, started, destroyed, destroyQueued, liveEnabled, startQueued, inUpdateList;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name}: component is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool IsDestroyed => destroyed || gameObject == null || gameObject.IsDestroyed;

    /// <summary>Whether the component's own switch is on. Transforms are always on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (this is Transform || enabled == value) return;
            enabled = value;
            GameObject.structureVersion++;
            if (gameObject != null && awoken && gameObject.ActiveInHierarchy && !destroyed) Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject != null && gameObject.ActiveInHierarchy;

    // Hooks. Empty bodies so a subclass overrides only what it needs.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnFocus(bool hasFocus) { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    // Lookups forwarded to the object.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    // Routines.
    /// <summary>Starts a frame-stepped routine; it runs at once to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts a routine by the name of a method of this component that returns IEnumerator.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var m = Reflect.FindMethod(GetType(), methodName, argument == null ? 0 : 1);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Diagnostics.Log.Error($"{GetType().Name}: No routine named {methodName}");
            return null;
        }
        var e = (IEnumerator)m.Invoke(this, argument == null ? null : new[] { argument })!;
        return Routines.Start(this, e, methodName);
    }

    public void StopRoutine(Routine? routine) => Routines.Stop(routine);
    /// <summary>Stops this component's routines made by the named method.</summary>
    public void StopRoutine(string methodName) => Routines.StopByName(this, methodName);
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Routines.Invoke(this, methodName, delaySeconds, -1f);
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) => Routines.Invoke(this, methodName, delaySeconds, repeatSeconds);
    public void CancelInvoke() => Routines.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => Routines.CancelInvoke(this, methodName);
    public bool IsInvoking(string? methodName = null) => Routines.IsInvoking(this, methodName);

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
