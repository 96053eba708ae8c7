using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Runner;

/// <summary>
/// The player's character: reads the commands, steers between the three running positions, jumps,
/// rolls, runs forward at the run speed, bounces back from side hits, and carries the power-up timers.
/// </summary>
public partial class Controller : Component
{
    public enum Position { Middle = 0, Left = 1, Right = 2 }

    public enum DirectionInput { Null = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

    public SceneObject magnet;
    public float speedMove = 5f;
    [ContentRange(1, 200, Unit = "m/s²")]
    public float gravity = 20f;
    [ContentRange(1, 50, Unit = "m/s")]
    public float jumpValue = 8f;
    public bool isRoll;
    public bool isDoubleJump;
    public bool isMultiply;
    public CharacterMover characterController;
    public float timeSprint;
    public float timeMagnet;
    public float timeMultiply;
    public float timeJump;
    public bool activeInput;
    public bool jumpSecond;
    public Vector3 moveDir;
    public Vector2 currentPos;
    public bool keyInput;
    public bool touchInput;
    public Position positionStand;
    public DirectionInput directInput;
    public AnimationManager animationManager;
    public Vector3 direction;
    public static Controller? instace;
    public bool checkSideCollision;
    public float countDeleyInput;

    private const float SideX = 1.8f;
    private const float LateralSpeed = 6f;
    private const float SwipeMin = 20f;

    [RuntimeState] private WaitSeconds? _dieDelay;
    [RuntimeState] private UpdateRoutine? _updateBody, _updateSpare;
    [RuntimeState] private RoutineHandle _sprintRoutine, _magnetRoutine, _jumpRoutine, _multiplyRoutine;
    [RuntimeState] private RunnerKeys? _keys;
    [RuntimeState] private RunnerKeys.Binding[]? _defaultKeys;
    [RuntimeState] private DirectionInput _padCommand;

    protected override void OnStart() => instace = this;

    // Made as the character is made, not in its first run: its update routine's bodies and room for the collection
    // bursts that hang on it at the busiest pickup.
    protected override void OnCreate()
    {
        _updateBody ??= new UpdateRoutine(this);
        _updateSpare ??= new UpdateRoutine(this);
        if (PatternSystem.instance is { loadingComplete: true } track)
            Transform.ReserveChildren(Transform.ChildCount + track.Bursts.CopiesMade);
    }

    protected override void OnEnable()
    {
        instace = this;
        characterController = GetComponent<CharacterMover>()!;
        animationManager = GetComponent<AnimationManager>()!;
        jumpSecond = false;
        magnet?.SetActive(false);
        MakeTimerBodies();
    }

    protected override void OnDestroyed()
    {
        if (instace == this) instace = null;
    }

    private ClipAnimation Clips => animationManager.Clips;
    private float DeltaTime => Engine.Clock.deltaTime;

    private static void PlaySound(string name) => SoundManager.instance?.PlayingSound(name);

    // ------------------------------------------------------------------ motion

    public void Reset()
    {
        var run = GameAttribute.gameAttribute!;
        speedMove = run.speed;
        var p = Transform.position;
        Transform.position = new Vector3(0f, p.Y, -5f);
        animationManager.animationState = animationManager.RunState;
        jumpSecond = false;
        positionStand = Position.Middle;
        isRoll = false;
        isDoubleJump = false;
        isMultiply = false;
        magnet?.SetActive(false);
        _padCommand = DirectionInput.Null;
        // Looked up for every run, so keys bound since the last one apply; changes to its rows apply at once.
        _keys = Engine.FindComponent<RunnerKeys>();
        StopAllRoutines();
        StartRoutine(UpdateAction());
    }

    /// <summary>The runner's update routine: reads the commands and moves the runner each frame while it has life;
    /// once it has none, slides it back, plays its death and, two seconds later, tells the play screen. The body is
    /// made once per character (with a spare) and started again by every reset.</summary>
    public IEnumerator UpdateAction()
    {
        _updateBody ??= new UpdateRoutine(this);
        // A reset from inside the routine (a revival asked for by its last step) finds it still running: the spare takes over.
        if (Engine.Routines.IsRunning(_updateBody)) (_updateBody, _updateSpare) = (_updateSpare ?? new UpdateRoutine(this), _updateBody);
        return _updateBody.Begin(Engine);
    }

