/*
 * Plays sign-in against a test world and checks which save copy survives on the device and in the
 * cloud. SignInTests runs a table of cases: Prepare builds the account, the cloud document and the
 * local save, the test enters through one of three places, Choose answers the choice screen, and
 * the asserts compare scene, coins and settled state. SignInRuleTests covers time away, guests,
 * linked providers and sign-out on a setup without injected read failures. HasUserDataSynchroned
 * is the signal both classes use for a settled copy.
 */
using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Online;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Online;

/// <summary>Sign-in and the device-or-cloud choice, played through the login menu, the settings and the main menu.</summary>
public sealed class SignInTests : IAsyncLifetime
{
    /// <summary>
    /// The two amounts differ so that a coin count alone tells which copy won.
    /// </summary>
    const int LocalCoins = 100, CloudCoins = 900;
    const string Settings = "MenuCanvas/SettingsPopup/SettingsMenu/SettingsWindow";
    PlayersWorld world = null!;
    readonly MenuDriver menu = new();
    Device device = null!;
    SocialAccount account = null!;
    FlakyBackend backend = null!;
    /// <summary>
    /// Set by Prepare and read by FailReads and CloudCoinsNow, so Prepare has to run before either
    /// of them.
    /// </summary>
    string uid = "";

    /// <summary>
    /// xUnit builds a new instance for each row and awaits this before the test, so the fields
    /// start fresh. Static state outlives the instance and has to be reset here, before the world
    /// is created.
    /// </summary>
    public async Task InitializeAsync()
    {
        Statics.Reset();
        ContentLoader.Install();
        world = await PlayersWorld.CreateAsync();
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    public enum Where { LoginMenu, Settings, MainMenu }
    /// <summary>
    /// SameDevice and OtherDevice write the same document apart from its device id, so that id
    /// alone accounts for their different outcomes at the main menu.
    /// </summary>
    public enum Cloud { None, SameDevice, OtherDevice }
    public enum Fail { Nothing, Document, Everything }
    public enum Choice { None, Device, Cloud }

    /// <summary>
    /// Settled rows end with equal coins on both sides: 100 when the device's copy stands, 900 when
    /// the cloud's is taken. The three rows with failing reads end unsettled at 100 on the device
    /// and 900 in the cloud, which shows that neither copy overwrote the other.
    /// </summary>
    public static TheoryData<string, Where, Cloud, Fail, int, Choice, string, int, int?, bool> Rows => new()
    {
        // case, where, cloud copy, failing reads, local experience, choice | scene after, local coins, cloud coins (null: none), settled
        { "fresh user, first steps", Where.LoginMenu, Cloud.None, Fail.Nothing, 1, Choice.None, "Story", LocalCoins, LocalCoins, true },
        { "fresh user who has played", Where.LoginMenu, Cloud.None, Fail.Nothing, 2, Choice.None, "MainMenu", LocalCoins, LocalCoins, true },
        { "existing document at the login menu", Where.LoginMenu, Cloud.OtherDevice, Fail.Nothing, 5, Choice.None, "MainMenu", CloudCoins, CloudCoins, true },
        { "existing document, from settings, keep the device's", Where.Settings, Cloud.OtherDevice, Fail.Nothing, 5, Choice.Device, "MainMenu", LocalCoins, LocalCoins, true },
        { "existing document, from settings, take the cloud's", Where.Settings, Cloud.OtherDevice, Fail.Nothing, 5, Choice.Cloud, "MainMenu", CloudCoins, CloudCoins, true },
        { "other device at the main menu, take the cloud's", Where.MainMenu, Cloud.OtherDevice, Fail.Nothing, 5, Choice.Cloud, "MainMenu", CloudCoins, CloudCoins, true },
        { "other device at the main menu, keep the device's", Where.MainMenu, Cloud.OtherDevice, Fail.Nothing, 5, Choice.Device, "MainMenu", LocalCoins, LocalCoins, true },
        { "same device at the main menu", Where.MainMenu, Cloud.SameDevice, Fail.Nothing, 5, Choice.None, "MainMenu", LocalCoins, LocalCoins, true },
        { "failed read of the document while taking it", Where.LoginMenu, Cloud.OtherDevice, Fail.Document, 5, Choice.None, "MainMenu", LocalCoins, CloudCoins, false },
        { "failed read of the device id", Where.LoginMenu, Cloud.OtherDevice, Fail.Everything, 5, Choice.None, "GameLogo", LocalCoins, CloudCoins, false },
        { "failed read at the main menu", Where.MainMenu, Cloud.OtherDevice, Fail.Everything, 5, Choice.None, "MainMenu", LocalCoins, CloudCoins, false },
    };

    /// <summary>
    /// Builds the starting state in a fixed order. The account and its document are made directly
    /// through the device's client, then the failing backend is installed around that client for
    /// the game to use, and the local save is filled last. Nothing is told to fail yet; the test
    /// calls FailReads at the point where its entry path needs it.
    /// </summary>
    async Task Prepare(Where where, Cloud cloud, int xp)
    {
        bool staySignedIn = where == Where.MainMenu;
        device = world.NewDevice("player");
        world.Use(device, newRun: true);
        account = await device.Client.Social.CreateAccountAsync("Ann", 0);
        var token = (await device.Client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        // The social token is exchanged for a cloud user, whose id is the key of the document
        // under users/.
        uid = (await device.Client.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString))).User.UserId;
        if (cloud != Cloud.None)
        {
            var doc = new FirebaseStorageData();
            // With SameDevice the document carries this device's own id, so the main menu finds no
            // conflict and asks nothing.
            doc.SetDeviceID(cloud == Cloud.SameDevice ? SaveManager.GetDeviceID() : "another-device");
            // Choose expects level 4 and the cloud coins on the choice screen, so changing them
            // here means changing its assert.
            doc.SetExpLevels(4); doc.SetExpPoints(300); doc.SetCoins(CloudCoins); doc.SetDiamond(9);
            await device.Client.Database.SetRawJsonAsync($"users/{uid}", doc.ToJson());
        }
        // The login menu and settings rows must sign in through the screens, so they start signed
        // out. The account stays in its field for CloudCoinsNow to sign in with again.
        if (!staySignedIn) { device.Client.Auth.SignOut(); device.Client.Social.LogOut(); }
        backend = new FlakyBackend(device.Client);
        OnlineBoot.Install(backend);
        SaveManager.ResetCloudForTests();
        SaveManager.SetTermsApprove(true);
        ReturningPlayer.Mark();
        SaveManager.SetCoinCount(LocalCoins);
        SaveManager.SetExperiencePoints(xp);
        // The login type has to match the entry point: the main menu row keeps its signed-in
        // session, the settings row is a guest who can still sign in, and null makes the login
        // menu appear at the gate.
        SaveManager.SetLoginType(where switch
        {
            Where.MainMenu => new List<string> { LoginTypes.Facebook },
            Where.Settings => new List<string> { LoginTypes.Guest },
            _ => null,
        });
    }

