using System.Collections;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>A running frame-stepped routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IWaitable
{
    internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, Condition, EndOfFrame, Waitable }

    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly string? name;
    internal WaitKind kind;
    internal double resumeAt;
    internal int resumeFrame;
    internal Func<bool>? condition;
    internal bool conditionUntil;
    internal IWaitable? waitable;
    internal int list; // 0 none, 1 the running list, 2 the end-of-frame list

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        stack.Push(body);
        this.name = name ?? IteratorMethodName(body);
    }

    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;
    public string? Name => name;

    /// <summary>The method that produced a compiler-made iterator ("&lt;Cook&gt;d__3" gives "Cook").</summary>
    static string? IteratorMethodName(IEnumerator e)
    {
        var n = e.GetType().Name;
        if (n.Length > 2 && n[0] == '<')
        {
            var end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return null;
    }
}