    /// <summary>One frame of <see cref="UpdateAction"/> while the runner has life.</summary>
    private void UpdateStep()
    {
        var run = GameAttribute.gameAttribute!;
        var track = PatternSystem.instance;
        if (!run.pause && run.isPlaying && track != null && track.loadingComplete)
        {
            if (keyInput) KeyInput();
            if (touchInput) DirectionAngleInput();
            CheckLane();
            MoveForward();
        }
        else
        {
            Clips.Stop();
        }
    }

    /// <summary>The first step of <see cref="UpdateAction"/> without life: what it waits for before <see cref="DieStep"/>.</summary>
    private WaitSeconds BeginDeath()
    {
        StartRoutine(MoveBack());
        animationManager.animationState = animationManager.DeadState;
        return _dieDelay ??= new WaitSeconds(2f);
    }

    private static void DieStep() => PlayGuiManager.instace?.DieEvent();

    public void CheckLane()
    {
        float dt = DeltaTime;
        var pos = Transform.position;
        float x = pos.X;
        switch (positionStand)
        {
            case Position.Middle:
                if (directInput == DirectionInput.Left) ChangeLane(animationManager.TurnLeftState, Position.Left);
                else if (directInput == DirectionInput.Right) ChangeLane(animationManager.TurnRightState, Position.Right);
                if (x > 0.05f) direction = MathUtil.Lerp(direction, new Vector3(-LateralSpeed, 0f, 0f), dt * 500f);
                else if (x < -0.05f) direction = MathUtil.Lerp(direction, new Vector3(LateralSpeed, 0f, 0f), dt * 500f);
                else Arrive(pos, 0f, dt);
                break;
            case Position.Left:
                if (directInput == DirectionInput.Right) ChangeLane(animationManager.TurnRightState, Position.Middle);
                if (x > -SideX) direction = MathUtil.Lerp(direction, new Vector3(-LateralSpeed, 0f, 0f), dt * 500f);
                else Arrive(pos, -SideX, dt);
                break;
            case Position.Right:
                if (directInput == DirectionInput.Left) ChangeLane(animationManager.TurnLeftState, Position.Middle);
                if (x < SideX) direction = MathUtil.Lerp(direction, new Vector3(LateralSpeed, 0f, 0f), dt * 500f);
                else Arrive(pos, SideX, dt);
                break;
        }
        if (directInput == DirectionInput.Down)
        {
            Clips.Stop();
            animationManager.animationState = animationManager.RollState;
            PlaySound("Roll");
        }
    }

    private void ChangeLane(AnimationManager.AnimationHandle turn, Position to)
    {
        if (characterController.isGrounded)
        {
            Clips.Stop();
            animationManager.animationState = turn;
        }
        positionStand = to;
        PlaySound("Step");
    }

    private void Arrive(Vector3 pos, float laneX, float dt)
    {
        direction = Vector3.Zero;
        checkSideCollision = false;
        Transform.position = MathUtil.Lerp(pos, new Vector3(laneX, pos.Y, pos.Z), dt * 6f);
    }

    public void MoveForward()
    {
        var run = GameAttribute.gameAttribute!;
        speedMove = run.speed;
        if (characterController.isGrounded)
        {
            moveDir = Vector3.Zero;
            if (directInput == DirectionInput.Up)
            {
                Jump();
                if (isDoubleJump) jumpSecond = true;
            }
        }
        else
        {
            if (directInput == DirectionInput.Up && jumpSecond)
            {
                JumpSeccond();
                jumpSecond = false;
            }
            if (directInput == DirectionInput.Down) moveDir.Y += jumpValue * -3f;
            var state = animationManager.animationState;
            if (state != animationManager.JumpState && state != animationManager.JumpSecondState && state != animationManager.RollState)
                animationManager.animationState = animationManager.JumpLoopState;
        }
        moveDir = new Vector3(moveDir.X, moveDir.Y, 0f) + Transform.forward * speedMove;
        moveDir.Y -= gravity * DeltaTime;
        CheckSideCollision();
        characterController.Move((moveDir + direction) * DeltaTime);
    }

