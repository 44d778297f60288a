#if DEVELOPER_BUILD
namespace Tavrin.Core;

/// <summary>One entry of the social network's score list.</summary>
public class FBScoreEntity
{
    public int score;
    public FBUserEntity user = new();
}
#endif
