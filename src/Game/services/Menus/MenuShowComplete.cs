/*
 * Hands its handlers the menu screen that is current after a transition.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Services;

public delegate void MenuShowComplete(MenuScreen? screen);
