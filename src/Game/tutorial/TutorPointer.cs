using Tavrin.Services;


namespace Tavrin.Tutorial;

/// <summary>The pointing hand of the overlay; its first child is the mark shown while it taps in place.</summary>
public class TutorPointer : SpriteAnimator { }
