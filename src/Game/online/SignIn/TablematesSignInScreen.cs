using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;
using Tavrin.Platform.UI;

namespace Tavrin.Online;

/// <summary>
/// The screen "TablematesSignIn": the player signs in with a name and password, or makes a new account with
/// them, or takes the account this device already knows; the close button cancels. It answers the social
/// network's login prompt, so any sign-in of the game shows it. A refused answer stays on the screen as a
/// line of its own (wrong password, name taken, too many tries, no connection), never as a crash.
/// </summary>
public class TablematesSignInScreen : Component
{
    public InputField? nameField, passwordField;
    public Text? errorText;
    public GameObject? busyText;
    public Button? signInButton, signUpButton, deviceAccountButton, closeButton;

    TaskCompletionSource<SocialAccount?>? answer;
    IReadOnlyList<SocialAccount> known = Array.Empty<SocialAccount>();
    bool wired, busy;

    /// <summary>Which network the screen's buttons talk to; the run's backend unless a test says otherwise.</summary>
    [RuntimeOnly] public ISocialNetwork? Social;

    ISocialNetwork? Network => Social ?? (OnlineServices.HasBackend ? OnlineServices.Backend.Social : null);

    /// <summary>
    /// The login prompt of the social network: shows the scene's screen on the main thread and waits for the
    /// player. Without a screen in the scene the device's first account is taken, as before.
    /// </summary>
    public static async Task<SocialAccount?> Prompt(IReadOnlyList<SocialAccount> known, CancellationToken ct)
    {
        var shown = new TaskCompletionSource<Task<SocialAccount?>?>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() =>
        {
            var screen = GameObject.FindObjectOfType<TablematesSignInScreen>(true);
            shown.TrySetResult(screen?.Ask(known));
        });
        var asked = await shown.Task.WaitAsync(ct).ConfigureAwait(false);
        if (asked == null)
        {
            Log.Info("TablematesSignInScreen: No sign-in screen in this scene; the device's own account is used");
            return known.FirstOrDefault();
        }
        return await asked.WaitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>Shows the screen and answers the account the player signed in to, or null when they closed it.</summary>
    public Task<SocialAccount?> Ask(IReadOnlyList<SocialAccount> knownAccounts)
    {
        answer?.TrySetResult(null);
        answer = new TaskCompletionSource<SocialAccount?>(TaskCreationOptions.RunContinuationsAsynchronously);
        known = knownAccounts;
        Wire();
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (passwordField != null) passwordField.Text = "";
        if (nameField != null && string.IsNullOrEmpty(nameField.Text) && known.FirstOrDefault() is { } first) nameField.Text = first.Name;
        deviceAccountButton?.GameObject.SetActive(known.Count > 0);
        ShowError(null);
        SetBusy(false);
        Log.Info("TablematesSignInScreen: Asking for a name and password");
        return answer.Task;
    }

    public bool IsOpen => answer is { Task.IsCompleted: false };

    void Wire()
    {
        if (wired) return;
        wired = true;
        signInButton?.OnClick.AddListener(() => Submit(newAccount: false));
        signUpButton?.OnClick.AddListener(() => Submit(newAccount: true));
        deviceAccountButton?.OnClick.AddListener(() => { if (!busy && known.FirstOrDefault() is { } a) Finish(a); });
        closeButton?.OnClick.AddListener(() => { if (!busy) Finish(null); });
    }

    /// <summary>Signs in (or up) with what the fields hold; the answer closes the screen or shows why not.</summary>
    public void Submit(bool newAccount)
    {
        if (busy || !IsOpen) return;
        var name = (nameField?.Text ?? "").Trim();
        var password = passwordField?.Text ?? "";
        if (name.Length == 0) { ShowError("Tablemates_NameMissing"); return; }
        if (password.Length == 0) { ShowError("Tablemates_PasswordMissing"); return; }
        var social = Network;
        if (social == null) { ShowError("Tablemates_NoConnection"); return; }
        SetBusy(true);
        ShowError(null);
        var call = newAccount ? social.SignUpAsync(name, password, 0) : social.SignInWithPasswordAsync(name, password);
        call.ContinueWith(t => MainThread.Post(() =>
        {
            if (!this.IsAlive()) return;
            SetBusy(false);
            if (t.IsCompletedSuccessfully)
            {
                Log.Info($"TablematesSignInScreen: {(newAccount ? "Signed up" : "Signed in")} on Tablemates");
                Finish(t.Result);
                return;
            }
            var e = t.Exception?.GetBaseException();
            Log.Info($"TablematesSignInScreen: The {(newAccount ? "sign-up" : "sign-in")} was refused ({(e == null ? "cancelled" : OnlineClient.Describe(e))})");
            ShowError(ErrorTerm(e, newAccount));
        }), TaskScheduler.Default);
    }

    /// <summary>The term that tells the player why a sign-in or sign-up was refused.</summary>
    public static string ErrorTerm(Exception? e, bool newAccount) => e is OnlineException o ? o.Error switch
    {
        OnlineError.InvalidCredential => "Tablemates_WrongPassword",
        OnlineError.CredentialInUse => "Tablemates_NameTaken",
        OnlineError.Throttled => "Tablemates_Throttled",
        OnlineError.InvalidArgument => newAccount ? "Tablemates_BadSignUp" : "Tablemates_WrongPassword",
        OnlineError.Unavailable => "Tablemates_NoConnection",
        _ => "Tablemates_Failed",
    } : "Tablemates_Failed";

    void Finish(SocialAccount? account)
    {
        if (passwordField != null) passwordField.Text = "";
        GameObject.SetActive(false);
        answer?.TrySetResult(account);
    }

    void SetBusy(bool on)
    {
        busy = on;
        busyText?.SetActive(on);
        foreach (var b in new[] { signInButton, signUpButton, deviceAccountButton, closeButton })
            if (b != null) b.Interactable = !on;
    }

    void ShowError(string? term)
    {
        if (errorText == null) return;
        errorText.Value = term == null ? "" : Localization.GetTerm(term);
    }

    /// <summary>The error line shown now ("" for none).</summary>
    public string ErrorShown => errorText?.Value ?? "";

    protected internal override void OnDestroy() => answer?.TrySetResult(null);
}
