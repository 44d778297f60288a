using System.Globalization;
using System.Runtime.InteropServices;

namespace Tavrin.Monetisation;

/// <summary>Numbers as the services take them as text (general form, fixed decimal point), and the device texts of purchases.</summary>
public static class SdkText
{
    public static string Of(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    public static string Of(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string DeviceInfo => $"Desktop {RuntimeInformation.ProcessArchitecture}";

    public static string OperatingSystem => RuntimeInformation.OSDescription;
}
