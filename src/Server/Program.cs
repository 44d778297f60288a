using Microsoft.Extensions.Logging;

namespace Tavrin.Server;

public static class Program
{
    public static void Main(string[] args)
    {
        var app = TavrinServer.Build(args);
        var settings = (ServerSettings)app.Services.GetService(typeof(ServerSettings))!;
        app.Logger.LogInformation("TavrinServer: Storage {Storage}; files from {Files}",
            settings.PostgresConnection != null ? "PostgreSQL" : "SQLite in " + Path.GetFullPath(settings.DataFolder), settings.FileStoreRoot);
        app.Run();
    }
}
