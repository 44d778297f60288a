namespace Tavrin.Platform.Audio;

/// <summary>
/// A sound placed in the scene: carries one event and triggers it on an object, then stops what it started
/// with a transition. Placed on stations and items through their sound holders.
/// </summary>
public sealed class AmbientEmitter
{
    readonly List<uint> started = new();

    public AmbientEmitter(string eventName) => EventName = eventName;

    public string EventName { get; set; }

    /// <summary>Scene files write an emitter as its event name.</summary>
    public static AmbientEmitter Parse(string eventName) => new(eventName);

    /// <summary>Posts the event on the target object; answers the playing id (0 when nothing plays).</summary>
    public uint Trigger(object? target)
    {
        var engine = AudioMiddleware.Engine;
        started.RemoveAll(id => !engine.IsPlaying(id));
        var id = engine.PostEvent(EventName, target);
        if (id != 0) started.Add(id);
        return id;
    }

    /// <summary>Stops every sound this emitter started, fading over the transition (milliseconds, 0 = at once).</summary>
    public void Stop(int transitionDurationMs = 0)
    {
        var engine = AudioMiddleware.Engine;
        foreach (var id in started) engine.StopPlaying(id, Math.Max(0, transitionDurationMs));
        started.Clear();
    }
}
