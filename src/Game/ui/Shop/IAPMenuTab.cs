using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>One page of the shop; its row is laid out anew whenever it shows.</summary>
public class IAPMenuTab : Component
{
    public IAPMenuType menuType;
    [RuntimeOnly] public GridLayoutGroup? hLayout;

    protected internal override void Awake() => hLayout = Transform.Parent?.GetComponent<GridLayoutGroup>() ?? GetComponent<GridLayoutGroup>();

    protected internal override void OnEnable()
    {
        if (hLayout == null) return;
        hLayout.Enabled = false;
        hLayout.Enabled = true;
    }
}
