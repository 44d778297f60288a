using System.Reflection;

namespace Tavrin.Platform;

/// <summary>Marks a non-public field that scene files and template copies fill in, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditableAttribute : Attribute { }
