using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>
/// A running tween: moves a value from where it is when the tween starts (after its delay) to an end value,
/// handing every step to a setter. Configure it right after creating it; it first moves on the next
/// <see cref="Tweens.Tick"/>.
/// </summary>
public abstract class Tween
{
    Action? completed;
    float delayLeft;
    float elapsed;
    bool started;

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Eases.Default;
    /// <summary>Real-time tweens ignore the time scale; scaled ones stop while it is 0.</summary>
    public bool RealTime { get; private set; }
    /// <summary>The object whose tweens <see cref="Tweens.Kill(object)"/> ends together; none by default.</summary>
    public object? Owner { get; private set; }

    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Neither complete nor killed.</summary>
    public bool IsAlive => !IsComplete && !IsKilled;
    /// <summary>Past its delay and not finished.</summary>
    public bool IsPlaying => started && IsAlive;

    protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        if (!started)
        {
            Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
            delayLeft = Delay;
        }
        return this;
    }

    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }

    public Tween SetOwner(object? owner) { Owner = owner; return this; }

    /// <summary>Runs once when the tween reaches its end (not when it is killed, unless killed with completion).</summary>
    public Tween OnComplete(Action? callback) { completed = callback; return this; }

    /// <summary>
    /// Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end value
    /// and runs its completion.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete)
        {
            if (!started) { started = true; Begin(); }
            Finish();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Moves the tween by one frame; answers false once it is finished.</summary>
    internal bool Advance(float scaledDelta, float realDelta)
    {
        if (!IsAlive) return false;
        var dt = RealTime ? realDelta : scaledDelta;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;

        if (!started)
        {
            if (delayLeft > dt) { delayLeft -= dt; return true; }
            dt -= delayLeft;
            delayLeft = 0f;
            started = true;
            if (!Guard(Begin)) return false;
        }

        elapsed += dt;
        if (elapsed >= Duration)
        {
            Finish();
            return false;
        }
        return Guard(() => Apply(Eases.Evaluate(Ease, elapsed / Duration)));
    }

    void Finish()
    {
        if (!Guard(() => Apply(Eases.Evaluate(Ease, 1f)))) return;
        IsComplete = true;
        var callback = completed;
        completed = null;
        if (callback != null) Guard(callback);
    }

    bool Guard(Action step)
    {
        try { step(); return true; }
        catch (Exception e)
        {
            // A broken setter or completion ends its own tween, never the frame.
            Log.Error($"Tweens: A tween callback failed and the tween was stopped: {e.Message}");
            IsKilled = true;
            return false;
        }
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="p"/> (not clamped: back eases overshoot).</summary>
    protected abstract void Apply(float p);
}

/// <summary>A tween of one value type through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T start = default!;
    bool hasFrom;

    public T EndValue { get; }
    public T StartValue => start;

    internal Tween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        EndValue = end;
    }

    /// <summary>Starts from this value instead of the one the getter gives when the tween starts.</summary>
    public Tween<T> From(T value) { start = value; hasFrom = true; return this; }

    public new Tween<T> SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new Tween<T> SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Tween<T> SetRealTime(bool realTime = true) { base.SetRealTime(realTime); return this; }
    public new Tween<T> SetOwner(object? owner) { base.SetOwner(owner); return this; }
    public new Tween<T> OnComplete(Action? callback) { base.OnComplete(callback); return this; }

    protected override void Begin()
    {
        if (!hasFrom) start = getter();
    }

    protected override void Apply(float p) => setter(lerp(start, EndValue, p));
}
