namespace Tavrin.Analytics;

/// <summary>An analytics service's side of the bus: Init joins the handler lists it serves, Destroy leaves them.</summary>
public interface IAnalyticsSubscriber
{
    void Init();
    void Destroy();
}
