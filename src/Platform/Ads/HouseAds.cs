using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Ads;

/// <summary>
/// The local provider: the game's own cards (a promotion of the shop, a new character) instead of a network.
/// Loads succeed after <see cref="LoadDelay"/>; interstitials fill at most once per <see cref="InterstitialInterval"/>.
/// Times are seconds of the frame clock.
/// </summary>
public sealed class HouseAds
{
    public float LoadDelay = 0.75f;
    /// <summary>After an interstitial fills or is shown, no other fills for this long (loads fail with "no fill").</summary>
    public float InterstitialInterval = 180f;
    /// <summary>How long a full-screen card stays up before its close button (and Esc) work.</summary>
    public float CloseDelay = 2f;
    /// <summary>How long the rewarded "video" plays before it rewards and closes.</summary>
    public float RewardedDuration = 5f;
    public string RewardType = "coins";
    public double RewardAmount = 1;

    public string InterstitialTitle = "New runners in the shop!";
    public string InterstitialBody = "Spend your coins on a new character.";
    public Texture? InterstitialPicture;
    public string RewardedTitle = "Watch to earn a reward";
    public string RewardedBody = "Your reward arrives when the countdown ends.";
    public Texture? RewardedPicture;
    public string BannerText = "Avenue Runner - collect coins, unlock characters";
    public Texture? BannerPicture;

    public Color ScreenColor = new(0.05f, 0.07f, 0.12f, 1f);
    public Color PanelColor = new(0.13f, 0.2f, 0.36f, 1f);
    public Color TitleColor = new(1f, 0.85f, 0.2f, 1f);
    public Color BodyColor = Color.White;
    public Color CloseColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color CloseWaitingColor = new(0.45f, 0.45f, 0.45f, 1f);
    public Color BannerColor = new(0.13f, 0.2f, 0.36f, 1f);
    public Color BannerTextColor = Color.White;

    /// <summary>"Ad" tag shown in a corner of every card, so the player can tell it from the game.</summary>
    public string AdTag = "Ad";
}
