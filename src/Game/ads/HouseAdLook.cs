using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Ads;

/// <summary>
/// The pictures and words of the game's own advertisements (the local provider's cards and banner), set
/// from content when the scene is built. A text left empty keeps the provider's own wording.
/// </summary>
public class HouseAdLook : Component
{
    public Texture? interstitialPicture;
    public Texture? rewardedPicture;
    public Texture? bannerPicture;
    public string interstitialTitle = "";
    public string interstitialBody = "";
    public string rewardedTitle = "";
    public string rewardedBody = "";
    public string bannerText = "";

    protected override void OnCreate()
    {
        var house = Engine.Ads.House;
        if (interstitialPicture != null) house.InterstitialPicture = interstitialPicture;
        if (rewardedPicture != null) house.RewardedPicture = rewardedPicture;
        if (bannerPicture != null) house.BannerPicture = bannerPicture;
        if (interstitialTitle.Length > 0) house.InterstitialTitle = interstitialTitle;
        if (interstitialBody.Length > 0) house.InterstitialBody = interstitialBody;
        if (rewardedTitle.Length > 0) house.RewardedTitle = rewardedTitle;
        if (rewardedBody.Length > 0) house.RewardedBody = rewardedBody;
        if (bannerText.Length > 0) house.BannerText = bannerText;
    }
}
