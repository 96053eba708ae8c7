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

    /// <summary>Shows <paramref name="effect"/> on the character, following it; the effect removes itself.</summary>
    public void initEffect(SceneObject? effect)
    {
        var runner = Controller.instace;
        // An item without an effect, or a contact after the character is gone, shows nothing.
        if (effect == null || runner == null || !runner.IsAlive()) return;
        var clone = Engine.Clone(effect, runner.Transform.position);
        clone.Transform.SetParent(runner.Transform, keepWorld: true);
        var local = clone.Transform.localPosition;
        clone.Transform.localPosition = new Vector3(local.X, local.Y + 0.5f, local.Z);
    }

    public IEnumerator MovingItem()
    {
        while (itemActive)
        {
            var run = GameAttribute.gameAttribute;
            if (run != null && !run.pause)
                Transform.Translate(new Vector3(0f, 0f, -speedMove * Engine.Clock.deltaTime));
            yield return null;
        }
    }

    /// <summary>Sets a moving obstacle going; one that already moves keeps its single routine.</summary>
    public void UseMovingItem()
    {
        if (_movingRoutine.IsRunning) return;
        _movingRoutine = StartRoutine(MovingItem());
    }

    public IEnumerator UseAbsorb(SceneObject targetObj)
    {
        useAbsorb = true;
        PullArrived = false;
        while (true)
        {
            // The character (and its magnet) is destroyed when the player leaves the game screen: a pull
            // towards where it stood would count the coin on the title. The coin stays where it got to.
            if (!targetObj.IsAlive())
            {
                useAbsorb = false;
                yield break;
            }
            var run = GameAttribute.gameAttribute!;
            var factor = run.speed * 2f * Engine.Clock.smoothDeltaTime;
            var pos = MathUtil.Lerp(Transform.position, targetObj.Transform.position, factor);
            Transform.position = pos;
            bool arrived = Vector3.Distance(pos, targetObj.Transform.position) < AbsorbArrival;
            if (arrived)
            {
                PlaySound("GetCoin");
                HitCoin();
                PullArrived = true;
            }
            yield return null;
            if (arrived) break;
        }
        PullArrived = false;
        Reset();
    }
}
