namespace Tavrin.Core;

/// <summary>The level scene that is playing, as the parts below the kitchen see it: its map and its tables.</summary>
public interface ILevelSession
{
    int MapID { get; }
    DataManager DataManager { get; }
}