    /// <summary>
    /// Document fails the exact path users/{uid} and nothing below it, so users/{uid}/devID can
    /// still be read: the flow gets past the device id and fails while taking the document.
    /// Everything matches the prefix, so the device id read fails too.
    /// </summary>
    void FailReads(Fail fail) => backend.FailRead = fail switch
    {
        Fail.Document => p => p == $"users/{uid}",
        Fail.Everything => p => p.StartsWith("users/", StringComparison.Ordinal),
        _ => _ => false,
    };

    /// <summary>
    /// Returns null when there is no coin entry, which keeps a missing document apart from a
    /// balance of zero. It may sign the account in again as a side effect, so a caller that cares
    /// about the signed-out state has to record it first.
    /// </summary>
    async Task<int?> CloudCoinsNow()
    {
        if (device.Client.Auth.CurrentUser == null)
        {
            // Signed out by the flow: look with a fresh sign-in of the same account.
            var token = (await device.Client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
            await device.Client.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString));
        }
        // Entry 2 of sum holds the coins that SetCoins puts in the document.
        var sum = await device.Client.Database.GetAsync($"users/{uid}/sum/2");
        return sum.Exists ? int.Parse(sum.ValueAsText()!) : null;
    }

    /// <summary>
    /// Answers the choice screen with a detour: for Device it picks the cloud, says No, picks the
    /// device and says Yes; for Cloud the other way round. Call it with Device or Cloud, because
    /// None would be handled as Cloud.
    /// </summary>
    void Choose(Choice choice)
    {
        Assert.True(menu.Until(() => MenuDriver.History.EndsWith(RemoteDiffMenu.ScreenName)), "the choice screen shows");
        menu.Host.StepSeconds(0.6f);
        const string W = "MenuCanvas/RemoteDiff/Window";
        // Expects 900, 100 and 4; the two coin values would fail if the columns were swapped.
        Assert.Equal(($"{CloudCoins}", $"{LocalCoins}", "4"), (MenuDriver.Get<Tavrin.Platform.UI.Text>(W + "/Cloud/Coin/Value").Value,
            MenuDriver.Get<Tavrin.Platform.UI.Text>(W + "/Device/Coin/Value").Value, MenuDriver.Get<Tavrin.Platform.UI.Text>(W + "/Cloud/ExpLevel/Value").Value));
        // Nothing goes up while the player has not chosen.
        Assert.False(RemoteDiffResolver.HasUserDataSynchroned());
        // A change of mind before confirming: the last pick counts.
        menu.Click(W + (choice == Choice.Device ? "/Cloud/Button" : "/Device/Button"));
        menu.Click(W + "/ConfirmWindow/NoButton");
        menu.Click(W + (choice == Choice.Device ? "/Device/Button" : "/Cloud/Button"));
        menu.Click(W + "/ConfirmWindow/YesButton");
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task Sign_in_and_the_choice_of_copies(string name, Where where, Cloud cloud, Fail fail, int xp, Choice choice,
        string sceneAfter, int localCoins, int? cloudCoins, bool settled)
    {
        await Prepare(where, cloud, xp);
        // The label is there to name the row in the test results; the discard counts as a use of
        // the parameter.
        _ = name;
        switch (where)
        {
            case Where.LoginMenu:
                menu.Load("GameLogo");
                Assert.True(menu.Until(() => MenuDriver.Find("GateCanvas/LoginMenu").ActiveSelf));
                // Reads start failing once the login menu is up, so the failure hits the sign-in
                // and not the loading of the gate.
                FailReads(fail);
                menu.Click("GateCanvas/LoginMenu/SocialButton");
                menu.UseDeviceAccount();
                break;
            case Where.Settings:
                menu.Load();
                FailReads(fail);
                menu.Click("MenuCanvas/MapsMenu/SettingsButton");
                menu.Host.StepSeconds(0.6f);
                menu.Click(Settings + "/RightPanel/SignInParent/FacebookButton");
                menu.UseDeviceAccount();
                break;
            case Where.MainMenu:
                // Here the failure is set before the load, because the player is already signed in
                // and the check starts with the menu, without a click.
                FailReads(fail);
                menu.Load();
                break;
        }
        if (choice != Choice.None) Choose(choice);
        // The wait below ends when this scene is left. A main menu row without a choice meets the
        // condition at once and relies on the 40 frames after it. The result of the wait is not
        // asserted, since staying is the right outcome for some rows; the scene check decides.
        var start = where == Where.LoginMenu ? "GameLogo" : "MainMenu";
        // A flow that stays has nothing to wait for; one that leaves may take a while on a busy machine.
        menu.Until(() => SceneManager.ActiveScene.Name != start || where == Where.MainMenu && choice == Choice.None, sceneAfter == start ? 200 : 1500);
        menu.Frames(40);
        Assert.Equal(sceneAfter, SceneManager.ActiveScene.Name);
        Assert.Equal(localCoins, SaveManager.GetCoinCount());
        // Recorded now because CloudCoinsNow signs in again when nobody is signed in, after which
        // this would read false.
        bool signedOut = device.Client.Auth.CurrentUser == null;
        backend.FailRead = _ => false;
        // Unsettled rows expect no upload, so one read is enough. Settled rows poll, because the
        // upload may still be on its way when the scene has changed.
        if (cloudCoins != localCoins || !settled) Assert.Equal(cloudCoins, await CloudCoinsNow());
        else Assert.True(menu.Until(() => CloudCoinsNow().Result == cloudCoins), $"the cloud holds {cloudCoins}");
        Assert.Equal(settled, RemoteDiffResolver.HasUserDataSynchroned());
        if (settled)
        {
            Assert.Equal(new[] { LoginTypes.Facebook }, SaveManager.GetLoginType());
            // A settled document carries this device's id even when the cloud's copy was taken, so
            // "another-device" must have been replaced.
            Assert.Equal(SaveManager.GetDeviceID(), (await device.Client.Database.GetAsync($"users/{uid}/devID")).ValueAsText());
        }
        if (fail == Fail.Everything && where == Where.LoginMenu)
        {
            // The sign-in is undone and the login menu stays: nothing was decided on what could not be read.
            Assert.Null(SaveManager.GetLoginType());
            Assert.True(signedOut);
            Assert.True(MenuDriver.Find("GateCanvas/LoginMenu").ActiveSelf);
        }
        // True for the two fresh-user rows alone; a player who already had a document is not a
        // first login, whichever copy won.
        Assert.Equal(cloud == Cloud.None && settled, CommonVariables.FirstLogin);
    }
}

