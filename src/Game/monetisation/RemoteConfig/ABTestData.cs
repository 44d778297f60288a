namespace Tavrin.Monetisation;

/// <summary>One A/B experiment as the remote configuration and the live-operations service describe it.</summary>
public class ABTestData
{
    public string id = "";
    public string key = "";
    public string groupKey = "";
    /// <summary>A JSON text of its own; its "isActive" decides whether the experiment runs.</summary>
    public string payload = "";
    public string signature = "";
    public bool isActive;
    public ABTestPayload? structuredPayload;

    public ABTestData Copy() => (ABTestData)MemberwiseClone();
}
