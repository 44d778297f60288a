/*
 * Puts one purchase question at a time to the player and hands the answer to the caller's
 * callback. Install reuses the living card or builds one from the template; Awake then claims the
 * instance, wires the buttons and registers the card with LocalStore. Confirm stores the callback
 * and shows the card, and both buttons end in Answer, which hides it and reports.
 */
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// The local store's confirmation, over every scene: "Test purchase: {product} for {price}" with Buy and Cancel.
/// Nothing is paid with money; the store completes or fails the purchase after the answer.
/// </summary>
public class StoreConfirmCard : Component, IPurchaseConfirmation
{
    public const string TemplatePath = "UI/StoreConfirmCard";
    public const string CardPath = "Card";
    public const string MessagePath = "Card/Panel/Message";
    public const string BuyPath = "Card/Panel/BuyButton";
    public const string CancelPath = "Card/Panel/CancelButton";
    public const string MessageTerm = "Store_TestPurchase";

    static readonly HostLocal<StoreConfirmCard?> instancePerHost = new(() => default);
    static ref StoreConfirmCard? instance => ref instancePerHost.Value;

    public static StoreConfirmCard? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public GameObject? card;
    [RuntimeOnly] public Text? message;
    /// <summary>
    /// The callback of the open question; null while none is waiting.
    /// </summary>
    Action<bool>? answer;

    public bool IsShowing => card != null && card.ActiveSelf;

    public string Message => message?.Value ?? "";

    public static StoreConfirmCard? Install()
    {
        if (Instance is { } existing) return existing;
        var template = Templates.Load(TemplatePath);
        if (template == null) return null;
        var made = GameObject.Instantiate(template);
        GameObject.DontDestroyOnLoad(made);
        return made.GetComponent<StoreConfirmCard>();
    }

    protected internal override void Awake()
    {
        // A duplicate stops here, before it can wire buttons or replace the registered
        // confirmation.
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        card = Transform.Find(CardPath)?.GameObject;
        message = Transform.Find(MessagePath)?.GetComponent<Text>();
        Transform.Find(BuyPath)?.GetComponent<Button>()?.OnClick.AddListener(() => Answer(true));
        Transform.Find(CancelPath)?.GetComponent<Button>()?.OnClick.AddListener(() => Answer(false));
        if (card == null || message == null) Platform.Diagnostics.Log.Error($"StoreConfirmCard: {Name} lacks {CardPath} or {MessagePath}");
        card?.SetActive(false);
        LocalStore.Confirmation = this;
    }

    protected internal override void OnDestroy()
    {
        // The check keeps a destroyed duplicate from unregistering the card that is still in use.
        if (ReferenceEquals(LocalStore.Confirmation, this)) LocalStore.Confirmation = null;
        // A card that goes with an open question answers it: nothing is bought.
        Answer(false);
        Singleton.Release(ref instance, this);
    }

    public void Confirm(string productTitle, string priceText, Action<bool> onAnswer)
    {
        // Without a card nobody could answer, so the purchase is declined at once.
        if (card == null)
        {
            onAnswer(false);
            return;
        }
        // A question still open is declined before the new one replaces it, so its caller still
        // gets an answer.
        answer?.Invoke(false);
        answer = onAnswer;
        if (message != null) message.Value = Localization.Format(MessageTerm, productTitle, priceText);
        card.SetActive(true);
    }

    void Answer(bool buy)
    {
        // The field is cleared and the card hidden before the callback runs, so a callback that
        // calls Confirm again keeps its new question on show. With nothing pending, only the
        // hiding happens.
        var a = answer;
        answer = null;
        card?.SetActive(false);
        a?.Invoke(buy);
    }
}
