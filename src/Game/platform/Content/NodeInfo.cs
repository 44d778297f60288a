using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Content;

/// <summary>What a reference check needs to know about an object of a file or a template.</summary>
sealed class NodeInfo
{
    public bool IsRect;
    public readonly List<Type> Components = new();
    public bool Has(Type wanted) => Components.Any(wanted.IsAssignableFrom);
}
