namespace Tavrin.Monetisation;

/// <summary>On/off switches of the remote configuration, by section and name.</summary>
public interface IRemoteSwitches
{
    /// <summary>The switch's value; null when the section or the switch is not there.</summary>
    bool? GetSwitch(string section, string name);
}
