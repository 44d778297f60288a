using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Marks a screen that opens over the current one without hiding it.</summary>
public class PopUpMenu : MenuScreen { }
