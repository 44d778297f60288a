/*
 * Names the four kinds of value an AnimatorParameter can hold; Bool is the default.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public enum AnimatorParameterType { Bool, Int, Float, Trigger }
