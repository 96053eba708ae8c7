using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.items;

/// <summary>On a coin's spinning part: plays the coin clip.</summary>
public class ItemRotate : Component
{
    public const string CoinClip = "CoinAnimation";

    public void PlayCoin() => GetComponent<ClipAnimation>()?.Play(CoinClip);

    public void Reset() => GetComponent<ClipAnimation>()?.Stop();
}
