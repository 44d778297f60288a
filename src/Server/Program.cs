/*
 * Starts the online server: builds the app, points the online library's static log sink at the
 * app's logger, logs where data and files live, then blocks in Run until shutdown. The sink needs
 * the built app's logger factory, so it is set between Build and Run.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tavrin.Server;

public static class Program
{
    public static void Main(string[] args)
    {
        var app = TavrinServer.Build(args);
        // The online code's own lines join the server's log.
        var online = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tavrin.Online");
        Tavrin.Platform.Online.OnlineLog.Sink = (level, line) =>
        {
            switch (level)
            {
                // The line is passed as an argument, not as the template, so braces inside it are
                // not read as placeholders.
                case Tavrin.Platform.Online.OnlineLog.Level.Error: online.LogError("{Line}", line); break;
                case Tavrin.Platform.Online.OnlineLog.Level.Warning: online.LogWarning("{Line}", line); break;
                default: online.LogInformation("{Line}", line); break;
            }
        };
        var settings = (ServerSettings)app.Services.GetService(typeof(ServerSettings))!;
        app.Logger.LogInformation("TavrinServer: Storage {Storage}; files from {Files}",
            settings.PostgresConnection != null ? "PostgreSQL" : "SQLite in " + Path.GetFullPath(settings.DataFolder), settings.FileStoreRoot);
        app.Run();
    }
}
