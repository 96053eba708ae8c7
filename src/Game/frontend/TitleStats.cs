using AvenueRunner.Game.Common;
using AvenueRunner.Game.Run;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>The title's record of progress: the best score and the coin balance, as stored.</summary>
public class TitleStats : Component
{
    public UiText? bestText;
    public UiText? coinText;

    private readonly NumberText _best = new();
    private readonly NumberText _coins = new();

    protected override void OnEnable() => Show();

    // Read every frame: anything that changes the store while the title is up (a reward, a reset) shows at once.
    protected override void OnUpdate() => Show();

    private void Show()
    {
        if (bestText != null) bestText.text = _best.Get(GameData.LoadScore(Engine));
        if (coinText != null) coinText.text = _coins.Get(GameData.LoadCoin(Engine));
    }
}
