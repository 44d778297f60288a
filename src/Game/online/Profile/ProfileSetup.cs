using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The profile tab of the social window: the player's name, avatar, picture and four lifetime counters.</summary>
public class ProfileSetup : Component
{
    public const string UserNamePath = "Panel/ProfileMenu/UserNameText";
    public const string TotalEarnPath = "Panel/ProfileMenu/ProfileInfo/UserInfo/TotalEarn/TotalEarnText";
    public const string TotalOrderPath = "Panel/ProfileMenu/ProfileInfo/UserInfo/TotalOrder/TotalOrderText";
    public const string TotalEggPath = "Panel/ProfileMenu/ProfileInfo/UserInfo/TotalEgg/TotalEggText";
    public const string TotalHappyCustomerPath = "Panel/ProfileMenu/ProfileInfo/UserInfo/TotalHappyCustomer/TotalHappyCustomerText";
    /// <summary>The social-network picture kept at sign-in, in the user data folder.</summary>
    public const string PictureFile = "userPic.png";

    /// <summary>Set in the scene: the avatar pictures, in the order of the saved avatar index.</summary>
    public List<Sprite> avatars = new();
    public GameObject? profilePic;
    [RuntimeOnly] public Text? userName, totalEarn, totalOrder, totalEgg, totalHappyCustomer;

    protected internal override void Awake()
    {
        userName = Find(UserNamePath);
        totalEarn = Find(TotalEarnPath);
        totalOrder = Find(TotalOrderPath);
        totalEgg = Find(TotalEggPath);
        totalHappyCustomer = Find(TotalHappyCustomerPath);
    }

    Text? Find(string path) => Transform.Find(path)?.GameObject.GetComponent<Text>();

    protected internal override void OnEnable()
    {
        SetUsername();
        SetUserInfos();
        SetProfilePicture();
    }

    public void SetUsername()
    {
        var name = SaveManager.GetUserName();
        if (userName == null) return;
        userName.GameObject.SetActive(!string.IsNullOrEmpty(name));
        TextUtil.SetText(userName, name);
    }

    public void SetUserInfos()
    {
        var info = CommonDataManager.Instance?.CommonProfileInfo ?? SaveManager.GetProfileInfo() ?? new ProfileInfo();
        Set(totalEarn, info.TotalEarnedCoins);
        Set(totalOrder, info.TotalOrderedItems);
        Set(totalEgg, info.TotalEggs);
        Set(totalHappyCustomer, info.TotalHappyCustomers);
    }

    static void Set(Text? text, int value) { if (text != null) text.Value = value.ToString(CultureInfo.InvariantCulture); }

    /// <summary>Shows the kept social-network picture, whole and centred; without the file the picture stays as it is.</summary>
    public void SetProfilePicture()
    {
        var path = UserData.PathOf(PictureFile);
        if (path == null || !File.Exists(path) || profilePic?.GetComponent<Image>() is not { } image) return;
        image.Sprite = new Sprite { Name = "userPic", File = Path.GetFullPath(path), Width = 256, Height = 256 };
        image.PreserveAspect = true;
    }
}