/// <summary>The rules around the choice: the focus rule, guests, providers and the link window, sign-out.</summary>
public sealed class SignInRuleTests : IAsyncLifetime
{
    PlayersWorld world = null!;
    readonly MenuDriver menu = new();
    Device device = null!;
    string uid = "";

    public async Task InitializeAsync()
    {
        Statics.Reset();
        ContentLoader.Install();
        world = await PlayersWorld.CreateAsync();
        device = world.NewDevice("player");
        world.Use(device, newRun: true);
        ReturningPlayer.Mark();
        SaveManager.SetTermsApprove(true);
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Leaves a signed-in player whose document names another device, which is what brings up the
    /// choice when the menu loads. The 900 coins are the mark of an untouched document in the
    /// sign-out test.
    /// </summary>
    async Task SignedInWithDocumentOfOtherDevice()
    {
        uid = await world.SignInSocialAsync(device, "Ann");
        var doc = new FirebaseStorageData();
        doc.SetDeviceID("another-device");
        doc.SetCoins(900);
        await device.Client.Database.SetRawJsonAsync($"users/{uid}", doc.ToJson());
    }

    /// <summary>
    /// The two rows sit on either side of the limit: exactly 900 seconds away does not compare,
    /// 900.5 does.
    /// </summary>
    [Theory]
    [InlineData(900.0, false)]
    [InlineData(900.5, true)]
    public async Task Coming_back_after_more_than_900_seconds_compares_again(double secondsAway, bool compares)
    {
        uid = await world.SignInSocialAsync(device, "Ann");
        // Uploading first gives the document this device's id, so the first load settles without
        // asking the player.
        SaveManager.UploadUserData();
        Assert.True(menu.Until(() => device.Client.Database.GetAsync($"users/{uid}/devID").Result.Exists));
        var now = new DateTime(2030, 5, 1, 12, 0, 0);
        // The lambda captures the variable itself, so assigning now later moves the clock the game
        // reads.
        OnlineSeams.Now = () => now;
        menu.Load();
        // The first comparison must be over before the document changes; otherwise the choice
        // could come from the load instead of the return.
        Assert.True(menu.Until(() => RemoteDiffResolver.CheckedBefore && RemoteDiffResolver.HasUserDataSynchroned()));

        // Meanwhile another device wrote the document.
        await device.Client.Database.SetValueAsync($"users/{uid}/devID", "another-device");
        Tavrin.Platform.Engine.SetFocus(false);
        menu.Frames(2);
        // The clock moves between losing and regaining focus, so the game sees 12:00:00 on leaving
        // and 12:15:00 or 12:15:00.5 on return.
        now = now.AddSeconds(secondsAway);
        Tavrin.Platform.Engine.SetFocus(true);
        // The comparison waits on the cloud's answer: a busy machine may take more than a few frames for it.
        if (compares) Assert.True(menu.Until(() => MenuDriver.History.EndsWith(RemoteDiffMenu.ScreenName)), "the comparison shows");
        else menu.Frames(40);
        Assert.Equal(compares, MenuDriver.History.EndsWith(RemoteDiffMenu.ScreenName));
        // While the player has not chosen, nothing is uploaded.
        Assert.Equal(!compares, RemoteDiffResolver.HasUserDataSynchroned());
    }

    [Fact]
    public async Task A_guest_is_never_compared_and_never_uploads()
    {
        await SignedInWithDocumentOfOtherDevice();
        // The cloud user is still signed in and the document conflicts; the guest login type alone
        // has to stop the comparison and the upload.
        SaveManager.SetLoginType(new List<string> { LoginTypes.Guest });
        menu.Load();
        menu.Frames(40);
        Assert.Equal("MapsMenu", MenuDriver.History);
        Assert.False(RemoteDiffResolver.CheckedBefore);
        Tavrin.Monetisation.CommerceServices.Uploader.UploadUserData();
        menu.Frames(20);
        // An upload would have put this device's id here, so the old value shows that nothing was
        // written.
        Assert.Equal("another-device", (await device.Client.Database.GetAsync($"users/{uid}/devID")).ValueAsText());
    }

    [Fact]
    public async Task A_user_of_both_providers_keeps_both_login_types_in_order_and_the_link_window_offers_the_unlink()
    {
        // Signed in through the game services first, then our social network linked from the settings.
        var flow = new List<string>();
        menu.Load();
        LoginSystemManager.Any()!.SignInWithGameServicesOfOS(ok => flow.Add("games " + ok));
        // Sign-in may end by leaving the scene or by calling back, so either one stops the wait.
        Assert.True(menu.Until(() => SceneManager.ActiveScene.Name != "MainMenu" || flow.Count > 0));
        menu.Frames(10);
        Assert.Equal(new[] { LoginTypes.GameServicesOfOS }, SaveManager.GetLoginType());
        menu.Load();
        menu.Click("MenuCanvas/MapsMenu/SettingsButton");
        menu.Host.StepSeconds(0.6f);
        const string Link = "MenuCanvas/SettingsPopup/SettingsMenu/SettingsWindow/RightPanel/SignOutParent/LinkWindow";
        Assert.True(MenuDriver.Find(Link + "/LinkButton").ActiveSelf);
        Assert.False(MenuDriver.Find(Link + "/UnlinkButton").ActiveSelf);
        menu.Click(Link + "/LinkButton");
        // A new Tablemates account, made on the screen the link opens.
        var screen = menu.SignInScreen();
        menu.Type(screen.nameField!, "Ann");
        menu.Type(screen.passwordField!, "correct horse");
        menu.Click(screen.signUpButton!.GameObject);
        // The account has a document: the choice follows the link.
        Assert.True(menu.Until(() => MenuDriver.History.EndsWith(RemoteDiffMenu.ScreenName)));
        // One login type per provider, in the cloud user's own order.
        var order = device.Client.Auth.CurrentUser!.Providers.Select(p => p.ProviderId == ProviderIds.SocialNetwork ? LoginTypes.Facebook : LoginTypes.GameServicesOfOS);
        Assert.Equal(order, SaveManager.GetLoginType());
        // The check above follows whatever order the providers report. This one sorts first, to
        // pin that both types are present, once each.
        Assert.Equal(new[] { LoginTypes.Facebook, LoginTypes.GameServicesOfOS }, SaveManager.GetLoginType()!.Order());
        // The window was set up before the link was made, so it is initialised again to pick its
        // button from the current providers.
        MenuDriver.Get<FacebookLinkManager>(Link).InitLinkWindow();
        Assert.True(MenuDriver.Find(Link + "/UnlinkButton").ActiveSelf);
        Assert.False(MenuDriver.Find(Link + "/LinkButton").ActiveSelf);
        Assert.Equal(2, device.Client.Auth.CurrentUser!.Providers.Count);
    }

    /// <summary>
    /// The device holds 123 coins and the document 900. Settled, the sign-out uploads first and the
    /// cloud ends at 123; unsettled, it stays at 900.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Signing_out_uploads_only_a_settled_copy_then_wipes_the_device_and_starts_over(bool settled)
    {
        await SignedInWithDocumentOfOtherDevice();
        SaveManager.SetCoinCount(123);
        menu.Load();
        Assert.True(menu.Until(() => MenuDriver.History.EndsWith(RemoteDiffMenu.ScreenName)));
        // Sets the flag directly and leaves the choice unanswered, so the two rows differ in
        // nothing else.
        if (settled) RemoteDiffResolver.SetSynchroned(true);
        LoginSystemManager.Any()!.SignOut();
        // The wipe and the cloud sign-out are checked after the gate scene is back, as the
        // sign-out takes several frames.
        Assert.True(menu.Until(() => SceneManager.ActiveScene.Name == "GameLogo"));
        Assert.Null(SaveManager.GetLoginType());
        Assert.Equal(0, SaveManager.GetCoinCount());
        Assert.Null(device.Client.Auth.CurrentUser);
        Assert.False(FriendListManager.CheckedBefore);
        // Looked at as the same player again: only a settled copy went up before the sign-out.
        var account = device.Client.Social.KnownAccounts.Single();
        var token = (await device.Client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        await device.Client.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString));
        Assert.Equal(settled ? "123" : "900", (await device.Client.Database.GetAsync($"users/{uid}/sum/2")).ValueAsText());
    }
}
