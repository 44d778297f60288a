using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>What the settings popup needs of the sign-in flow, once the online services exist.</summary>
public interface ILoginSystem
{
    /// <summary>The signed-in cloud user's id; null for a guest.</summary>
    string? CloudUserId { get; }
    /// <summary>The flow's loading cover, hidden again after a failed sign-in.</summary>
    GameObject? LoadingScreen { get; }
    void SignInWithFacebook(Action<bool> result);
    void SignInWithGameServicesOfOS(Action<bool> result);
    /// <summary>Uploads, signs out of every service, wipes local progress and reloads the start.</summary>
    void SignOut();
    /// <summary>After a sign-in whose account has cloud progress: the choice between the device's and the cloud's.</summary>
    void OpenRemoteDiff() { }
}

/// <summary>
/// Where the settings popup finds the sign-in flow: one put here (tests), else the scene's own over the online
/// services of the run; without online services every player is a guest.
/// </summary>
public static class LoginServices
{
    static LoginServices() => Platform.Engine.AddResetHook(() => Login = null);

    public static ILoginSystem? Login { get; set; }

    public static ILoginSystem? Find()
    {
        if (Login != null) return Login;
        if (!Online.OnlineSeams.IsInstalled) return null;
        var flow = Online.LoginSystemManager.Any();
        return flow == null ? null : new OnlineLoginSystem(flow);
    }
}

/// <summary>The settings' view of the scene's sign-in flow.</summary>
public sealed class OnlineLoginSystem : ILoginSystem
{
    readonly Online.LoginSystemManager flow;

    public OnlineLoginSystem(Online.LoginSystemManager flow) => this.flow = flow;

    public string? CloudUserId => Online.OnlineSeams.Auth is { HasUserInfo: true } a && Core.SaveManager.HasSignedIn() ? a.UserId : null;
    public GameObject? LoadingScreen => flow.LoadingScreen;
    public void SignInWithFacebook(Action<bool> result) => flow.SignInWithFacebook(result);
    public void SignInWithGameServicesOfOS(Action<bool> result) => flow.SignInWithGameServicesOfOS(result);
    public void SignOut() => flow.SignOut();
    public void OpenRemoteDiff() => flow.OpenRemoteDiff();
}

/// <summary>
/// The settings popup: the settings controls of its parent's <see cref="SettingsController"/>, the
/// sign-in or sign-out buttons, the support panel with the cloud user id and the sign-out confirmation.
/// Closing it saves the volumes.
/// </summary>
public class SettingsMenu : PopUpMenu
{
    public GameObject? SignInParent;
    public GameObject? SignOutParent;
    public GameObject? SignoutConfirmScreen;
    public Button? SignoutConfirmButton;
    public GameObject? supportManager;
    /// <summary>The support panel's text showing the cloud user id.</summary>
    public Text? supportUserIdText;
    public GameObject? rightPanel;
    /// <summary>The support mail button; it writes the cloud user id into the mail.</summary>
    public Online.SendEmail? sendMail;
    /// <summary>The short line under the sign-in buttons saying online sign-in is not there yet.</summary>
    public Text? signInNote;
    public const string SignInUnavailableTerm = "Settings_SignInUnavailable";
    public const float SignInNoteSeconds = 3f;
    [RuntimeOnly] public SettingsController? settingsController;
    Routine? noteRoutine;

    protected internal override void Awake()
    {
        base.Awake();
        settingsController = GetComponentInParent<SettingsController>();
    }

    public override void OnShow()
    {
        InitFacebookButton();
        SignoutConfirmScreen?.SetActive(false);
        HideSignInNote();
    }

    public void InitFacebookButton()
    {
        var userId = LoginServices.Find()?.CloudUserId;
        bool signed = !string.IsNullOrEmpty(userId);
        rightPanel?.SetActive(true);
        SignInParent?.SetActive(!signed);
        SignOutParent?.SetActive(signed);
        ShowAndHideSupport(signed);
    }

    public void ShowAndHideSupport(bool condition)
    {
        supportManager?.SetActive(condition);
        var id = condition ? LoginServices.Find()?.CloudUserId ?? "" : "";
        if (condition && supportUserIdText != null) supportUserIdText.Value = id;
        if (sendMail != null) sendMail.FirebaseID = id;
    }

    public void SignInWithFacebook()
    {
        if (LoginServices.Find() is { } login) login.SignInWithFacebook(AfterLogin);
        else ShowSignInUnavailable();
    }

    public void SignInWithGameServicesOfOS()
    {
        if (LoginServices.Find() is { } login) login.SignInWithGameServicesOfOS(AfterLogin);
        else ShowSignInUnavailable();
    }

    /// <summary>No sign-in flow in this build: the press is answered with a short note instead of nothing.</summary>
    public void ShowSignInUnavailable()
    {
        if (signInNote == null) return;
        signInNote.Value = Localization.GetTerm(SignInUnavailableTerm, fixForRightToLeft: true);
        signInNote.GameObject.SetActive(true);
        if (noteRoutine != null) StopRoutine(noteRoutine);
        noteRoutine = StartRoutine(HideNoteLater());
    }

    System.Collections.IEnumerator HideNoteLater()
    {
        yield return Wait.RealSeconds(SignInNoteSeconds);
        noteRoutine = null;
        HideSignInNote();
    }

    void HideSignInNote()
    {
        if (noteRoutine != null) { StopRoutine(noteRoutine); noteRoutine = null; }
        signInNote?.GameObject.SetActive(false);
    }

    public void AfterLogin(bool condition)
    {
        if (!condition)
        {
            LoginServices.Find()?.LoadingScreen?.SetActive(false);
            return;
        }
        LoginServices.Find()?.OpenRemoteDiff();
    }

    public void SignOut()
    {
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        ShowSignoutConfirm(() => LoginServices.Find()?.SignOut());
    }

    public void ShowSignoutConfirm(Action onConfirm)
    {
        SignoutConfirmScreen?.SetActive(true);
        if (SignoutConfirmButton == null) return;
        SignoutConfirmButton.OnClick.RemoveAllListeners();
        SignoutConfirmButton.OnClick.AddListener(onConfirm);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (settingsController is { instantiated: true }) settingsController.SaveSliderSettings();
    }
}

/// <summary>A button of the settings popup that calls one of its account operations.</summary>
public class SettingsAccountButton : ButtonType
{
    public enum AccountAction { SignInWithFacebook, SignInWithGameServicesOfOS, SignOut, KeepSignedIn }

    public AccountAction action;

    public override void OnButtonClick()
    {
        var menu = GetComponentInParent<SettingsMenu>();
        if (menu == null) return;
        switch (action)
        {
            case AccountAction.SignInWithFacebook: base.OnButtonClick(); menu.SignInWithFacebook(); break;
            case AccountAction.SignInWithGameServicesOfOS: base.OnButtonClick(); menu.SignInWithGameServicesOfOS(); break;
            case AccountAction.SignOut: menu.SignOut(); break;
            case AccountAction.KeepSignedIn: base.OnButtonClick(); menu.SignoutConfirmScreen?.SetActive(false); break;
        }
    }
}
