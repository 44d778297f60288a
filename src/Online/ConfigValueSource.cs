namespace Tavrin.Platform.Online;

/// <summary>Where a value came from.</summary>
public enum ConfigValueSource { Static, Default, Remote }
