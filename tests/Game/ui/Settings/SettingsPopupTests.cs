/*
 * Drives the settings popup by pointer and checks what reaches the mixer, the localization and the
 * save, then checks how the language is picked at start. In SettingsPopupTests a test writes its
 * saved values first, calls LoadMainMenu and OpenPopup, and calls ClosePopup where closing
 * matters. LanguageChoiceTests needs no scene and only creates the localization manager. Both
 * classes work on static state, so their constructors reset it before each test and Dispose cleans
 * up after it.
 */
using System.Globalization;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.UI;
using Tavrin.Tests.Platform.Localization;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.UI.Settings;

/// <summary>
/// Whatever is logged at a level other than Info collects in problems, and several tests end by
/// asserting that the list is empty, so an unexpected warning fails them even when the values are
/// right.
/// </summary>
public class SettingsPopupTests : IDisposable
{
    const string Window = "MenuCanvas/SettingsPopup/SettingsMenu/SettingsWindow";
    const string MusicSlider = Window + "/TopPanel/LeftTop/AudioSettings/MusicSettings/Slider";
    const string SfxSlider = Window + "/TopPanel/LeftTop/AudioSettings/SoundSettings/Slider";
    const string Dropdown = Window + "/TopPanel/RightTop/LanguageSettings/LanguageDropdown";

    readonly List<string> problems = new();
    readonly RecordingAudioEngine audio = new(SoundTable.Load());
    readonly HeadlessHost host = new(1280, 720);

