namespace Tavrin.Core;

/// <summary>A named fault of an ad or store stand-in that the developer panel can switch on (read through <see cref="Cheater.IsFaultOn"/>).</summary>
[Serializable]
public class FaultSwitch
{
    public string name = "";
    public bool on;
}
