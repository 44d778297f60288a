using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Online;
using Tavrin.Services;

namespace Tavrin.Tests.Online;

/// <summary>The main menu driven through the pointer, with frames that give network answers time to land.</summary>
sealed class MenuDriver
{
    public readonly HeadlessHost Host = new(1280, 720);

    public void Load(string scene = "MainMenu")
    {
        Assert.True(Host.LoadScene(scene));
        Host.Step(2);
    }

    public static MenuSystem Menu => GameObject.Find(MenuSystem.CanvasName)!.GetComponent<MenuSystem>()!;

    public static string History => string.Join(",", Menu.History.Select(s => s.Name));

    public static GameObject Find(string path)
    {
        var cut = path.IndexOf('/');
        var root = GameObject.Find(cut < 0 ? path : path[..cut]);
        var found = cut < 0 ? root : root?.Transform.Find(path[(cut + 1)..])?.GameObject;
        return found ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    }

    public static T Get<T>(string path) where T : Component => Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    public void Click(string path)
    {
        Host.Click(HeadlessHost.ScreenPointOf(Find(path)));
        Host.Step();
    }

    public void Click(GameObject target)
    {
        Host.Click(HeadlessHost.ScreenPointOf(target));
        Host.Step();
    }

    /// <summary>The Tablemates screen a login opens, once it shows.</summary>
    public TablematesSignInScreen SignInScreen()
    {
        Assert.True(Until(() => GameObject.FindObjectOfType<TablematesSignInScreen>(true) is { IsOpen: true } s && s.GameObject.ActiveInHierarchy), "the Tablemates screen shows");
        Host.Step();
        return GameObject.FindObjectOfType<TablematesSignInScreen>(true)!;
    }

    /// <summary>Answers the Tablemates screen with the account this device already knows.</summary>
    public void UseDeviceAccount() => Click(SignInScreen().deviceAccountButton!.GameObject);

    /// <summary>Types into a field of the screen as the player would: a click, then the characters.</summary>
    public void Type(Tavrin.Platform.UI.InputField field, string value)
    {
        Click(field.GameObject);
        field.Text = value;
        Host.Step();
    }

    /// <summary>Frames of real time until the condition holds.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(3);
        }
        return condition();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Host.Step(); Thread.Sleep(3); }
    }
}