    public void CheckSideCollision()
    {
        bool side = IsSideHit(characterController.collisionFlags);
        float x = Transform.position.X;
        if (side && !checkSideCollision && positionStand == Position.Right && x < 1.75f) SideHit(Position.Middle);
        if (side && !checkSideCollision && positionStand == Position.Left && x > -1.75f) SideHit(Position.Middle);
        if (side && !checkSideCollision && positionStand == Position.Middle)
        {
            if (x < -0.05f) SideHit(Position.Left);
            else if (x > 0.05f) SideHit(Position.Right);
        }
        if (checkSideCollision)
        {
            countDeleyInput += DeltaTime;
            if (countDeleyInput >= 1f)
            {
                countDeleyInput = 0f;
                checkSideCollision = false;
            }
        }
    }

    /// <summary>Only a contact at the sides alone, or at the sides while standing, counts as a side hit.</summary>
    public static bool IsSideHit(CollisionFlags flags) =>
        flags == CollisionFlags.Sides || flags == (CollisionFlags.Sides | CollisionFlags.Below);

    private void SideHit(Position bounceTo)
    {
        Engine.Log.Info("Hit");
        var cam = CameraFollow.instace;
        if (cam != null)
        {
            cam.shake = true;
            cam.StartRoutine(cam.ShakeCamera());
        }
        checkSideCollision = true;
        positionStand = bounceTo;
    }

    public void Jump()
    {
        PlaySound("Jump");
        animationManager.animationState = animationManager.JumpState;
        moveDir.Y += jumpValue;
    }

    public void JumpSeccond()
    {
        animationManager.animationState = animationManager.JumpSecondState;
        moveDir.Y += jumpValue * 1.15f;
    }

    public void QuickGround() => moveDir.Y += jumpValue * -3f;

    public IEnumerator MoveBack()
    {
        float targetZ = Transform.position.Z - 0.5f;
        while (true)
        {
            var p = Transform.position;
            p = MathUtil.Lerp(p, new Vector3(p.X, p.Y, targetZ), 2f * DeltaTime);
            Transform.position = p;
            bool done = p.Z - targetZ < 0.05f;
            yield return null;
            if (done) break;
        }
        yield return null;
    }

    protected override void OnContact(Collider other)
    {
        if (other.Tag != "Item") return;
        var item = other.Owner.GetComponent<Item>();
        if (item == null) return;
        // A pulled coin that reached the magnet target was counted there; touching it before the pull
        // parks it must not count it again.
        if (item.useAbsorb && item.PullArrived) return;
        if (item.useAbsorb)
        {
            item.useAbsorb = false;
            item.StopAllRoutines();
        }
        item.ItemGet();
    }

    // ------------------------------------------------------------------ input

    /// <summary>
    /// The key reader, over the <see cref="RunnerKeys"/> table. A key press arms it and the first row with a key
    /// held gives its command, once. A pad control gives its command in the frame it goes down, so a stick held to
    /// one side after a lane change does not steer again when another button arms the reader; one pressed during
    /// a side hit waits while it stays held.
    /// </summary>
    public void KeyInput()
    {
        var input = Engine.Input;
        var table = _keys != null ? _keys.commands : _defaultKeys ??= RunnerKeys.Defaults();
        var padCommand = PadCommandDown(input, table);
        if (padCommand != DirectionInput.Null) _padCommand = padCommand;
        else if (_padCommand != DirectionInput.Null && !PadHeld(input, table, _padCommand)) _padCommand = DirectionInput.Null;

        if (input.anyKeyDown) activeInput = true;
        else if (!activeInput && _padCommand == DirectionInput.Null)
        {
            directInput = DirectionInput.Null;
            return;
        }
        if (checkSideCollision)
        {
            directInput = DirectionInput.Null;
            return;
        }
        if (_padCommand != DirectionInput.Null)
        {
            Command(_padCommand);
            _padCommand = DirectionInput.Null;
            return;
        }
        for (int i = 0; i < table.Length; i++)
        {
            if (!RunnerKeys.Held(input, table[i].keys)) continue;
            Command(table[i].command);
            return;
        }
    }

