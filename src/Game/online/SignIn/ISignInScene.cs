using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>The sign-in scene's controller, as the sign-in flow leaves it.</summary>
public interface ISignInScene
{
    void StartSceneChange();
}
