namespace Tavrin.Platform;

/// <summary>Keys the game reads. Escape is the device back key on the desktop.</summary>
public enum Key { None, Escape, Space, Enter, Backspace, Left, Right, Up, Down, Tab, F1, F2, F3, F4, F5, F12 }
