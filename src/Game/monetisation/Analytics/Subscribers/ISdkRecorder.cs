using System.Text.Json.Nodes;

namespace Tavrin.Monetisation;

/// <summary>Where an analytics service's stand-in puts each call it receives, in the service's own shape.</summary>
public interface ISdkRecorder
{
    void Record(JsonObject call);
}
