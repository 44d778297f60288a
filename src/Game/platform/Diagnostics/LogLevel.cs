/*
 * Grades log lines by severity; the console sink tags all but Info.
 */
namespace Tavrin.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }
