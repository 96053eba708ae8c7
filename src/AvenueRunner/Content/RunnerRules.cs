/*
 * Validates the runner side of loaded content and throws the fault RuleSite builds at the first
 * broken rule, so a call that returns has found nothing wrong and has changed nothing. Check is
 * the entry point, and SceneRules calls it with the site its other rule classes also use. It
 * visits the game controllers first, because the count that Runners returns is what the shop and
 * title lists are then compared with. Runner and PowerUp judge one Controller or Item at a time
 * and do not depend on that count.
 */
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Content;

/// <summary>
/// What the runners rely on: a list of runner templates the game screen can spawn, one shop entry and one
/// title model per runner, each runner complete (mover, clips for every move), a start speed the speed cap
/// allows, and power-ups whose values mean something.
/// </summary>
public static class RunnerRules
{
    /// <summary>The most runners one list may hold: more than the shop's row shows in any sensible time.</summary>
    public const int MaxRunners = 64;

    /// <summary>
    /// Each GameController's speed cap is compared with every GameAttribute found. Equality passes:
    /// a start speed of 10 under a cap of 10 is accepted, 12 under 10 is not.
    /// </summary>
    public static void Check(RuleSite at)
    {
        // Stays null when there is no GameController, which switches off both count comparisons
        // below. With several controllers, the last one's count is kept.
        int? runners = null;
        foreach (var driver in at.All<GameController>())
        {
            runners = Runners(at, driver);
            if (driver.patSysm == null) throw at.Fault(driver, "patSysm", "is not set: the game screen waits for this track generator (\"@id\")");
            if (driver.cameraFol == null) throw at.Fault(driver, "cameraFol", "is not set: the game screen hands the runner to this camera (\"@id\")");
            // The cap would pull a run back below its own start speed at the first speed step.
            foreach (var run in at.All<GameAttribute>())
                if (run.starterSpeed > driver.speedMax)
                    throw at.Fault(driver, "speedMax", $"is {driver.speedMax} m/s, below the start speed GameAttribute.starterSpeed ({run.starterSpeed} m/s)");
        }
        foreach (var shop in at.All<ShopCharacter>())
        {
            // The null-conditional gives an empty entry and an entry without a display model the
            // same fault.
            for (int i = 0; i < shop.players.Length; i++)
                if (shop.players[i]?.player == null) throw at.Fault(shop, "players", i, "has no display model (\"player\": \"@id\")");
            // The pattern is also the null test. Since Runners never returns 0, an empty shop
            // faults here whenever a controller exists.
            if (runners is int n && shop.players.Length != n)
                throw at.Fault(shop, "players", $"sells {shop.players.Length} characters, but GameController.playerPref holds {n} runners: entry i of both is the same character");
        }
        foreach (var title in at.All<TitleCharacter>())
        {
            for (int i = 0; i < title.players.Length; i++)
                if (title.players[i] == null) throw at.Fault(title, "players", i, "is not set (\"@id\")");
            if (runners is int n && title.players.Length != n)
                throw at.Fault(title, "players", $"shows {title.players.Length} models, but GameController.playerPref holds {n} runners: the title shows the selected one");
        }
        foreach (var runner in at.All<Controller>()) Runner(at, runner);
        foreach (var item in at.All<Item>()) PowerUp(at, item);
    }

    /// <summary>
    /// Returns a count from 1 to MaxRunners, and only after every entry has passed. Entries are not
    /// compared with each other, so a template listed twice counts as two runners.
    /// </summary>
    private static int Runners(RuleSite at, GameController driver)
    {
        var list = driver.playerPref;
        if (list == null || list.Length == 0)
            throw at.Fault(driver, "playerPref", "holds no runner templates: the game screen would have no runner to spawn (is the file that lists them missing?)");
        if (list.Length > MaxRunners) throw at.Fault(driver, "playerPref", $"holds {list.Length} runner templates; at most {MaxRunners}");
        for (int i = 0; i < list.Length; i++)
        {
            var o = list[i];
            // Must come before the two tests below, which dereference the entry.
            if (o == null) throw at.Fault(driver, "playerPref", i, "is not set (\"@id\")");
            if (!o.IsTemplate) throw at.Fault(driver, "playerPref", i, $"{RuleSite.Name(o)} is a scene object; the game screen clones runner templates");
            if (o.GetComponent<Controller>() == null) throw at.Fault(driver, "playerPref", i, $"the template {RuleSite.Name(o)} carries no Controller");
        }
        return list.Length;
    }

    private static void Runner(RuleSite at, Controller runner)
    {
        var o = runner.Owner;
        if (o.GetComponent<CharacterMover>() == null) throw at.Fault(runner, "characterController", $"{RuleSite.Name(o)} has a Controller but no CharacterMover beside it");
        // From here on anim is non-null, so the table below can read its sets, and later faults
        // can be reported on it instead of on the Controller.
        var anim = o.GetComponent<AnimationManager>() ?? throw at.Fault(runner, "animationManager", $"{RuleSite.Name(o)} has a Controller but no AnimationManager beside it");
        var clips = o.GetComponent<ClipAnimation>() ?? throw at.Fault(anim, "run", $"{RuleSite.Name(o)} has an AnimationManager but no ClipAnimation beside it");
        // Pairs each set with its field name so that a fault points at the right field. A move
        // left out of this table would go unchecked.
        var sets = new (string Name, AnimationManager.AnimationSet Set)[]
        {
            ("run", anim.run), ("turnLeft", anim.turnLeft), ("turnRight", anim.turnRight), ("jumpUp", anim.jumpUp),
            ("jumpLoop", anim.jumpLoop), ("jumpDown", anim.jumpDown), ("roll", anim.roll), ("dead", anim.dead),
        };
        foreach (var (name, set) in sets)
        {
            // Catches both a missing set and a set without a clip, so the next test can use the
            // clip and its name.
            if (set?.animation == null) throw at.Fault(anim, name, "has no clip (\"animation\": \"@id\"): the runner would stand still in that move");
            if (!clips.clips.Contains(set.animation))
                throw at.Fault(anim, name, $"plays the clip \"{set.animation.name}\", which the ClipAnimation beside it does not hold");
        }
    }

    /// <summary>
    /// Cases are tried in order and the first match throws: a sprint with value 0.5 and duration 0
    /// is reported for its value, one with value 5 and duration 0 for its duration. Item types not
    /// named here pass.
    /// </summary>
    private static void PowerUp(RuleSite at, Item item)
    {
        switch (item.typeItem)
        {
            case Item.TypeItem.ItemSprint when item.itemEffectValue < 1f:
                throw at.Fault(item, "itemEffectValue", $"is a sprint's speed: {item.itemEffectValue} m/s would stop the runner (1 to 30 m/s)");
            case Item.TypeItem.ItemMultiply when item.itemEffectValue < 1f:
                throw at.Fault(item, "itemEffectValue", $"is the coin multiplier: {item.itemEffectValue} would take coins away (1 or more)");
            // Written as a negated comparison so that NaN is refused along with zero and negative
            // durations.
            case Item.TypeItem.ItemJump or Item.TypeItem.ItemSprint or Item.TypeItem.ItemMagnet or Item.TypeItem.ItemMultiply when !(item.duration > 0f):
                throw at.Fault(item, "duration", $"is how long the {item.typeItem} power-up lasts; it must be above 0 s");
        }
    }
}
