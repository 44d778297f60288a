using System.Reflection;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>Something a routine can wait on until it says it is done.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}