    private static DirectionInput PadCommandDown(InputState input, RunnerKeys.Binding[] table)
    {
        for (int i = 0; i < table.Length; i++)
            if (RunnerKeys.WentDown(input, table[i].pad)) return table[i].command;
        return DirectionInput.Null;
    }

    private static bool PadHeld(InputState input, RunnerKeys.Binding[] table, DirectionInput command)
    {
        for (int i = 0; i < table.Length; i++)
            if (table[i].command == command && RunnerKeys.Held(input, table[i].pad)) return true;
        return false;
    }

    private void Command(DirectionInput command)
    {
        directInput = command;
        activeInput = false;
    }

    public void DirectionAngleInput()
    {
        var input = Engine.Input;
        var pointer = input.pointerPosition;
        if (input.pointerDown)
        {
            currentPos = pointer;
            activeInput = true;
        }
        if (input.pointerHeld && !checkSideCollision && activeInput)
        {
            var command = SwipeCommand(currentPos, pointer);
            if (command != DirectionInput.Null) Command(command);
        }
        if (input.pointerUp)
        {
            activeInput = false;
            directInput = DirectionInput.Null;
        }
    }

    /// <summary>The command a swipe from <paramref name="from"/> to <paramref name="to"/> gives (y up), or Null.</summary>
    public static DirectionInput SwipeCommand(Vector2 from, Vector2 to)
    {
        float a = CalculateAngle.GetAngle(new Vector3(from, 0f), new Vector3(to, 0f));
        float dx = to.X - from.X;
        float dy = to.Y - from.Y;
        if (dx > SwipeMin)
        {
            if (a > -45f && a < 45f) return DirectionInput.Right;
            if (a >= 45f) return DirectionInput.Up;
            if (a <= -45f) return DirectionInput.Down;
            return DirectionInput.Null;
        }
        if (dx < -SwipeMin)
        {
            if (a > -45f && a < 45f) return DirectionInput.Left;
            if (a >= 45f) return DirectionInput.Down;
            if (a <= -45f) return DirectionInput.Up;
            return DirectionInput.Null;
        }
        // Straight up or down: the angle's quotient is infinite, and no row of the table below takes it.
        if (dx == 0f)
        {
            if (dy > SwipeMin) return DirectionInput.Up;
            if (dy < -SwipeMin) return DirectionInput.Down;
            return DirectionInput.Null;
        }
        if (dy > SwipeMin && dx > 0f)
        {
            if (a > 45f && a <= 90f) return DirectionInput.Up;
            if (a >= -45f && a <= 45f) return DirectionInput.Right;
        }
        else if (dy > SwipeMin && dx < 0f)
        {
            if (a >= -89f && a < -45f) return DirectionInput.Up;
            if (a >= -45f) return DirectionInput.Left;
        }
        else if (dy < -SwipeMin && dx > 0f)
        {
            if (a > -89f && a < -45f) return DirectionInput.Down;
            if (a >= -45f) return DirectionInput.Right;
        }
        else if (dy < -SwipeMin && dx < 0f)
        {
            if (a > 45f && a < 89f) return DirectionInput.Down;
            if (a <= 45f) return DirectionInput.Left;
        }
        return DirectionInput.Null;
    }

