/*
 * Selects which MenuSystem call a NavigateButton makes when clicked.
 */
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

public enum MenuAction { ShowScreen, ShowPopUp, GoBack }
