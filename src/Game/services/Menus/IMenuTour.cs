using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>What the back key needs of the menu tour of the scene.</summary>
public interface IMenuTour
{
    bool CanShow { get; }
    /// <summary>The dark mask, active while the tour shows a step.</summary>
    GameObject? FocusMaskObject { get; }
}
