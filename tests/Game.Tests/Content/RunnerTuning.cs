using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// What the passability search needs to know about one runner: its jump, its mover, the box its contact
/// volumes fill (relative to its origin), how long a roll protects it, and how far ahead its look-ahead
/// volume starts oncoming cars.
/// </summary>
public sealed record RunnerTuning(
    string Name,
    float Gravity,
    float JumpValue,
    float MoverRadius,
    float MoverHeight,
    Vector3 MoverCenter,
    Vector3 ContactMin,
    Vector3 ContactMax,
    float RollClipLength,
    Vector3 LookAheadMin,
    Vector3 LookAheadMax)
{
    /// <summary>Stand-in until the characters are authored: the shared capsule and the runner fixture's jump and volumes.</summary>
    public static readonly RunnerTuning Provisional = new(
        "provisional", Gravity: 20f, JumpValue: 8f, MoverRadius: 0.35f, MoverHeight: 1.8f, MoverCenter: new Vector3(0f, 0.9f, 0f),
        ContactMin: new Vector3(-0.35f, 0f, -0.35f), ContactMax: new Vector3(0.35f, 1.8f, 0.35f),
        RollClipLength: 0.8f, LookAheadMin: new Vector3(-3f, -0.5f, 0f), LookAheadMax: new Vector3(3f, 2.5f, 20f));

    public bool IsProvisional => ReferenceEquals(this, Provisional);

    /// <summary>Reads the tuning off an authored character template.</summary>
    public static RunnerTuning FromTemplate(SceneObject character)
    {
        var controller = character.GetComponent<Controller>()!;
        var mover = character.GetComponent<CharacterMover>()
            ?? throw new InvalidOperationException($"the character \"{character.Name}\" has no mover");
        // Contacts with items reach the controller through the volumes on the character's own object.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var comp in character.Components)
        {
            if (comp is not Collider c) continue;
            var (lo, hi) = StreetContent.LocalBounds(character, c);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        var anim = character.GetComponent<AnimationManager>()
            ?? throw new InvalidOperationException($"the character \"{character.Name}\" has no animation manager");
        float rollLength = anim.roll.animation?.length
            ?? throw new InvalidOperationException($"the character \"{character.Name}\" has no roll clip");
        var look = character.GetComponentInChildren<CoinRotation>()
            ?? throw new InvalidOperationException($"the character \"{character.Name}\" has no look-ahead volume");
        var lookVolume = look.Owner.GetComponent<Collider>()
            ?? throw new InvalidOperationException($"the look-ahead object of \"{character.Name}\" has no volume");
        var (lookMin, lookMax) = StreetContent.LocalBounds(character, lookVolume);
        return new RunnerTuning(character.Name, controller.gravity, controller.jumpValue, mover.radius, mover.height, mover.center,
            min, max, rollLength, lookMin, lookMax);
    }
}
