/*
 * Checks how Singleton finds, makes and reports its one instance, using Analytics as the example
 * type. Each test starts from NewWorld, which clears the static state and gives a fresh engine,
 * then asks through Analytics.Instance and reads both the returned component and the engine's log.
 * The cases are none in the scene, one, two, and one that was destroyed.
 */
using AvenueRunner.Game.Common;
using AvenueRunner.Platform;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// The singleton's state is static, and xUnit does not run classes of one collection in parallel
/// with each other, so tests sharing that state belong in this collection.
/// </summary>
[Collection("GameStatics")]
public class CommonSingletonTests
{
    private const string Quitting = "[Singleton] Instance 'Analytics' already destroyed on application quit. Won't create again - returning null.";
    private const string TooMany = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    /// <summary>
    /// Forgetting comes first because static state outlives an engine: a destroyed instance from an
    /// earlier test would otherwise make Instance return null here.
    /// </summary>
    private static Engine NewWorld()
    {
        Singleton<Analytics>.ForgetForTests();
        return new Engine(options: new EngineOptions { StrictExceptions = true });
    }

    [Fact]
    public void With_none_in_the_scene_one_is_made_kept_and_announced_once()
    {
        using var e = NewWorld();
        var a = Analytics.Instance(e);
        Assert.NotNull(a);
        Assert.Equal("(singleton) Analytics", a.Owner.Name);
        Assert.Same(a, Analytics.Instance(e));
        // Instance has been asked twice by now, so a single line also shows that the second call
        // announced nothing.
        var info = Assert.Single(e.Log.Lines, l => l.Text.StartsWith("[Singleton] An instance of Analytics", StringComparison.Ordinal));
        Assert.Contains("(singleton) Analytics", info.Text);

        e.RegisterScene("Home", _ => { });
        e.LoadScene("Home");
        e.RunFrame();
        Assert.False(a.Owner.IsDestroyed);
    }

    [Fact]
    public void An_authored_one_is_used_and_named_in_the_log()
    {
        using var e = NewWorld();
        var authored = e.CreateObject("Analytics settings").AddComponent<Analytics>();
        Assert.Same(authored, Analytics.Instance(e));
        Assert.True(e.Log.Contains("[Singleton] Using instance already created: Analytics settings"));
    }

    [Fact]
    public void With_two_the_first_is_returned_and_the_error_logged()
    {
        using var e = NewWorld();
        var first = e.CreateObject("one").AddComponent<Analytics>();
        e.CreateObject("two").AddComponent<Analytics>();
        Assert.Same(first, Analytics.Instance(e));
        Assert.Equal(1, e.Log.Count(TooMany));
        Assert.Equal(LogLevel.Error, Assert.Single(e.Log.Lines, l => l.Text == TooMany).Level);
    }

    [Fact]
    public void Once_destroyed_it_is_never_made_again_and_each_ask_warns()
    {
        using var e = NewWorld();
        var a = Analytics.Instance(e)!;
        e.Destroy(a.Owner);
        e.RunFrame();

        Assert.Null(Analytics.Instance(e));
        Assert.Null(Analytics.Instance(e));
        Assert.Equal(2, e.Log.Count(Quitting));
        // The refusals above must not have left a new component behind in the scene.
        Assert.Empty(e.FindComponents<Analytics>());
        // Clears the destroyed state for later tests that do not start from NewWorld.
        Singleton<Analytics>.ForgetForTests();
    }
}
