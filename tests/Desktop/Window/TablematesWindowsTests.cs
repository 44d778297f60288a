using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Tavrin.Core;
using Tavrin.Desktop;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Core;
using Tavrin.Tests.Online;
using Tavrin.Tests.Platform.Storage;
using Xunit.Abstractions;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>
/// Players in real game windows, each its own process on its own user folder, on one server (SQLite): Ann signs
/// up on Tablemates, Bob opens her invitation link, signs up and sends her a gift, Ann claims it, and a third,
/// fresh installation signs in with Ann's name and password and takes her cloud copy. The windows are driven with
/// the X server's mouse and keyboard at the places a headless run of the same screens gives; every wait is on a
/// line of the game's log or on the server's data.
/// </summary>
[Collection("Window")]
public class TablematesWindowsTests(ITestOutputHelper output)
{
    static bool DisplayRequired => Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_DISPLAY") == "1";
    const string AnnPassword = "ann's long password", BobPassword = "bob's long password";
    const string Profile = "MenuCanvas/ProfileInviteAndGift";
    const string FriendRows = Profile + "/Panel/GiftMenu/Friends/Scroll/Viewport/Content";
    const string GiftRows = Profile + "/Panel/GiftMenu/Gifts/Scroll/Viewport/Content";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The players' windows get an X server of their own: this test moves the pointer and types, which would land in
    // the other window tests' windows on the shared display (where no Xvfb can be started: hence their one collection).
    static string? display;
    static bool X(string arguments, out string said) => WindowClickTests.Xdotool(arguments, out said, display);

    /// <summary>Starts Xvfb on a free display number; null (the shared display is used) when it can't.</summary>
    sealed class PrivateDisplay : IDisposable
    {
        readonly Process? server;
        public string? Name { get; }

