using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Content;

/// <summary>Answers reference checks while a file is being read.</summary>
interface IReferenceScope
{
    /// <summary>The object of the same file at a path ("Canvas/Panel/Button"), or null.</summary>
    NodeInfo? FindObject(string path);
    /// <summary>The root of a template; throws when it is missing or broken.</summary>
    NodeInfo FindTemplate(string path, Where where);
}
