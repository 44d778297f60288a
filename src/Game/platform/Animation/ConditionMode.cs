/*
 * Lists the tests an animator condition can select; If is the default value.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEquals }
