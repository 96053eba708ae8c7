namespace AvenueRunner.Platform.Ads;

/// <summary>The events an advertisement raises.</summary>
public enum AdEvent { Loaded, FailedToLoad, Opening, Started, Rewarded, Closed, LeavingApplication }
