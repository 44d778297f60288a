using System.Reflection;

namespace Tavrin.Platform;

/// <summary>Marks a public field that scene files and copies leave alone (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }
