namespace Tavrin.Platform;

/// <summary>An asynchronous scene load; yield it from a routine to wait for it.</summary>
public sealed class SceneLoad : IWaitable
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    /// <summary>Why the load failed (the loader's message: file, object, field), or null.</summary>
    public string? Error { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public bool KeepWaiting => !IsDone;
    internal SceneLoad(string name) { SceneName = name; }
    /// <summary>When the load first waited for its scene's preparation (a timestamp), or 0.</summary>
    internal long WaitingSince;
}