        public PrivateDisplay()
        {
            for (var n = 90; n < 140 && Name == null; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                try
                {
                    var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -noreset -nolisten tcp")
                    {
                        RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                    });
                    if (p == null) return;
                    p.OutputDataReceived += (_, _) => { };
                    p.ErrorDataReceived += (_, _) => { };
                    p.BeginOutputReadLine();
                    p.BeginErrorReadLine();
                    var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
                    while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < deadline) Thread.Sleep(50);
                    if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { if (!p.HasExited) p.Kill(); p.Dispose(); continue; }
                    server = p;
                    Name = $":{n}";
                }
                catch (System.ComponentModel.Win32Exception) { return; }
            }
        }

        public void Dispose()
        {
            try { if (server is { HasExited: false }) { server.Kill(); server.WaitForExit(5_000); } }
            catch (InvalidOperationException) { }
            server?.Dispose();
        }
    }

    /// <summary>Where the controls the players use stand in a 1280x720 window.</summary>
    sealed record Places(Vector2 Social, Vector2 Name, Vector2 Password, Vector2 SignUp, Vector2 SignIn,
        Vector2 ProfileButton, Vector2 GiftTab, Vector2 SendGift, Vector2 ClaimGift);

    /// <summary>The same screens played headless on the embedded backend, for the places of their controls.</summary>
    static async Task<Places> FindPlaces()
    {
        Statics.Reset();
        ContentLoader.Install();
        await using var world = await PlayersWorld.CreateAsync();
        var menu = new MenuDriver();
        var ann = world.NewDevice("ann");
        world.Use(ann, newRun: true);
        SaveManager.SetTermsApprove(true);
        ReturningPlayer.Mark();
        menu.Load("GameLogo");
        Assert.True(menu.Until(() => MenuDriver.Find("GateCanvas/LoginMenu").ActiveSelf));
        var social = Point("GateCanvas/LoginMenu/SocialButton");
        menu.Click("GateCanvas/LoginMenu/SocialButton");
        var screen = menu.SignInScreen();
        var (name, password, signUp, signIn) = (At(screen.nameField!.GameObject), At(screen.passwordField!.GameObject),
            At(screen.signUpButton!.GameObject), At(screen.signInButton!.GameObject));

        // A friend with a gift waiting: the first row of each list.
        var bob = world.NewDevice("bob");
        var annId = await world.SignInSocialAsync(ann, "Ann");
        var bobId = await world.SignInSocialAsync(bob, "Bob");
        await PlayersWorld.BefriendAsync(ann, bob);
        await bob.Client.Database.SetRawJsonAsync($"rewards/sent/{bobId}/{FirebaseStorageService.GiftKey(DateTime.UtcNow)}", $$"""{"type":"trade","ftuid":"{{annId}}"}""");
        await world.RelayAsync();
        world.Use(ann, newRun: true);
        SaveManager.SetLoginType(new List<string> { LoginTypes.Facebook });
        ReturningPlayer.Mark();
        menu.Load();
        Assert.True(menu.Until(() => FriendListManager.Instance is { } f && f.FriendDataDict.ContainsKey(bobId)));
        var profile = Point("MenuCanvas/MapsMenu/ProfileButton");
        menu.Click("MenuCanvas/MapsMenu/ProfileButton");
        menu.Host.StepSeconds(0.6f);
        var giftTab = Point(Profile + "/ButtonHolder/GiftTabButton");
        menu.Click(Profile + "/ButtonHolder/GiftTabButton");
        Assert.True(menu.Until(() => MenuDriver.Find(GiftRows).Transform.ChildCount == 1 && MenuDriver.Find(FriendRows).Transform.ChildCount == 1));
        var send = At(MenuDriver.Find(FriendRows).Transform.GetChild(0).Find("GiftButton")!.GameObject);
        var claim = At(MenuDriver.Find(GiftRows).Transform.GetChild(0).Find("GiftArea/ClaimButton")!.GameObject);
        Statics.Reset();
        return new Places(social, name, password, signUp, signIn, profile, giftTab, send, claim);

        static Vector2 Point(string path) => At(MenuDriver.Find(path));
        static Vector2 At(GameObject g) => HeadlessHost.ScreenPointOf(g);
    }

    /// <summary>One run of the game in a window of its own: its process, its window and its log.</summary>
    sealed class Player : IDisposable
    {
        readonly Process process;
        readonly string log;
        readonly ITestOutputHelper output;
        public readonly string Folder;
        public string Window { get; private set; } = "";
        int shot;

        public Player(string folder, string server, ITestOutputHelper output, params string[] args)
        {
            Folder = folder;
            this.output = output;
            log = Path.Combine(folder, "logs", "game.log");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            start.ArgumentList.Add(typeof(DesktopBoot).Assembly.Location);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["TAVRIN_USER_DATA"] = folder;
            start.Environment["TAVRIN_SERVER"] = server;
            if (display != null) start.Environment["DISPLAY"] = display;
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Log => File.Exists(log) ? ReadShared(log) : "";

        static string ReadShared(string path)
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }

        /// <summary>Waits for the log to say something (counting from the given position); answers where it was said.</summary>
        public int WaitFor(string line, int from = 0)
        {
            var deadline = DateTime.UtcNow + Patience;
            while (true)
            {
                var text = Log;
                var at = text.IndexOf(line, Math.Min(from, text.Length), StringComparison.Ordinal);
                if (at >= 0) return at + line.Length;
                if (process.HasExited) throw new Xunit.Sdk.XunitException($"the game ended (exit {process.ExitCode}) before its log said \"{line}\":\n{Tail(text)}");
                if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"the game's log never said \"{line}\" in {Patience.TotalSeconds:0} s:\n{Tail(text)}");
                Thread.Sleep(100);
            }
        }

        static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;

        public void FindWindow()
        {
            var deadline = DateTime.UtcNow + Patience;
            while (true)
            {
                if (X($"search --onlyvisible --pid {process.Id}", out var said) && said.Split('\n', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } ids)
                {
                    Window = ids[0].Trim();
                    return;
                }
                if (process.HasExited || DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("the game's window never showed: " + said);
                Thread.Sleep(100);
            }
        }

        public void Click(Vector2 p)
        {
            Assert.True(X(FormattableString.Invariant($"mousemove --window {Window} {(int)p.X} {(int)p.Y}"), out var said), said);
            Thread.Sleep(150);
            Assert.True(X("click 1", out said), said);
            Thread.Sleep(150);
        }

        public void Type(Vector2 field, string text)
        {
            Click(field);
            Assert.True(X($"type --delay 30 \"{text.Replace("\"", "\\\"")}\"", out var said), said);
            Thread.Sleep(150);
        }

        /// <summary>A picture of the window for a person to look at, when TAVRIN_ROAD_SHOTS names a folder.</summary>
        public void Shot(string name)
        {
            if (Environment.GetEnvironmentVariable("TAVRIN_ROAD_SHOTS") is not { Length: > 0 } folder) return;
            Directory.CreateDirectory(folder);
            var start = new ProcessStartInfo("import", $"-window {Window} {Path.Combine(folder, $"tablemates-{Path.GetFileName(Folder)}-{++shot}-{name}.png")}") { UseShellExecute = false };
            if (display != null) start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start);
            p?.WaitForExit(10_000);
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); process.WaitForExit(10_000); }
            catch (InvalidOperationException) { }
            output.WriteLine($"--- {Path.GetFileName(Folder)}'s log ends:\n" + (Log.Length > 1500 ? Log[^1500..] : Log));
            process.Dispose();
        }
    }

    /// <summary>A returning player's store on a new user folder: past the terms and the first-run trip, not signed in.</summary>
    static string Installation(TempFolder temp, string name, int coins)
    {
        var folder = Directory.CreateDirectory(Path.Combine(temp.Path, name)).FullName;
        using (var store = new SqlitePreferencesStore(Path.Combine(folder, "prefs.db")))
        {
            Prefs.Use(store);
            SaveManager.ResetForTests();
            SaveManager.Init();
            SaveManager.SetTermsApprove(true);
            ReturningPlayer.Mark();
            SaveManager.SetCoinCount(coins);
            SaveManager.SetExperiencePoints(40);
            Prefs.Reset();
        }
        return folder;
    }

    static T ReadStore<T>(string folder, Func<SqlitePreferencesStore, T> read)
    {
        using var store = new SqlitePreferencesStore(Path.Combine(folder, "prefs.db"));
        return read(store);
    }

    static async Task<JsonNode?> Until(Func<Task<JsonNode?>> read, Func<JsonNode?, bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var value = await read();
            if (done(value)) return value;
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"the server never had {what}: {value?.ToJsonString()}");
            await Task.Delay(200);
        }
    }

    static int Trades(JsonNode? gifts) => (gifts as JsonObject)?.Count(g => g.Value?["type"]?.ToString() == "trade") ?? 0;

    [Fact]
    public async Task TwoWindowsBecomeFriendsByAnInvitationLinkAndTradeAGift_AThirdSignsInAsTheFirstAndTakesItsCopy()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } || !WindowClickTests.Xdotool("version", out _))
        {
            Assert.True(!DisplayRequired, "a display and xdotool are needed where a display is required");
            output.WriteLine("No display or no xdotool; the players' windows test did not run");
            return;
        }
        var places = await FindPlaces();
        using var own = new PrivateDisplay();
        display = own.Name;
        output.WriteLine(display != null ? $"The players' windows run on their own display {display}" : "No Xvfb: the players' windows share the display");
        using var temp = new TempFolder();
        var url = $"http://127.0.0.1:{Tavrin.Tests.Platform.Online.ServerHardeningTests.FreePort()}";
        var app = Server.TavrinServer.Build(["--urls", url, "--data", Path.Combine(temp.Path, "server"), "--relay-seconds", "0.5"]);
        await app.StartAsync();
        try
        {
            var core = app.Services.GetRequiredService<BackendCore>();
            string annFolder = Installation(temp, "ann", 700), bobFolder = Installation(temp, "bob", 300), newFolder = Installation(temp, "ann-new", 5);

            // Ann signs up on Tablemates in her window; her first sign-in uploads her copy and makes her invitation link.
            string annUid, shortLink;
            using (var ann = new Player(annFolder, url, output))
            {
                var at = SignUp(ann, "Ann", AnnPassword, places);
                const string made = "TavrinFirebaseDynamicLinks: Generated short link ";
                var end = ann.WaitFor(made, at);
                shortLink = ann.Log[end..].Split('\n')[0].Trim();
                var account = await core.SocialPasswordSignInAsync("Ann", AnnPassword);
                annUid = (await Until(() => core.GetAsync(Principal.Admin, $"platforms/facebook/{account.Id}/firebaseuid"), v => v != null, "Ann's cloud user"))!.GetValue<string>();
                await Until(() => core.GetAsync(Principal.Admin, $"users/{annUid}/sum/2"), v => v?.ToString() == "700", "Ann's copy");
                ann.Shot("signed-up");
            }
            var annAccount = await core.SocialPasswordSignInAsync("Ann", AnnPassword);

            // Bob follows Ann's short link as a browser would; the game link it leads to starts his game.
            using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            var followed = await browser.GetAsync(shortLink);
            var link = followed.Headers.Location?.ToString() ?? throw new Xunit.Sdk.XunitException($"{shortLink} leads nowhere ({followed.StatusCode})");
            Assert.Equal(annAccount.Id, TavrinFirebaseDynamicLinks.QueryValue(link, TavrinFirebaseDynamicLinks.TablemateKey));

            // Bob opens Ann's invitation link, signs up and, now her friend, sends her a gift.
            string bobUid;
            using (var bob = new Player(bobFolder, url, output, link))
            {
                var at = SignUp(bob, "Bob", BobPassword, places);
                bob.WaitFor("The inviter and the player are friends on Tablemates", at);
                at = bob.WaitFor("FriendListManager.GetFriends: facebookid: " + annAccount.Id, at);
                OpenGifts(bob, places);
                bob.Shot("friend");
                bob.Click(places.SendGift);
                var bobAccount = await core.SocialPasswordSignInAsync("Bob", BobPassword);
                bobUid = (await core.GetAsync(Principal.Admin, $"platforms/facebook/{bobAccount.Id}/firebaseuid"))!.GetValue<string>();
                await Until(() => core.GetAsync(Principal.Admin, $"rewards/received/{annUid}"), v => Trades(v) == 1, "Bob's gift relayed to Ann");
                bob.Shot("gift-sent");
            }

            // Ann, back in her window, finds the gift (and the one her invitation earned her) and claims one.
            var waiting = (await core.GetAsync(Principal.Admin, $"rewards/received/{annUid}"))!.AsObject().Count;
            using (var ann = new Player(annFolder, url, output))
            {
                ann.FindWindow();
                var at = ann.WaitFor("RewardsManager - Data Retrieved.");
                ann.WaitFor("FriendListManager.GetFriends: facebookid:", 0);
                Thread.Sleep(2500); // the main menu's fade
                OpenGifts(ann, places);
                ann.Shot("gift");
                ann.Click(places.ClaimGift);
                ann.WaitFor("RewardsManager - End decrease transaction. Condition: Taken", at);
                await Until(() => core.GetAsync(Principal.Admin, $"rewards/received/{annUid}"), v => (v as JsonObject)?.Count == waiting - 1, "Ann's gift claimed");
                ann.Shot("claimed");
            }
            var annCoins = ReadStore(annFolder, s => s.GetInt(SaveManager.CoinKey));
            var annDiamonds = ReadStore(annFolder, s => s.GetInt(SaveManager.DiamondKey));
            Assert.True(annCoins > 700 || annDiamonds > 0, $"the gift paid nothing: {annCoins} coins, {annDiamonds} diamonds");

            // A fresh installation signs in with Ann's name and password and takes her cloud copy whole.
            var copy = (await core.GetAsync(Principal.Admin, $"users/{annUid}"))!;
            using (var fresh = new Player(newFolder, url, output))
            {
                var at = SignIn(fresh, "Ann", AnnPassword, places);
                fresh.WaitFor("LoginSystemManager: Retrieve from remote has succeeded.", at);
                fresh.Shot("copy-taken");
            }
            var taken = ReadStore(newFolder, s => (s.GetInt(SaveManager.CoinKey), s.GetString(SaveManager.UserNameKey), s.GetInt(SaveManager.ExperienceKey)));
            Assert.Equal((int.Parse(copy["sum"]![2]!.ToString(), CultureInfo.InvariantCulture), "Ann", 40), taken);
            output.WriteLine($"Ann {annUid}, Bob {bobUid}; the copy taken: {taken}");
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>From the main menu, the social window's gift tab: friends on the left, gifts on the right.</summary>
    static void OpenGifts(Player p, Places places)
    {
        p.Click(places.ProfileButton);
        Thread.Sleep(1200); // the window fades in
        p.Click(places.GiftTab);
        Thread.Sleep(1200);
    }

    /// <summary>From the sign-in menu, a new Tablemates account; answers where in the log the player is in.</summary>
    static int SignUp(Player p, string name, string password, Places places) => Enter(p, name, password, places, places.SignUp, "Signed up on Tablemates");

    static int SignIn(Player p, string name, string password, Places places) => Enter(p, name, password, places, places.SignIn, "Signed in on Tablemates");

    static int Enter(Player p, string name, string password, Places places, Vector2 button, string said)
    {
        p.FindWindow();
        var at = p.WaitFor("GameLogo: The sign-in menu shows");
        // The menu takes clicks once its fade is over; a click before then is tried again.
        var deadline = DateTime.UtcNow + Patience;
        while (!p.Log[at..].Contains("TablematesSignInScreen: Asking for a name and password", StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("the Tablemates screen never opened");
            p.Click(places.Social);
            Thread.Sleep(700);
        }
        p.Type(places.Name, name);
        p.Type(places.Password, password);
        p.Shot("tablemates");
        p.Click(button);
        return p.WaitFor("TablematesSignInScreen: " + said, at);
    }
}
