using System.Globalization;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Services;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Road;

/// <summary>
/// Runs of the game on one store file and user folder that outlive each run, in English, with every warning
/// collected: each <see cref="Start"/> begins a fresh engine and host, as a new launch would.
/// </summary>
sealed class MenuRun : IDisposable
{
    public readonly TempFolder Folder = new();
    public readonly List<string> Problems = new();
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    public HeadlessHost Host = null!;

    public MenuRun() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Start()
    {
        Statics.Reset();
        Prefs.Use(new SqlitePreferencesStore(Folder.File("prefs.db")));
        UserData.Root = Folder.Path;
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level >= LogLevel.Warning) lock (Problems) Problems.Add(line); });
        ContentLoader.Install();
        CommerceBoot.Install();
        Host = new HeadlessHost(1280, 720, 0.02f);
    }

    public void Load(string scene = MenuSystem.MainMenuScene)
    {
        Assert.True(Host.LoadScene(scene), string.Join("\n", Problems));
        Host.Step(3);
    }

    public static MenuSystem Menu => GameObject.Find(MenuSystem.CanvasName)!.GetComponent<MenuSystem>()!;

    public void Click(GameObject target, float seconds = 0.6f)
    {
        Host.Click(HeadlessHost.ScreenPointOf(target));
        Host.StepSeconds(seconds);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        UserData.Reset();
        Folder.Dispose();
    }
}
