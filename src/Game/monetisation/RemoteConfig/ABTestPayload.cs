namespace Tavrin.Monetisation;

/// <summary>The structured part of an experiment's payload text.</summary>
public class ABTestPayload
{
    public bool isActive;
}
