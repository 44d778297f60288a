using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>
/// The spit's gesture hint, drawn on the spit: a left arrow once the meat is ready to turn, a down arrow once
/// it is ready to cut, nothing while it cooks or turns. The arrow slides along its way in a loop.
/// </summary>
public class SpitSwipeHint : Component
{
    public const string LeftName = "Left";
    public const string DownName = "Down";
    public float slideDistance = 18f;
    public float cycleSeconds = 0.9f;
    [RuntimeOnly] public DonerMachine? machine;
    RectTransform? left, down;
    Vector2 leftHome, downHome;
    float clock;

    protected internal override void Awake()
    {
        machine = Transform.Parent?.GameObject.GetComponent<DonerMachine>() ?? GetComponentInParent<DonerMachine>();
        left = Transform.Find(LeftName) as RectTransform;
        down = Transform.Find(DownName) as RectTransform;
        if (left != null) leftHome = left.AnchoredPosition;
        if (down != null) downHome = down.AnchoredPosition;
    }

    protected internal override void Update()
    {
        bool cut = machine.IsAlive() && machine!.IsReadyToCut;
        bool turn = machine.IsAlive() && machine!.IsCooked && !cut;
        if (!turn && !cut) clock = 0f;
        else clock += GameTime.RealDelta;
        float phase = cycleSeconds > 0f ? clock % cycleSeconds / cycleSeconds : 0f;
        Place(left, turn, leftHome + new Vector2(-slideDistance * phase, 0f), phase);
        Place(down, cut, downHome + new Vector2(0f, -slideDistance * phase), phase);
    }

    static void Place(RectTransform? arrow, bool shown, Vector2 at, float phase)
    {
        if (arrow == null) return;
        if (arrow.GameObject.ActiveSelf != shown) arrow.GameObject.SetActive(shown);
        if (!shown) return;
        arrow.AnchoredPosition = at;
        if (arrow.GameObject.GetComponent<Image>() is { } image) image.Color = new Color(1f, 1f, 1f, 1f - 0.6f * phase);
    }
}