    public SettingsPopupTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        Tavrin.Platform.Localization.Reset();
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level != LogLevel.Info) problems.Add(line); });
        // The recording engine has to be in place before a scene loads, as the tests read the
        // mixer and the posted events from it.
        AudioMiddleware.Engine = audio;
        ContentLoader.Install();
        SaveManager.SetFirstOpen(true); // a returning player
        TodaysBonus.Take(); // today's daily bonus is taken: its popup stays shut
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Tavrin.Platform.Localization.Reset();
        Tavrin.Platform.Engine.Reset();
    }

    void LoadMainMenu()
    {
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", problems));
        host.Step(2);
    }

    static MenuSystem Menu => GameObject.Find(MenuSystem.CanvasName)!.GetComponent<MenuSystem>()!;
    // Through the canvas, so switched-off parts of the popup are found too.
    static GameObject Find(string path)
    {
        // "MenuCanvas/SettingsPopup" is cut at index 10 into the root "MenuCanvas" and the rest
        // "SettingsPopup", which is looked up below that root. A path without a slash is the root
        // itself, and a missing root or part ends in the exception that names the path.
        var cut = path.IndexOf('/');
        var root = GameObject.Find(cut < 0 ? path : path[..cut]);
        var found = cut < 0 ? root : root?.Transform.Find(path[(cut + 1)..])?.GameObject;
        return found ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    }
    static T Get<T>(string path) where T : Component => Find(path).GetComponent<T>()!;
    static string Title => Get<Text>(Window + "/Title").Value;

    void OpenPopup()
    {
        host.Click(HeadlessHost.ScreenPointOf(Find("MenuCanvas/MapsMenu/SettingsButton")));
        // Screen changes fade, so the history is read only after the fade has had time to finish.
        host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu,SettingsMenu", string.Join(",", Menu.History.Select(s => s.Name)));
    }

    void ClosePopup()
    {
        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/CloseButton")));
        host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu", string.Join(",", Menu.History.Select(s => s.Name)));
    }

    float Param(string name) => audio.GetParameter(name);

    /// <summary>
    /// Single throws unless exactly one music voice is playing, so this also catches music that is
    /// missing or was started twice.
    /// </summary>
    float MusicVoiceVolume => audio.Mixer.Voices.Where(v => v.EventName == "Play_Music").Select(audio.Mixer.VolumeOf).Single();

    [Fact]
    public void FirstStartDefaults_ReachTheMixerAndTheSliders()
    {
        SaveManager.SetMusicVolume(SaveManager.FirstStartMusicVolume);
        SaveManager.SetAudioEffectVolume(SaveManager.FirstStartEffectVolume);
        LoadMainMenu();
        OpenPopup();

        Assert.Equal((0.8f, 0.7f), (Get<Slider>(MusicSlider).Value, Get<Slider>(SfxSlider).Value));
        // Sliders run from 0 to 1 and the mixer's parameters from 0 to 100, so 0.8 arrives as 80.
        // The one effect volume feeds both the SFX and the UI parameter. The scaled floats need
        // not be exact, hence the comparer.
        Assert.Equal((80f, 70f, 70f), (Param("MX_Volume"), Param("SFX_Volume"), Param("UI_Volume")), new Approx3());
        // The voice plays at 0.6 times the music volume, here 0.48, compared to three decimals.
        Assert.Equal(0.6f * 0.8f, MusicVoiceVolume, 3);
        Assert.Empty(problems);
    }

    [Fact]
    public void DraggingTheSliders_ChangesTheMixerAtOnce_AndClosingSavesThem()
    {
        SaveManager.SetMusicVolume(0.3f);
        SaveManager.SetAudioEffectVolume(0.6f);
        LoadMainMenu();
        OpenPopup();
        Assert.Equal(30f, Param("MX_Volume"), 3);

        // Press at the middle of the music track: 0.5; drag the effect handle past the left end: 0.
        host.Press(HeadlessHost.ScreenPointOf(Find(MusicSlider)));
        host.Release();
        host.Step();
        var sfx = HeadlessHost.ScreenPointOf(Find(SfxSlider));
        // The drag goes 1000 pixels left, well beyond the track, so the value has to stop at 0
        // instead of going negative.
        host.Drag(sfx, sfx - new Vector2(1000, 0));
        host.Step();

        Assert.Equal(50f, Param("MX_Volume"), 3);
        Assert.Equal(0.6f * 0.5f, MusicVoiceVolume, 3);
        Assert.Equal((0f, 0f), (Param("SFX_Volume"), Param("UI_Volume")));
        // Nothing is written while the popup is open.
        Assert.Equal((0.3f, 0.6f), (SaveManager.GetMusicVolume(), SaveManager.GetAudioEffectVolume()));

        // Closing is the step that saves: the mixer has already followed the sliders, while the
        // save still held 0.3 and 0.6 until here.
        ClosePopup();
        Assert.Equal((0.5f, 0f), (SaveManager.GetMusicVolume(), SaveManager.GetAudioEffectVolume()));

        // The next visit starts from the saved values.
        LoadMainMenu();
        // Loading the menu alone must bring the saved volume back, before the popup is opened.
        Assert.Equal(50f, Param("MX_Volume"), 3);
        OpenPopup();
        Assert.Equal((0.5f, 0f), (Get<Slider>(MusicSlider).Value, Get<Slider>(SfxSlider).Value));
        Assert.Empty(problems);
    }

    /// <summary>
    /// The index is the entry's place in the dropdown: it picks the item to click and is compared
    /// with the dropdown's Value on the next visit.
    /// </summary>
    [Theory]
    [InlineData(3, "German", "Einstellungen", "Deutsch")]
    [InlineData(5, "Korean", "설정", "한국어")]
    [InlineData(6, "Japanese", "設定", "日本語")]
    [InlineData(1, "Turkish", "Ayarlar", "Türkçe")]
    public void ChoosingALanguage_SwitchesTheTexts_PlaysTheClick_AndIsSavedForTheNextVisit(int index, string language, string title, string caption)
    {
        LoadMainMenu();
        OpenPopup();
        Assert.Equal("Settings", Title);
        // Opening the popup is a button click too, so earlier calls are dropped and the sound
        // found below must come from using the dropdown.
        audio.ClearCalls();

        host.Click(HeadlessHost.ScreenPointOf(Find(Dropdown)));
        host.Step();
        // List can be null, so it is read only after the click has opened the dropdown and a frame
        // has passed.
        var list = Get<Dropdown>(Dropdown).List!;
        host.Click(HeadlessHost.ScreenPointOf(list.Transform.Find($"Content/Item {index}")!.GameObject));
        host.Step();

        Assert.Equal(language, Tavrin.Platform.Localization.CurrentLanguage);
        Assert.Equal(title, Title);
        // The language is saved as soon as it is chosen, while the popup is still open, unlike the
        // volumes, which wait for closing.
        Assert.Equal(language, SaveManager.GetLanguageSetting());
        Assert.Contains(audio.CallsTo("PostEvent"), c => (string)c[0]! == SoundManagerWwise.ui_button_pressed);

        ClosePopup();
        Tavrin.Platform.Localization.Reset(); // a fresh run: the language comes from the save
        LoadMainMenu();
        Assert.Equal(language, Tavrin.Platform.Localization.CurrentLanguage);
        OpenPopup();
        Assert.Equal(title, Title);
        Assert.Equal((index, caption), (Get<Dropdown>(Dropdown).Value, Get<Text>(Dropdown + "/Label").Value));
        Assert.Empty(problems);
    }

    [Fact]
    public void ASavedLanguageWithoutAnEntry_StillAppliesTheVolumesAndListensToTheDropdown()
    {
        // Arabic has texts, so it becomes the current language, but it has no entry in the
        // dropdown, so there is no index to select.
        SaveManager.SetLanguageSetting("Arabic");
        SaveManager.SetMusicVolume(0.25f);
        LoadMainMenu();
        var controller = Get<SettingsController>("MenuCanvas/SettingsPopup");
        Assert.True(controller.Instantiated);
        Assert.Equal(25f, Param("MX_Volume"), 3);
        Assert.Equal("Arabic", Tavrin.Platform.Localization.CurrentLanguage);
        // Named in its own script, and not passed off as one of the entries.
        Assert.Equal((-1, "العربية"), (Get<Dropdown>(Dropdown).Value, Get<Text>(Dropdown + "/Label").Value));

        // Value is set without the pointer, and the language is still saved. This shows that the
        // change listener was attached although the dropdown started at -1.
        Get<Dropdown>(Dropdown).Value = 0;
        Assert.Equal(("English", "English"), (SaveManager.GetLanguageSetting(), Get<Text>(Dropdown + "/Label").Value));
        Get<Dropdown>(Dropdown).Value = 4;
        Assert.Equal("French", SaveManager.GetLanguageSetting());
    }

    /// <summary>
    /// A login whose state is just CloudUserId: with an id set, the popup shows the player as
    /// signed in. Both sign-ins answer false at once, and SignOut only counts its calls and leaves
    /// the id as it is.
    /// </summary>
    sealed class FakeLogin : ILoginSystem
    {
        public string? CloudUserId { get; set; }
        public GameObject? LoadingScreen => null;
        public int SignOuts;
        public void SignInWithFacebook(Action<bool> result) => result(false);
        public void SignInWithGameServicesOfOS(Action<bool> result) => result(false);
        public void SignOut() => SignOuts++;
    }

    [Fact]
    public void AGuest_SeesTheSignInButtonsAndNoSupportPanel_AndASignInWithoutCloudChangesNothing()
    {
        // No login system is set in this test, and the popup has to treat that as a guest.
        LoadMainMenu();
        OpenPopup();
        Assert.Equal((true, false, false),
            (Find(Window + "/RightPanel/SignInParent").ActiveSelf, Find(Window + "/RightPanel/SignOutParent").ActiveSelf,
             Find(Window + "/RightPanel/SupportPanel").ActiveSelf));

        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/RightPanel/SignInParent/FacebookButton")));
        host.StepSeconds(0.6f);
        // The press may neither open another screen nor swap the sign-in buttons for the sign-out
        // ones.
        Assert.Equal("MapsMenu,SettingsMenu", string.Join(",", Menu.History.Select(s => s.Name)));
        Assert.True(Find(Window + "/RightPanel/SignInParent").ActiveSelf);
    }

    [Theory]
    [InlineData("FacebookButton", "English")]
    [InlineData("GameServicesButton", "English")]
    [InlineData("FacebookButton", "German")]
    [InlineData("GameServicesButton", "Arabic")]
    public void ASignInPressWithoutOnlineServices_SaysSoForAMoment(string button, string language)
    {
        SaveManager.SetLanguageSetting(language);
        LoadMainMenu();
        OpenPopup();
        // The same object is kept for the whole test, so the last check reads the note after the
        // popup was closed and opened again.
        var note = Find(Window + "/RightPanel/SignInNote");
        Assert.False(note.ActiveSelf);
        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/RightPanel/SignInParent/" + button)));
        host.Step();
        Assert.True(note.ActiveSelf);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm(SettingsMenu.SignInUnavailableTerm), note.GetComponent<Text>()!.Value);
        // Comparing with GetTerm alone could pass if both sides got the same fallback for an
        // unknown term; this proves that the term exists in the language under test.
        Assert.True(Tavrin.Platform.Localization.TryGetTerm(SettingsMenu.SignInUnavailableTerm, out _));
        // The extra 0.2 seconds keep the check clear of the very frame on which the note goes
        // away.
        host.StepSeconds(SettingsMenu.SignInNoteSeconds + 0.2f);
        Assert.False(note.ActiveSelf);
        // Shown again after closing and opening, the popup starts without it.
        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/RightPanel/SignInParent/" + button)));
        host.Step();
        ClosePopup();
        OpenPopup();
        Assert.False(note.ActiveSelf);
        Assert.Empty(problems);
    }

    [Fact]
    public void ASignedInPlayer_SeesSignOutAndTheirId_AndConfirmingRunsTheSignOut()
    {
        // The id is set before the menu loads, so the popup already finds a signed-in player when
        // it opens.
        var login = new FakeLogin { CloudUserId = "cloud-user-42" };
        LoginServices.Login = login;
        LoadMainMenu();
        OpenPopup();
        Assert.Equal((false, true, true),
            (Find(Window + "/RightPanel/SignInParent").ActiveSelf, Find(Window + "/RightPanel/SignOutParent").ActiveSelf,
             Find(Window + "/RightPanel/SupportPanel").ActiveSelf));
        Assert.Equal("cloud-user-42", Get<Text>(Window + "/RightPanel/SupportPanel/UserId").Value);

        // The first round answers No and must leave the count at 0; the second answers Yes and
        // must raise it to exactly 1, so asking alone signs nobody out.
        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/RightPanel/SignOutParent/SignOutButton")));
        host.Step();
        Assert.True(Find(Window + "/SignoutConfirmScreen").ActiveSelf);
        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/SignoutConfirmScreen/NoButton")));
        host.Step();
        Assert.False(Find(Window + "/SignoutConfirmScreen").ActiveSelf);
        Assert.Equal(0, login.SignOuts);

        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/RightPanel/SignOutParent/SignOutButton")));
        host.Step();
        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/SignoutConfirmScreen/YesButton")));
        host.Step();
        Assert.Equal(1, login.SignOuts);
    }

    [Fact]
    public void TheSupportPanel_CopiesTheIdAndWritesItIntoTheSupportMail()
    {
        // The recording opener takes the place of the system's, so the test can read the mail link
        // that the button would open.
        var opener = new RecordingUrlOpener();
        SystemShell.UrlOpener = opener;
        LoginServices.Login = new FakeLogin { CloudUserId = "cloud-user-42" };
        LoadMainMenu();
        OpenPopup();
        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/RightPanel/SupportPanel/CopyButton")));
        host.Step();
        Assert.Equal("cloud-user-42", SystemShell.Clipboard.GetText());
        Assert.True(Get<Text>(Window + "/RightPanel/SupportPanel/Copied").Enabled);

        host.Click(HeadlessHost.ScreenPointOf(Find(Window + "/RightPanel/SupportPanel/MailButton")));
        host.Step();
        var mail = Assert.Single(opener.Opened);
        // The subject is percent-encoded: %3A is a colon and %2F a slash, so it reads
        // "Tavrin:FEEDBACK/SUGGESTION".
        Assert.StartsWith("mailto:support@tavrin.game?subject=Tavrin%3AFEEDBACK%2FSUGGESTION&body=", mail);
        Assert.Contains("Firebase%20ID%3A%20cloud-user-42", mail);
        // In a mailto link a plus sign is a literal plus, not a space, so spaces must be written
        // as %20.
        Assert.DoesNotContain("+", mail);
    }

    sealed class Approx3 : IEqualityComparer<(float, float, float)>
    {
        /// <summary>
        /// Two values match when they differ by less than 0.001: 80 and 80.0005 do, 80 and 80.002
        /// do not.
        /// </summary>
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public bool Equals((float, float, float) a, (float, float, float) b) => Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3);
        /// <summary>
        /// Tuples that count as equal may differ in their bits, so a hash of the values could tell
        /// them apart; a constant keeps equal tuples on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }
}

