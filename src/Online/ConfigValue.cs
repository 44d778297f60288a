/*
 * Pairs a setting's text with the place it came from.
 */
namespace Tavrin.Platform.Online;

public sealed record ConfigValue(string StringValue, ConfigValueSource Source);
