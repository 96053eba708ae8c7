/*
 * Tells AdService which load limits, events and card layout apply.
 */
namespace AvenueRunner.Platform.Ads;

public enum AdFormat { Banner, Interstitial, RewardedVideo }