/// <summary>
/// Covers the choice made when the localization manager is created. The saved language, the term
/// table and the device culture are its inputs, so each test sets them before calling Create.
/// </summary>
public class LanguageChoiceTests : IDisposable
{
    public LanguageChoiceTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        Tavrin.Platform.Localization.Reset();
        Log.ClearSinks();
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Tavrin.Platform.Localization.Reset();
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>
    /// No frame is stepped afterwards, so adding the component must itself choose the language and
    /// save it.
    /// </summary>
    static void Create() => new GameObject("Localization").AddComponent<TavrinLocalizationManager>();

    /// <summary>
    /// The texts decide, not the settings dropdown: Arabic is followed although the dropdown has no
    /// entry for it, and Italian, which has no texts, ends at English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", true, "German")]
    [InlineData("it-IT", true, "English")]
    [InlineData("ar-EG", true, "Arabic")]
    [InlineData("tr-TR", false, "English")] // no Turkish tables: the tests go on and end at English
    public void FirstRun_FollowsTheDeviceWhenTheGameHasIt_AndSavesTheChoice(string culture, bool withTurkish, string expected)
    {
        if (!withTurkish)
        {
            var t = new TermTable();
            t.AddLanguage(new LanguageInfo("English", "en"));
            // German stays in the table so that English is not the only language left, and the
            // result shows a real fallback to English.
            t.AddLanguage(new LanguageInfo("German", "de"));
            Tavrin.Platform.Localization.Use(t);
        }
        Tavrin.Platform.Localization.DeviceCultureOverride = CultureInfo.GetCultureInfo(culture);
        Create();
        Assert.Equal(expected, Tavrin.Platform.Localization.CurrentLanguage);
        Assert.Equal(expected, SaveManager.GetLanguageSetting());
    }

    [Fact]
    public void ASavedLanguage_WinsOverTheDevice()
    {
        // The device asks for German, so French can only have come from the save, which must also
        // stay unchanged.
        SaveManager.SetLanguageSetting("French");
        Tavrin.Platform.Localization.DeviceCultureOverride = CultureInfo.GetCultureInfo("de-DE");
        Create();
        Assert.Equal("French", Tavrin.Platform.Localization.CurrentLanguage);
        Assert.Equal("French", SaveManager.GetLanguageSetting());
    }
}
