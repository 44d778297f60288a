#if DEVELOPER_BUILD
namespace Tavrin.Core;

/// <summary>The social network's list answers: their entries under "data".</summary>
public class FBDataEntity<T>
{
    public List<T> data = new();
}
#endif
