using AvenueRunner.Platform.Animation;

namespace AvenueRunner.Game.Items;

// The coin clip control of the spinning part.
public partial class ItemRotate
{
    public const string CoinClip = "CoinAnimation";

    public void PlayCoin() => GetComponent<ClipAnimation>()?.Play(CoinClip);

    public void Reset() => GetComponent<ClipAnimation>()?.Stop();
}
