using Tavrin.Platform;


namespace Tavrin.Tutorial;

/// <summary>Marks the tutor figure of the overlay; its speech text is the first text below it.</summary>
public class TutorPerson : Component { }
