using AvenueRunner.Game.Run;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Runner;

/// <summary>
/// Plays the character's clips. One clip operation is the current state and runs once per frame;
/// the operations move on by themselves when their clip is nearly over or the character lands.
/// </summary>
public class AnimationManager : Component
{
    /// <summary>A clip and the speed it plays at.</summary>
    public class AnimationSet
    {
        public AnimationClip? animation;
        [ContentRange(0.05, 20, Unit = "times the clip's speed")]
        public float speedAnimation = 1f;
    }

    public delegate void AnimationHandle();

    private const float NearlyOver = 0.95f;

    public AnimationSet run = new();
    public AnimationSet turnLeft = new();
    public AnimationSet turnRight = new();
    public AnimationSet jumpUp = new();
    public AnimationSet jumpLoop = new();
    public AnimationSet jumpDown = new();
    public AnimationSet roll = new();
    public AnimationSet dead = new();
    public AnimationHandle? animationState;
    public Controller controller;
    public float speed_Run;
    public float default_Speed_Run;

    // One delegate per operation, made once, so setting and comparing states allocates nothing.
    [RuntimeState] private AnimationHandle? _run, _jump, _jumpSecond, _jumpLoop, _turnLeft, _turnRight, _roll, _dead;
    private ClipAnimation? _clips; // a reference among the clone's own parts: the cloner points it at the clone's

    public AnimationHandle RunState => _run ??= Run;
    public AnimationHandle JumpState => _jump ??= Jump;
    public AnimationHandle JumpSecondState => _jumpSecond ??= JumpSecond;
    public AnimationHandle JumpLoopState => _jumpLoop ??= JumpLoop;
    public AnimationHandle TurnLeftState => _turnLeft ??= TurnLeft;
    public AnimationHandle TurnRightState => _turnRight ??= TurnRight;
    public AnimationHandle RollState => _roll ??= Roll;
    public AnimationHandle DeadState => _dead ??= Dead;

    /// <summary>The clip animation component on the character.</summary>
    public ClipAnimation Clips => _clips ??= GetComponent<ClipAnimation>()!;

    // Made as the character is made, not at its first turn or jump in a run.
    protected override void OnCreate()
    {
        _run ??= Run; _jump ??= Jump; _jumpSecond ??= JumpSecond; _jumpLoop ??= JumpLoop;
        _turnLeft ??= TurnLeft; _turnRight ??= TurnRight; _roll ??= Roll; _dead ??= Dead;
    }

    protected override void OnStart()
    {
        controller = GetComponent<Controller>()!;
        // The speed a run starts at, not the live speed: the character is spawned before the play screen
        // resets the run, so after a fast run the live speed is still that run's last one.
        var run = GameAttribute.gameAttribute;
        default_Speed_Run = run != null ? run.starterSpeed : 0f;
        animationState = RunState;
    }

    protected override void OnUpdate()
    {
        // A roll cut short by a jump or a turn is over: left set, the runner would pass every roll
        // obstacle untouched until its next roll finished.
        if (controller != null && animationState != RollState) controller.isRoll = false;
        animationState?.Invoke();
    }

    public void Run()
    {
        Play(run);
        float now = GameAttribute.gameAttribute?.speed ?? default_Speed_Run;
        // A start-up speed of 0 would give an infinite clip speed; play at the authored speed then.
        speed_Run = default_Speed_Run > 0f ? now / default_Speed_Run * run.speedAnimation : run.speedAnimation;
        SetSpeed(run, speed_Run);
    }

    public void Jump()
    {
        Play(jumpUp);
        if (NormalizedTime(jumpUp) > NearlyOver) animationState = JumpLoopState;
    }

    // The second jump borrows the roll clip.
    public void JumpSecond()
    {
        Play(roll);
        if (NormalizedTime(roll) > NearlyOver) animationState = JumpLoopState;
    }

    public void JumpLoop()
    {
        if (jumpLoop.animation != null) Clips.CrossFade(jumpLoop.animation.name, 0.3f);
        if (controller.characterController.isGrounded) animationState = RunState;
    }

    public void TurnLeft()
    {
        Play(turnLeft);
        SetSpeed(turnLeft, turnLeft.speedAnimation);
        if (NormalizedTime(turnLeft) > NearlyOver) animationState = RunState;
    }

    public void TurnRight()
    {
        Play(turnRight);
        SetSpeed(turnRight, turnRight.speedAnimation);
        if (NormalizedTime(turnRight) > NearlyOver) animationState = RunState;
    }

    public void Roll()
    {
        Play(roll);
        if (NormalizedTime(roll) > NearlyOver)
        {
            animationState = RunState;
            controller.isRoll = false;
        }
        else
        {
            controller.isRoll = true;
        }
    }

    public void Dead() => Play(dead);

    private void Play(AnimationSet set)
    {
        if (set.animation != null) Clips.Play(set.animation.name);
    }

    private void SetSpeed(AnimationSet set, float value)
    {
        if (set.animation != null) Clips[set.animation.name].speed = value;
    }

    private float NormalizedTime(AnimationSet set) =>
        set.animation != null ? Clips[set.animation.name].normalizedTime : 0f;
}
