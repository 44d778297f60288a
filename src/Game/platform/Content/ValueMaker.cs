using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Content;

/// <summary>Makes a field's value when the objects are built; references are looked up then.</summary>
delegate object? ValueMaker(BuildContext ctx);
