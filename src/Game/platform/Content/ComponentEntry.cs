/*
 * Carries one component from ContentDocument to ContentBuilder, which runs the makers once the
 * objects exist; a null Enabled leaves the component's setting alone.
 */
using System.Reflection;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

sealed class ComponentEntry
{
    public required Type Type;
    public bool? Enabled;
    public readonly List<(MemberInfo Member, ValueMaker Make, Where Where)> Values = new();
}
