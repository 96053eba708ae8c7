using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Input;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// One whole run on a real street, played only through keys fed to the input layer: lane changes, a
/// jump, a second jump, a roll, every power-up, a smashed obstacle, and a death that banks the coins.
/// </summary>
[Collection("GameStatics")]
public class RunJourneyTests
{
    private const float Left = -1.8f, Middle = 0f, Right = 1.8f;

    private sealed class Journey : IDisposable
    {
        public readonly RunFixture F = new(track: TrackFixture.CoinStreet);
        public Controller Runner => F.Runner;
        public float Z => Runner.Transform.position.Z;
        public float X => Runner.Transform.position.X;

        public Journey()
        {
            for (int i = 0; i < 2000 && !F.Track.loadingComplete; i++) F.Frames(1);
            Assert.True(F.Track.loadingComplete);
            F.StartRun();
        }

        public void Press(Key key) => F.Backend.Timeline.Tap(F.Engine.Clock.frameCount + 1, key);

        /// <summary>Runs until the runner has reached <paramref name="z"/>, failing if the run ends first.</summary>
        public void RunTo(float z)
        {
            for (int i = 0; i < 20_000 && Z < z; i++)
            {
                Assert.True(F.Run.life > 0f, $"the runner died at z = {Z:0.0} on the way to {z}");
                F.Frames(1);
            }
            Assert.True(Z >= z, $"the runner stopped at z = {Z:0.0} before {z}");
        }

        public Item Put(Item.TypeItem kind, float x, float z, float y = 0.5f, Action<Item>? configure = null) =>
            F.MakeItem(kind, new Vector3(x, y, z), configure);

        public static bool Taken(Item item) => item.Transform.position.Y < -50f;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_scripted_run_changes_lanes_jumps_rolls_takes_every_power_up_and_banks_its_coins_at_death()
    {
        using var j = new Journey();
        var f = j.F;
        float firstFloorEnd = f.Track.posFloorLast.Z;

        // Left, and the second-jump power-up there.
        j.RunTo(5f);
        j.Press(Key.A);
        var jumpPower = j.Put(Item.TypeItem.ItemJump, Left, 20f, configure: i => i.duration = 30f);
        j.RunTo(21f);
        Assert.Equal(Left, j.X, 2);
        Assert.True(Journey.Taken(jumpPower));
        Assert.True(j.Runner.isDoubleJump);

        // A jump over a barrier, with the second jump on top of it.
        var barrier = j.Put(Item.TypeItem.Obstacle, Left, 40f);
        j.RunTo(40f - f.Run.speed * 0.4f);
        j.Press(Key.W);
        j.RunTo(38.5f);
        Assert.False(j.Runner.characterController.isGrounded);
        Assert.True(j.Runner.jumpSecond);   // armed by the power-up
        j.Press(Key.W);
        j.F.Frames(2);
        Assert.False(j.Runner.jumpSecond);
        Assert.Equal(j.Runner.animationManager.JumpSecondState, j.Runner.animationManager.animationState);
        j.RunTo(44f);
        Assert.Equal(1f, f.Run.life);
        Assert.False(Journey.Taken(barrier));

        // Back to the middle and a roll under a high barrier.
        j.Press(Key.D);
        var high = j.Put(Item.TypeItem.Obstacle_Roll, Middle, 62f, y: 1.5f);
        j.RunTo(62f - 1.2f);
        j.Press(Key.S);
        j.RunTo(65f);
        Assert.Equal(Middle, j.X, 2);
        Assert.Equal(1f, f.Run.life);
        Assert.False(Journey.Taken(high));

        // The magnet pulls a coin from the next running position.
        var magnet = j.Put(Item.TypeItem.ItemMagnet, Middle, 70f, configure: i => i.duration = 4f);
        var aside = j.Put(Item.TypeItem.Coin, Right, 76f);
        j.RunTo(80f);
        Assert.True(Journey.Taken(magnet));
        Assert.True(Journey.Taken(aside));

        // The multiplier doubles the next coin, taken in the right-hand position away from the street's coins.
        var multiply = j.Put(Item.TypeItem.ItemMultiply, Middle, 96f, configure: i => { i.duration = 6f; i.itemEffectValue = 2f; });
        j.RunTo(97f);
        Assert.True(j.Runner.isMultiply);
        j.Press(Key.D);
        var doubled = j.Put(Item.TypeItem.Coin, Right, 110f);
        j.RunTo(107f);
        float before = f.Run.coin;
        j.RunTo(113f);
        Assert.True(Journey.Taken(multiply) && Journey.Taken(doubled));
        Assert.Equal(before + 2f, f.Run.coin);

        // Sprinting smashes a barrier in the way.
        var sprint = j.Put(Item.TypeItem.ItemSprint, Right, 120f, configure: i => { i.duration = 2f; i.itemEffectValue = 10f; });
        var smashed = j.Put(Item.TypeItem.Obstacle, Right, 130f);
        j.RunTo(121f);
        Assert.True(Journey.Taken(sprint));
        Assert.Equal(10f, f.Run.speed);
        j.RunTo(132f);
        Assert.True(Journey.Taken(smashed));
        Assert.Equal(1f, f.Run.life);

        // Several floors were recycled ahead of the runner on the way.
        Assert.True(f.Track.posFloorLast.Z >= firstFloorEnd + 3 * 32f, $"floors laid up to {f.Track.posFloorLast.Z}");

        // Once the sprint is over, a barrier in the right-hand position ends the run.
        j.RunTo(160f);
        Assert.True(f.Run.speed < 10f);
        j.Put(Item.TypeItem.Obstacle, Right, 175f);
        for (int i = 0; i < 600 && f.Run.life > 0f; i++) f.Frames(1);
        Assert.Equal(0f, f.Run.life);
        int coins = (int)f.Run.coin;
        Assert.True(coins >= 10, $"only {coins} coins collected");
        for (int i = 0; i < 400 && f.Play.resultGroup.alpha < 1f; i++) f.Frames(1);

        // No coins for a save-me offer: the result shows and the coins are banked once.
        Assert.Equal(1f, f.Play.resultGroup.alpha);
        Assert.Equal(coins, f.Engine.Preferences.GetInt("Coin"));
        Assert.Equal((int)f.Run.distance + 10 * coins, f.Engine.Preferences.GetInt("Score"));
        f.Frames(300);
        Assert.Equal(coins, f.Engine.Preferences.GetInt("Coin"));
    }
}
