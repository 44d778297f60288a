using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>Shows a gift being counted into the wallet (the reward popup of the gifts screens).</summary>
public interface IGiftPresenter
{
    void Show(MoneyType type, int amount);
}
