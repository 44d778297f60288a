namespace Tavrin.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "frame": FrameBench.Run(); return 0;
            default:
                Console.Error.WriteLine("usage: Tavrin.Bench <frame>");
                return 1;
        }
    }
}
