#if DEVELOPER_BUILD
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Core;

/// <summary>
/// The developer connection overlay: "WI-FI" while the time source answers, "NONE" when it does not, asked
/// every frame, in the top right corner; and whether a cloud user is signed in.
/// </summary>
public class InternetConnectionController : Component
{
    public Color textColor = Color.White;
    public int fontSize = 42;
    public int frameCountThreshold = 100;
    [RuntimeOnly] public string connection = "NONE";

    protected internal override void Start()
    {
        textColor = new Color(textColor.R, textColor.G, textColor.B, 1f);
        var text = GetComponent<Text>();
        if (text != null) text.Color = textColor;
    }

    protected internal override void Update()
    {
        connection = InternetTimeValidator.GetTheTime() != null ? "WI-FI" : "NONE";
        var text = GetComponent<Text>();
        if (text == null) return;
        bool cloud = Cheater.HasStorageService?.Invoke() ?? false;
        text.Value = connection + (cloud ? " | cloud" : "");
    }
}
#endif
