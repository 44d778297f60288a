using Tavrin.Platform.Files;

namespace Tavrin.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }
