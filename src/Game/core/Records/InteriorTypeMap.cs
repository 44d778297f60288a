/*
 * Clone copies the array but shares its entry objects, so editing one shows in both maps.
 */
namespace Tavrin.Core;

public class InteriorTypeMap
{
    public InteriorTypeEntry[] interiorTypeEntries = Array.Empty<InteriorTypeEntry>();

    public void Clone(InteriorTypeMap source) =>
        interiorTypeEntries = (InteriorTypeEntry[])(source.interiorTypeEntries ?? Array.Empty<InteriorTypeEntry>()).Clone();
}
