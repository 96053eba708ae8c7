using AvenueRunner.Game.Common;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Run;

/// <summary>The state of the current run: speed, life, distance, coins and the run flags.</summary>
public class GameAttribute : Component
{
    [ContentRange(1, 30, Unit = "m/s")]
    public float starterSpeed = 5f;
    [ContentRange(1, 100, Unit = "lives", Whole = true)]
    public float starterLife = 1f;
    public float distance;
    public float coin;
    public bool isPlaying;
    public bool pause;
    public bool ageless;
    public bool deleyDetect;
    public float multiplyValue;
    public int revivalCount;
    public float speed = 5f;
    public float life = 3f;

    public static GameAttribute? gameAttribute;

    protected override void OnStart()
    {
        // The run state outlives scene loads; the copy a reload authors again gives way to it.
        if (!KeptInstance.Claim(this)) return;
        gameAttribute = this;
        distance = 0f;
        coin = 0f;
        isPlaying = true;
        pause = false;
        ageless = false;
        deleyDetect = false;
        revivalCount = 0;
        speed = starterSpeed;
        life = starterLife;
    }

    protected override void OnDestroyed()
    {
        if (gameAttribute == this) gameAttribute = null;
    }

    public void CountDistance(float amountCount) => distance += Engine.Clock.smoothDeltaTime * amountCount;

    public void Pause(bool isPause) => pause = isPause;

    public void Resume() => pause = false;

    /// <summary>A fresh run: the run fields go back to their start values and every manager resets.</summary>
    public void Reset()
    {
        distance = 0f;
        coin = 0f;
        revivalCount = 0;
        isPlaying = true;
        pause = false;
        ageless = false;
        deleyDetect = false;
        life = starterLife;
        speed = starterSpeed;
        // A run left by the pause panel (restart or home) never reached the result, where the driver clears
        // its steps; carried over, they would bring the old ramp speed back at a sprint's end or a revival.
        GameController.instace?.ClearSpeedSteps();
        ResetManagers();
    }

    /// <summary>Continues the run after a paid revival: distance and coins stay, life is one.</summary>
    public void Revival()
    {
        var driver = GameController.instace!;
        speed = starterSpeed + driver.speedAdd * driver.countAddSpeed;
        if (speed > driver.speedMax) speed = driver.speedMax;
        life = 1f;
        isPlaying = true;
        pause = false;
        ageless = false;
        deleyDetect = false;
        revivalCount++;
        ResetManagers();
    }

    public void ActiveShakeCamera()
    {
        var cam = CameraFollow.instace!;
        cam.shake = true;
        cam.StartRoutine(cam.ShakeCamera());
    }

    private static void ResetManagers()
    {
        Building.instance!.Reset();
        Item.instance!.Reset();
        PatternSystem.instance!.Reseted();
        CameraFollow.instace!.Reset();
        var runner = Controller.instace!;
        runner.Reset();
        runner.timeJump = 0f;
        runner.timeMagnet = 0f;
        runner.timeMultiply = 0f;
        runner.timeSprint = 0f;
        GUIManager.instance!.Reset();
    }
}
