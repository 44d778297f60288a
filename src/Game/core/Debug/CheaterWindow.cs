#if DEVELOPER_BUILD
using System.Numerics;
using System.Reflection;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Core;

/// <summary>
/// The developer panel's window, opened and closed with F1: money, experience, level stars, upgrades, the cloud
/// copy, the designer tool scenes, the fault switches and every option flag. Built in code from the panel's values.
/// </summary>
public class CheaterWindow : Component
{
    public const Key ToggleKey = Key.F1;
    public const string CheckerScene = "DataChecker", EconomyScene = "EconomyCalculator", MainMenuScene = "MainMenu";
    const float Row = 46f, OptionRow = 25f;
    static readonly Color Ink = new(0.18f, 0.28f, 0.35f, 1f);

    public Cheater? cheater;
    [RuntimeOnly] public GameObject? window;
    [RuntimeOnly] public Text? status;
    [RuntimeOnly] public int raisedTo = 1;
    [RuntimeOnly] public GameObject? socialWindow;
    [RuntimeOnly] public FacebookTest? social;

    public bool IsOpen => window != null && window.ActiveSelf;

    protected internal override void Awake()
    {
        cheater ??= GetComponentInParent<Cheater>();
        if (cheater == null) return;
        window = Ui("Window", Transform, new Vector2(1060, 660), Vector2.Zero);
        window.AddComponent<Image>().Color = new Color(0.99f, 0.95f, 0.88f, 0.97f);
        Label(window.Transform, "Developer panel (F1 closes)", new Vector2(0, 295), new Vector2(900, 44), 28, true, TextAlign.MiddleCenter);

        var c = cheater;
        float y = 230;
        Action[] actions =
        {
            () => { c.AddCoin(); Say($"Added {c.coin} coins"); },
            () => { c.AddDiamond(); Say($"Added {c.diamond} diamonds"); },
            () => { c.AddExp(); Say($"Experience level set to {c.exp}"); },
            () => { c.GetLevelInfo(); Say($"{ContentTables.MapId(c.levelInfoMap)}: {c.levelInfo!.LevelStars.Sum()} stars loaded"); },
            () =>
            {
                if (c.levelInfo == null) { Say("Load the level stars first"); return; }
                Array.Fill(c.levelInfo.LevelStars, 3);
                Say($"{ContentTables.MapId(c.levelInfoMap)}: every level at 3 stars (not saved yet)");
            },
            () => { c.SaveLevelInfo(); Say(c.levelInfo == null ? "Nothing loaded to save" : $"{ContentTables.MapId(c.levelInfoMap)}: level stars saved"); },
            () => { c.RaiseUpgrades(raisedTo); Say($"Every upgrade of every map at level {Math.Min(4, raisedTo + 1)} or more"); raisedTo = Math.Min(3, raisedTo + 1); },
            () => { c.UploadUserData(); Say(Cheater.UploadUserDataHook == null ? "No cloud service: nothing uploaded" : "Upload started"); },
            () => { c.RemoveUserData(); Say(c.HasNotAuthenticated ? "No cloud service: nothing deleted" : "Cloud copy deleted"); },
        };
        string[] labels =
        {
            $"+{c.coin} coins", $"+{c.diamond} diamonds", $"Experience level {c.exp}", "Load level stars", "Every level 3 stars",
            "Save level stars", "Raise every upgrade", "Upload cloud copy", "Delete cloud copy",
        };
        for (int i = 0; i < actions.Length; i++, y -= Row) Button(window.Transform, "Action" + i, labels[i], new Vector2(-360, y), actions[i]);

        y = 230;
        foreach (var (label, scene) in new[] { ("Level-data checker", CheckerScene), ("Economy calculator", EconomyScene), ("Main menu", MainMenuScene) })
        {
            var name = scene;
            Button(window.Transform, "Open" + scene, label, new Vector2(-60, y), () => { Close(); SceneManager.LoadScene(name); }, "#5D8AA8");
            y -= Row;
        }
        Button(window.Transform, "OpenSocial", "Social network and cloud", new Vector2(-60, y), () => socialWindow?.SetActive(!socialWindow.ActiveSelf), "#8E44AD");
        y -= Row;
        Label(window.Transform, "Ad and store faults", new Vector2(-60, y - 4), new Vector2(260, 30), 18, true, TextAlign.MiddleCenter);
        y -= 34;
        if (c.faultSwitches.Count == 0) Label(window.Transform, "none yet", new Vector2(-60, y), new Vector2(260, 28), 16, false, TextAlign.MiddleCenter);
        foreach (var f in c.faultSwitches)
        {
            var fault = f;
            Check(window.Transform, "Fault " + f.name, f.name, new Vector2(-170, y), f.on, on => fault.on = on);
            y -= OptionRow;
        }

        y = 250;
        Label(window.Transform, "Options", new Vector2(330, y), new Vector2(300, 30), 18, true, TextAlign.MiddleCenter);
        y -= 30;
        foreach (var field in typeof(Cheater.CheaterValues).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(bool)))
        {
            var option = field;
            Check(window.Transform, "Option " + field.Name, field.Name, new Vector2(200, y), (bool)field.GetValue(c.CheaterOptions)!,
                on => option.SetValue(c.CheaterOptions, on));
            y -= OptionRow;
        }

