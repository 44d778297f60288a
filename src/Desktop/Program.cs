namespace Tavrin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == StoreWriterTool.Argument) return StoreWriterTool.Run(args[1..]);
#if DEVELOPER_BUILD
        // It pays into the save it is given: never in a player's build.
        if (args.Length > 0 && args[0] == PayerTool.Argument) return PayerTool.Run(args[1..]);
        if (args.Length > 0 && args[0] == CheckLevelsCommand.Argument) return CheckLevelsCommand.Run(Console.Out);
#endif
        return DesktopBoot.Run(args);
    }
}
