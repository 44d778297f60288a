/*
 * Awake finds the menu, the top bar's icon and the profile picture, then shows the saved avatar on
 * both. Start builds one button per sprite in avatarsBody, and each button calls Choose with its
 * own position in that list. Choose shows the sprite and saves the index, so the order of
 * avatarsBody gives saved indexes their meaning: reordering it changes the picture players see.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>
/// The avatar chooser (popup "Avatars"): a button per avatar picture; pressing one puts it on the top bar's
/// icon and the profile's picture and saves its index. The profile's avatar button opens the chooser.
/// </summary>
public class AvatarScreenControl : Component
{
    public const string PopupName = "Avatars";
    public const string ProfileIconPath = "MenuCanvas/TopMenuMainMenu/LeftTopMenu/ExperienceContainer/Icon";
    public const string ProfileImagePath = "MenuCanvas/ProfileInviteAndGift/Panel/ProfileMenu/Image";

    public List<Sprite> avatarsBody = new();
    public GameObject? avatarObject;
    public Transform? buttonListManager;
    [RuntimeOnly] public Image? profileIcon;
    [RuntimeOnly] public GameObject? profileImageObject;
    [RuntimeOnly] public MenuSystem? menuSystem;

    protected internal override void Awake()
    {
        menuSystem = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>();
        profileIcon = GameObject.Find(ProfileIconPath, true)?.GetComponent<Image>();
        profileImageObject = GameObject.Find(ProfileImagePath, true);
        if (profileImageObject?.GetComponent<Button>() is { } open) open.OnClick.AddListener(() => menuSystem?.ShowPopUp(PopupName));
        Show(SaveManager.GetAvatarIndex());
    }

    protected internal override void Start() => SetAvatarButtons();

    /// <summary>
    /// An index outside the list falls back to the first picture: with 5 sprites, both -1 and 7
    /// give sprite 0. An empty list gives null, and Show then leaves the pictures as they are.
    /// </summary>
    Sprite? Avatar(int index) => avatarsBody.Count == 0 ? null : avatarsBody[index >= 0 && index < avatarsBody.Count ? index : 0];

    void Show(int index)
    {
        var sprite = Avatar(index);
        if (sprite == null) return;
        if (profileIcon != null) { profileIcon.Sprite = sprite; profileIcon.GameObject.SetActive(true); }
        if (profileImageObject?.Transform.Find("ProfilePicture")?.GameObject.GetComponent<Image>() is { } picture) picture.Sprite = sprite;
    }

    /// <summary>
    /// Adds a new set of buttons on each call and removes none, so Start runs it once.
    /// </summary>
    public void SetAvatarButtons()
    {
        if (avatarObject == null || buttonListManager == null) return;
        for (int i = 0; i < avatarsBody.Count; i++)
        {
            // The click handler needs its own copy: a for loop has one shared i, which would equal
            // avatarsBody.Count by the time a button is pressed.
            int index = i;
            var button = GameObject.Instantiate(avatarObject, buttonListManager);
            button.Name = "Avatar" + i;
            button.SetActive(true);
            button.Transform.Find("LockIcon")?.GameObject.SetActive(false);
            // The sprite goes on the "Picture" child's Image if there is one, otherwise on the
            // button's own Image.
            if (button.Transform.Find("Picture")?.GameObject.GetComponent<Image>() is { } image) image.Sprite = avatarsBody[i];
            else if (button.GetComponent<Image>() is { } own) own.Sprite = avatarsBody[i];
            button.GetComponent<Button>()?.OnClick.AddListener(() => Choose(index));
        }
    }

    public void Choose(int index)
    {
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        Show(index);
        SaveManager.SaveAvatarIndex(index);
        // The new avatar reaches the leaderboard with the next write of the own entry.
    }
}
