/*
 * Ties an interior item type to a name for InteriorTypeMap.
 */
namespace Tavrin.Core;

public class InteriorTypeEntry
{
    public InteriorItemType interiorItemType;
    public string interiorName = "";
}
