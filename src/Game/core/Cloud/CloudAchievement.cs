namespace Tavrin.Core;

/// <summary>One goal as the cloud document carries it: only its id, value, event key and status.</summary>
public class CloudAchievement
{
    public string id = "";
    public int currentValue;
    public string key = "";
    /// <summary>0 unaccomplished, 1 accomplished, 2 claimed.</summary>
    public int status;
}
