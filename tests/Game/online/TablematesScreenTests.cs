using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Online;
using Tavrin.Tests.Platform.Online;
using Tavrin.Tests.Core;
using Tavrin.Tests.Core.Cloud;

namespace Tavrin.Tests.Online;

/// <summary>
/// The Tablemates screen at the login menu: a player makes an account with a name and password of their own,
/// is told why a try is refused, and takes the cloud copy on a new device with the same name and password.
/// </summary>
public sealed class TablematesScreenTests
{
    readonly MenuDriver menu = new();

    void Start(PlayersWorld world, Device d, int coins)
    {
        world.Use(d, newRun: true);
        SaveManager.SetTermsApprove(true);
        ReturningPlayer.Mark();
        SaveManager.SetExperiencePoints(10);
        SaveManager.SetCoinCount(coins);
    }

    TablematesSignInScreen OpenScreen()
    {
        menu.Load("GameLogo");
        Assert.True(menu.Until(() => MenuDriver.Find("GateCanvas/LoginMenu").ActiveSelf));
        menu.Click("GateCanvas/LoginMenu/SocialButton");
        return menu.SignInScreen();
    }

    void Try(TablematesSignInScreen screen, string name, string password, bool newAccount, string? expectedTerm)
    {
        menu.Type(screen.nameField!, name);
        menu.Type(screen.passwordField!, password);
        Assert.Equal(new string('*', password.Length), screen.passwordField!.TextComponent!.Value.Replace("|", ""));
        menu.Click((newAccount ? screen.signUpButton : screen.signInButton)!.GameObject);
        if (expectedTerm == null) return;
        Assert.True(menu.Until(() => screen.ErrorShown == Tavrin.Platform.Localization.GetTerm(expectedTerm)), $"{name}: shows {expectedTerm}, not \"{screen.ErrorShown}\"");
        Assert.True(screen.IsOpen);
    }

    [Theory, Backends]
    public async Task A_player_signs_up_on_the_screen_is_told_what_went_wrong_and_takes_the_copy_on_a_new_device(string backend)
    {
        Statics.Reset();
        Tavrin.Platform.Content.ContentLoader.Install();
        await using var world = await PlayersWorld.CreateAsync(backend);
        var bystander = world.NewDevice("bea");
        await bystander.Client.Social.SignUpAsync("Bea", "bea's password", 0);

        var ann = world.NewDevice("ann");
        Start(world, ann, 700);
        var screen = OpenScreen();
        Assert.False(screen.deviceAccountButton!.GameObject.ActiveSelf);
        Try(screen, "", "whatever", newAccount: true, "Tablemates_NameMissing");
        Try(screen, " bea ", "another password", newAccount: true, "Tablemates_NameTaken");
        Try(screen, "Ann", "short", newAccount: true, "Tablemates_BadSignUp");
        Try(screen, "Ann", "correct horse", newAccount: true, null);
        Assert.True(menu.Until(() => SceneManager.ActiveScene.Name == "MainMenu"));
        // The name is the one the player chose, not the machine's user.
        Assert.Equal("Ann", SaveManager.GetUserName());
        var uid = ann.Uid!;
        Assert.True(menu.Until(() => ann.Client.Database.GetAsync($"users/{uid}/sum/2").Result.ValueAsText() == "700"));

        // A new device: closing the screen leaves the player at the login menu; a wrong password is said so.
        var fresh = world.NewDevice("ann's new phone");
        Start(world, fresh, 5);
        screen = OpenScreen();
        menu.Click(screen.closeButton!.GameObject);
        menu.Frames(10);
        Assert.False(screen.IsOpen);
        Assert.Equal("GameLogo", SceneManager.ActiveScene.Name);
        Assert.False(MenuDriver.Find("GateCanvas/SignInCover").ActiveSelf);
        menu.Click("GateCanvas/LoginMenu/SocialButton");
        screen = menu.SignInScreen();
        Try(screen, "Ann", "wrong horse", newAccount: false, "Tablemates_WrongPassword");
        for (int i = 0; i < 10; i++)
            await Assert.ThrowsAsync<OnlineException>(() => world.World.Core.SocialPasswordSignInAsync("Ann", "guess " + i));
        Try(screen, "Ann", "correct horse", newAccount: false, "Tablemates_Throttled");
        world.World.Clock.Advance(TimeSpan.FromMinutes(16));

        // The right name and password reach the same cloud user, and its copy replaces the device's.
        Try(screen, "ann", "correct horse", newAccount: false, null);
        Assert.True(menu.Until(() => SceneManager.ActiveScene.Name == "MainMenu"));
        menu.Frames(20);
        Assert.Equal(uid, fresh.Uid);
        Assert.Equal(700, SaveManager.GetCoinCount());
        Assert.Equal("Ann", SaveManager.GetUserName());
    }
}
