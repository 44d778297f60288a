/*
 * When enabled with a non-empty list and a Text beside it, draws one term and routes its localized
 * value into that Text. The LocalizedTerm is built once and reused, attached on enable, detached
 * on disable and disposed on destroy.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>A random hint each time its text shows.</summary>
public class HintManager : Component
{
    public HintTermNames? hintNamesHolder;
    [RuntimeOnly] public LocalizedTerm? localizeComponent;

    static readonly HostLocal<Random> randomPerHost = new(() => Random.Shared);
    static ref Random random => ref randomPerHost.Value;

    /// <summary>The hint draw (tests pin it).</summary>
    public static Random Random { get => random; set => random = value; }

    protected internal override void OnEnable()
    {
        var names = hintNamesHolder?.GetHintTermNames();
        if (names == null || names.Count == 0) return;
        var text = GetComponent<Text>();
        if (text == null) return;
        localizeComponent ??= new LocalizedTerm(v => text.Value = v);
        // Next excludes its upper bound, so five names give indexes 0 to 4; the same hint can come
        // up twice running.
        localizeComponent.Term = names[random.Next(names.Count)];
        localizeComponent.Attach();
    }

    protected internal override void OnDisable() => localizeComponent?.Detach();

    protected internal override void OnDestroy()
    {
        localizeComponent?.Dispose();
        localizeComponent = null;
    }
}
