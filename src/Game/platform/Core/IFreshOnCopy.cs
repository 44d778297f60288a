using System.Reflection;

namespace Tavrin.Platform;

/// <summary>
/// A field value that a copy of an object gets new and empty instead of sharing (listener lists: the
/// listeners belong to the original's components).
/// </summary>
public interface IFreshOnCopy { }
