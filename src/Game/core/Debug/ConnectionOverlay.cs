#if DEVELOPER_BUILD
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Core;

/// <summary>The developer connection overlay: whether the time is known and whether a cloud service is there, refreshed every run of frames.</summary>
public class ConnectionOverlay : Component
{
    public int frameCountThreshold = 100;
    int frames;

    protected internal override void OnEnable() => Refresh();

    protected internal override void Update()
    {
        if (++frames < Math.Max(1, frameCountThreshold)) return;
        frames = 0;
        Refresh();
    }

    void Refresh()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        bool time = InternetTimeValidator.GetTheTime() != null;
        bool cloud = Cheater.HasStorageService?.Invoke() ?? false;
        text.Value = (time ? "Time: known" : "Time: unknown") + " | " + (cloud ? "Cloud: signed in" : "Cloud: none");
    }
}
#endif
