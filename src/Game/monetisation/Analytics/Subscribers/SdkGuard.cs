using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>Every call of a service runs under this: a failure is one log line with the service's prefix, and the report is lost for that service only.</summary>
public static class SdkGuard
{
    public static void Run(string prefix, Action send)
    {
        try { send(); }
        catch (Exception e) { Log.Error(prefix + e.Message); }
    }
}
