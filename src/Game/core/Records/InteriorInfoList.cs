/*
 * Clone builds a new list over the same InteriorInfo rows; null becomes empty.
 */
namespace Tavrin.Core;

public class InteriorInfoList
{
    public List<InteriorInfo> InteriorInfos = new();

    public void Clone(InteriorInfoList source) => InteriorInfos = new List<InteriorInfo>(source.InteriorInfos ?? new());
}