    public void TouchInput()
    {
        var input = Engine.Input;
        var pointer = input.pointerPosition;
        if (input.pointerDown)
        {
            currentPos = pointer;
            activeInput = true;
        }
        if (input.pointerHeld && !checkSideCollision)
        {
            if (activeInput)
            {
                float dx = pointer.X - currentPos.X;
                float dy = pointer.Y - currentPos.Y;
                if (dx > 40f) Command(DirectionInput.Right);
                else if (dx < -40f) Command(DirectionInput.Left);
                else if (dy > 40f) Command(DirectionInput.Up);
                else if (dy < -40f) Command(DirectionInput.Down);
            }
            else
            {
                directInput = DirectionInput.Null;
            }
        }
        if (input.pointerUp) directInput = DirectionInput.Null;
        currentPos = pointer;
    }

    // ------------------------------------------------------------------ power-ups

    public void Sprint(float speed, float time)
    {
        StopRoutine(_sprintRoutine);
        // A sprint never slows the runner: late in a run the ramp can pass the sprint's own speed.
        var run = GameAttribute.gameAttribute!;
        run.speed = MathF.Max(speed, run.speed);
        timeSprint = time;
        _sprintRoutine = StartRoutine(CancelSprint());
    }

    public void Magnet(float time)
    {
        StopRoutine(_magnetRoutine);
        magnet.SetActive(true);
        timeMagnet = time;
        _magnetRoutine = StartRoutine(CancleMagnet());
    }

    public void JumpDouble(float time)
    {
        StopRoutine(_jumpRoutine);
        timeJump = time;
        isDoubleJump = true;
        _jumpRoutine = StartRoutine(CancleJumpDouble());
    }

    public void Multiply(float time)
    {
        StopRoutine(_multiplyRoutine);
        timeMultiply = time;
        isMultiply = true;
        _multiplyRoutine = StartRoutine(CancleMultiply());
    }

    // The timers' bodies are made once per character and restarted by each pick-up.
    [RuntimeState] private StepRoutine? _sprintBody, _magnetBody, _jumpBody, _multiplyBody;

    private void MakeTimerBodies()
    {
        _sprintBody ??= new StepRoutine(SprintStep);
        _magnetBody ??= new StepRoutine(MagnetStep);
        _jumpBody ??= new StepRoutine(JumpDoubleStep);
        _multiplyBody ??= new StepRoutine(MultiplyStep);
    }

    public IEnumerator CancelSprint()
    {
        MakeTimerBodies();
        return _sprintBody!.Begin(Engine);
    }

    public IEnumerator CancleMagnet()
    {
        MakeTimerBodies();
        return _magnetBody!.Begin(Engine);
    }

    public IEnumerator CancleJumpDouble()
    {
        MakeTimerBodies();
        return _jumpBody!.Begin(Engine);
    }

    public IEnumerator CancleMultiply()
    {
        MakeTimerBodies();
        return _multiplyBody!.Begin(Engine);
    }

    // Each step counts the timer down once a frame while it lasts (true: wait a frame), then ends the power-up.
    private bool SprintStep()
    {
        if (timeSprint > 0f)
        {
            timeSprint -= CountdownStep;
            return true;
        }
        var run = GameAttribute.gameAttribute!;
        var driver = GameController.instace;
        int steps = driver != null ? driver.countAddSpeed : 0;
        float step = driver != null ? driver.speedAdd : 0f;
        run.speed = run.starterSpeed + (steps + 1) * step;
        // The step count keeps growing once the ramp is capped; the speed must not.
        if (driver != null && run.speed > driver.speedMax) run.speed = driver.speedMax;
        return false;
    }

    // A paused game costs the player nothing: the power-ups wait with it.
    private float CountdownStep => GameAttribute.gameAttribute is { pause: true } ? 0f : DeltaTime;

    private bool MagnetStep()
    {
        if (timeMagnet > 0f)
        {
            timeMagnet -= CountdownStep;
            return true;
        }
        magnet.SetActive(false);
        return false;
    }

    private bool JumpDoubleStep()
    {
        if (timeJump > 0f)
        {
            timeJump -= CountdownStep;
            return true;
        }
        isDoubleJump = false;
        return false;
    }

    private bool MultiplyStep()
    {
        if (timeMultiply > 0f)
        {
            timeMultiply -= CountdownStep;
            return true;
        }
        isMultiply = false;
        return false;
    }
}
