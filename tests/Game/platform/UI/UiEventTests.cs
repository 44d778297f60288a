/*
 * Checks that UiEvent raises to the listeners it had when the raise began and logs a failing
 * listener instead of stopping, using a log sink that is removed again at the end.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Tests.Platform.UI;

public class UiEventTests
{
    [Fact]
    public void ListenersChangedDuringARaiseApplyNextTime_AndAFailureDoesNotStopTheOthers()
    {
        var lines = new List<string>();
        Log.AddSink((_, l) => lines.Add(l));
        try
        {
            var e = new UiEvent();
            var calls = new List<string>();
            Action? once = null;
            once = () => { calls.Add("once"); e.RemoveListener(once!); e.AddListener(() => calls.Add("late")); };
            e.AddListener(once);
            e.AddListener(() => throw new InvalidOperationException("boom"));
            e.AddListener(() => calls.Add("last"));

            e.Invoke();
            Assert.Equal(new[] { "once", "last" }, calls);
            Assert.Contains(lines, l => l.StartsWith("UiEvent: Listener failed"));

            calls.Clear();
            e.Invoke();
            // The first listener removed itself and added "late" during the first raise; the
            // throwing one is still attached and again stops nobody.
            Assert.Equal(new[] { "last", "late" }, calls);
        }
        finally { Log.ResetSinks(); }
    }
}
