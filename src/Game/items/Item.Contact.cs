using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Items;

// What an item does in play: the contact by kind, coins, obstacles, the collection effect,
// moving obstacles and the magnet pull.
public partial class Item
{
    private const float AbsorbArrival = 0.6f;

    [RuntimeState] private RoutineHandle _movingRoutine;

    /// <summary>A magnet pull has reached its target and counted the coin; the pull parks it next frame.</summary>
    internal bool PullArrived { get; private set; }

    private static void PlaySound(string name) => SoundManager.instance?.PlayingSound(name);

    /// <summary>The character touched this item.</summary>
    public void ItemGet()
    {
        var run = GameAttribute.gameAttribute!;
        if (run.deleyDetect) return;
        var runner = Controller.instace!;
        switch (typeItem)
        {
            case TypeItem.Coin:
                HitCoin();
                PlaySound("GetCoin");
                break;
            case TypeItem.Obstacle:
            case TypeItem.Moving_Obstacle:
                HitObstacle();
                PlaySound("HitOBJ");
                break;
            case TypeItem.Obstacle_Roll:
                if (runner.isRoll) return;
                HitObstacle();
                PlaySound("HitOBJ");
                break;
            case TypeItem.ItemJump:
                runner.JumpDouble(duration);
                PowerUpTail();
                break;
            case TypeItem.ItemSprint:
                runner.Sprint(itemEffectValue, duration);
                PowerUpTail();
                break;
            case TypeItem.ItemMagnet:
                runner.Magnet(duration);
                PowerUpTail();
                break;
            case TypeItem.ItemMultiply:
                runner.Multiply(duration);
                run.multiplyValue = itemEffectValue;
                PowerUpTail();
                break;
        }
    }

    private void PowerUpTail()
    {
        PlaySound("GetItem");
        HideObj();
        initEffect(effectHit);
    }

    public void HitCoin()
    {
        var run = GameAttribute.gameAttribute!;
        var runner = Controller.instace;
        run.coin += runner != null && runner.isMultiply ? scoreAdd * run.multiplyValue : scoreAdd;
        initEffect(effectHit);
        HideObj();
    }

    public void HitObstacle()
    {
        var run = GameAttribute.gameAttribute!;
        if (run.ageless) return;
        var runner = Controller.instace;
        if (runner != null && runner.timeSprint > 0f) HideObj();
        else run.life -= decreaseLife;
        run.ActiveShakeCamera();
    }

    /// <summary>Shows <paramref name="effect"/> on the character, following it; the effect removes itself
    /// (a burst from the track's pool goes back to it).</summary>
    public void initEffect(SceneObject? effect)
    {
        var runner = Controller.instace;
        // An item without an effect, or a contact after the character is gone, shows nothing.
        if (effect == null || runner == null || !runner.IsAlive()) return;
        var at = runner.Transform.position;
        var clone = Bursts != null ? Bursts.Show(effect, at) : Engine.Clone(effect, at);
        clone.Transform.SetParent(runner.Transform, keepWorld: true);
        var local = clone.Transform.localPosition;
        clone.Transform.localPosition = new Vector3(local.X, local.Y + 0.5f, local.Z);
    }

    /// <summary>The moving obstacle's drive; its body is kept and restarted, like the magnet pull's.</summary>
    public IEnumerator MovingItem()
    {
        var drive = _drive ??= new MovingRoutine(this);
        if (Engine.Routines.IsRunning(drive)) drive = new MovingRoutine(this);
        return drive.Begin();
    }

    [RuntimeState] private MovingRoutine? _drive;

    /// <summary>Sets a moving obstacle going; one that already moves keeps its single routine.</summary>
    public void UseMovingItem()
    {
        if (_movingRoutine.IsRunning) return;
        _movingRoutine = StartRoutine(MovingItem());
    }

    /// <summary>The magnet pull towards <paramref name="targetObj"/>. Coins are pulled again and again in play,
    /// so the routine's body is kept and restarted; a second pull asked for while one runs gets its own.</summary>
    public IEnumerator UseAbsorb(SceneObject targetObj)
    {
        var pull = _pull ??= new AbsorbRoutine(this);
        if (Engine.Routines.IsRunning(pull)) pull = new AbsorbRoutine(this);
        return pull.Begin(targetObj);
    }

    [RuntimeState] private AbsorbRoutine? _pull;
}
