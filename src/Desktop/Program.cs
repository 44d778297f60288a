namespace Tavrin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == StoreWriterTool.Argument) return StoreWriterTool.Run(args[1..]);
        return DesktopBoot.Run();
    }
}
