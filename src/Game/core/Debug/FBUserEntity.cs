#if DEVELOPER_BUILD
namespace Tavrin.Core;

/// <summary>A social-network user as the graph answers one.</summary>
public class FBUserEntity
{
    public string name = "";
    public string id = "";
}
#endif
