namespace Tavrin.Bench;

/// <summary>
/// How a run goes: in full, or as a smoke run (CI: every bench once, a few frames each, no timing judged) that
/// only proves each bench still reaches what it measures. A bench that cannot (a scene that never loads, an
/// event never seen) says so through <see cref="Fail"/>, and the run exits with 1.
/// </summary>
public static class BenchRun
{
    public static bool Smoke { get; set; }

    public static int Failures { get; private set; }

    /// <summary>Full runs take <paramref name="full"/>, smoke runs <paramref name="smoke"/>.</summary>
    public static int Pick(int full, int smoke) => Smoke ? smoke : full;

    public static TimeSpan Pick(TimeSpan full, TimeSpan smoke) => Smoke ? smoke : full;

    public static void Fail(string message)
    {
        Failures++;
        Console.WriteLine("BENCH FAILED: " + message);
    }
}