        var line = Label(window.Transform, "", new Vector2(0, -300), new Vector2(1000, 36), 20, true, TextAlign.MiddleCenter);
        status = line.GetComponent<Text>();
        BuildSocialWindow();
        window.SetActive(false);
    }

    /// <summary>The social-network test buttons and the cloud sign-in, over the panel's window.</summary>
    void BuildSocialWindow()
    {
        socialWindow = Ui("SocialWindow", window!.Transform, new Vector2(640, 600), new Vector2(0, 0));
        socialWindow.AddComponent<Image>().Color = new Color(0.93f, 0.9f, 0.98f, 0.99f);
        Label(socialWindow.Transform, "Social network and cloud", new Vector2(0, 265), new Vector2(600, 40), 24, true, TextAlign.MiddleCenter);
        var picture = Ui("ProfileImage", socialWindow.Transform, new Vector2(110, 110), new Vector2(200, 160));
        social = socialWindow.AddComponent<FacebookTest>();
        social.profileImage = picture.AddComponent<Image>();
        var t = social;
        (string, Action)[] rows =
        {
            ("Make a local account", () => t.CreateAccount("Player " + (OnlineServices.Backend.Social.KnownAccounts.Count + 1), a => Say(a == null ? "No account made" : $"Account {a.Name} made"))),
            ("Log in (two stages)", () => t.Login(ok => Say(ok ? "Logged in" : "Login failed (make an account first)"))),
            ("Who am I", () => { t.WhoAmI(); Say("Asked: see the log"); }),
            ("List scores", () => { t.ListScores(); Say("Asked: see the log"); }),
            ("Profile picture", () => { t.ShowProfilePicture(); Say("Asked for the picture"); }),
            ("Share a link", () => t.ShareLink()),
            ("Invite", () => t.Invite()),
            ("Log out", () => { t.LogOut(); Say("Logged out of the social network"); }),
            ("Cloud sign-in, keep this device's progress", CloudSignIn),
            ("Sign out and wipe the progress", () => { socialWindow.SetActive(false); Close(); CloudSignOut.Run(); }),
            ("Close", () => socialWindow.SetActive(false)),
        };
        float y = 215;
        foreach (var (label, click) in rows)
        {
            Button(socialWindow.Transform, "Social " + label, label, new Vector2(-120, y), click, "#8E44AD");
            y -= Row;
        }
        socialWindow.SetActive(false);
    }

    // The sign-in flow's "keep the device progress": signs in with the social login, marks the progress as
    // reconciled, uploads it and starts the timed upload.
    void CloudSignIn()
    {
        var token = OnlineServices.Backend.Social.CurrentToken;
        if (token == null) { Say("Log in to the social network first"); return; }
        var auth = TavrinFirebaseAuthentication.GetInstance();
        if (auth == null || !TavrinFirebaseAuthentication.HasInitialized()) { Say("No cloud sign-in this run (it starts with the logo scene)"); return; }
        void Signed(SignInResult? r)
        {
            if (r == null) { Say("Cloud sign-in failed"); return; }
            CloudSync.Reconciled = true;
            SaveManager.UploadUserData(ok => Say(ok ? $"Signed in as {r.User.UserId}; progress uploaded" : "Signed in; the upload failed and is tried again"));
            SaveManager.StartRemoteTimeChecker();
        }
        if (auth.HasUserInfo()) auth.LinkWithFacebookAsync(token.TokenString, r => Signed(r ?? (auth.HasUserInfo() ? new SignInResult(auth.GetUserInfo()!, null, false) : null)));
        else auth.SigninWithFacebook(token.TokenString, Signed);
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(ToggleKey) && window != null) window.SetActive(!window.ActiveSelf);
    }

    public void Open() => window?.SetActive(true);
    public void Close() => window?.SetActive(false);

    void Say(string line)
    {
        if (status != null) status.Value = line;
        Log.Info("Cheater: " + line);
    }

    static GameObject Ui(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var g = new GameObject(name, isUi: true);
        g.Transform.SetParent(parent, false);
        var rt = (RectTransform)g.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return g;
    }

    static GameObject Label(Transform parent, string value, Vector2 pos, Vector2 size, float font, bool bold, TextAlign align, Color? color = null)
    {
        var g = Ui("Label", parent, size, pos);
        var t = g.AddComponent<Text>();
        t.Value = value;
        t.FontSize = font;
        t.Bold = bold;
        t.Alignment = align;
        t.Color = color ?? Ink;
        t.RaycastTarget = false;
        return g;
    }

    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Ink;

    static void Button(Transform parent, string name, string label, Vector2 pos, Action click, string color = "#52BE80")
    {
        var g = Ui(name, parent, new Vector2(280, Row - 8), pos);
        g.AddComponent<Image>().Color = Hex(color);
        g.AddComponent<Button>().OnClick.AddListener(() => click());
        Label(g.Transform, label, Vector2.Zero, new Vector2(270, Row - 8), 19, true, TextAlign.MiddleCenter, Color.White);
    }

    static void Check(Transform parent, string name, string label, Vector2 pos, bool on, Action<bool> changed)
    {
        var g = Ui(name, parent, new Vector2(20, 20), pos);
        g.AddComponent<Image>().Color = Color.White;
        var mark = Ui("Check", g.Transform, new Vector2(14, 14), Vector2.Zero);
        mark.AddComponent<Image>().Color = Hex("#2E8B57");
        var toggle = g.AddComponent<Toggle>();
        toggle.Graphic = mark.GetComponent<Image>();
        toggle.SetIsOnWithoutNotify(on);
        toggle.OnValueChanged.AddListener(v => changed(v));
        Label(g.Transform, label, new Vector2(150, 0), new Vector2(270, 24), 16, false, TextAlign.MiddleLeft);
    }
}
#endif
