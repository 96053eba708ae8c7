using AvenueRunner.Game.Run;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>One line of the records panel: a run's place, score, distance, coins, runner and date.</summary>
public class RecordRow : Component
{
    public UiText rankText;
    public UiText scoreText;
    public UiText distanceText;
    public UiText coinText;
    public UiText runnerText;
    public UiText dateText;
    /// <summary>A faint band behind every other line, so a line reads across the columns. Optional.</summary>
    public SceneObject? stripe;

    public void Show(int rank, RunRecord run, string runner)
    {
        rankText.text = "#" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        scoreText.text = run.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        distanceText.text = run.Distance.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
        coinText.text = run.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        runnerText.text = runner;
        dateText.text = RunRecords.ShownDate(run.Date);
        stripe?.SetActive(rank % 2 == 1);
    }
}
