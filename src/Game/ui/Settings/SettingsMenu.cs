using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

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
        signInNote.Value = Localization.GetTerm(SignInUnavailableTerm);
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
