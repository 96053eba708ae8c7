using System.Collections;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Common;

/// <summary>Shows the measured frame rate, coloured by how healthy it is. F3 hides and shows it.</summary>
public class HUDFPS : Component
{
    public UiText text;
    [ContentRange(0.05, 10, Unit = "s")]
    public float frequency = 0.3f;

    public int FramesPerSec { get; set; }

    /// <summary>The key that hides and shows the display.</summary>
    public const Key ToggleKey = Key.F3;

    private const string Suffix = " fps";
    private bool _kept;

    protected override void OnStart()
    {
        // The display hangs under its own canvas; that canvas is what must outlive scene loads, once.
        var keep = Owner.Parent ?? Owner;
        if (!KeptInstance.Claim(this, keep)) return;
        _kept = true;
        StartRoutine(FPS());
    }

    protected override void OnUpdate()
    {
        // A copy from a reloaded scene is on its way out; the kept one alone answers the key.
        if (_kept && Engine.Input.GetKeyDown(ToggleKey)) text.Enabled = !text.Enabled;
    }

    public IEnumerator FPS()
    {
        var wait = new WaitSeconds(frequency);
        while (true)
        {
            // Every frame drawn counts, those under a full-screen advertisement too: the game's frame count stands
            // still while one shows, but the real seconds run on, and the rate after the card would read 1 or 2.
            long frames = Engine.Clock.drawnFrameCount;
            double since = Engine.Clock.realtimeSinceStartup;
            wait.Seconds = frequency;
            yield return wait;
            Show(Engine.Clock.drawnFrameCount - frames, Engine.Clock.realtimeSinceStartup - since);
        }
    }

    /// <summary>Shows <paramref name="frames"/> over <paramref name="seconds"/> of real time.</summary>
    public void Show(long frames, double seconds)
    {
        if (!(seconds > 0)) return;
        double rate = Math.Round(frames / seconds, MidpointRounding.ToEven);
        FramesPerSec = rate > int.MaxValue ? int.MaxValue : (int)rate;
        text.SetNumber(FramesPerSec, Suffix);
        text.color = ColorFor(FramesPerSec);
    }

    public static Color ColorFor(int framesPerSec) =>
        framesPerSec < 10 ? Color.Red : framesPerSec < 20 ? Color.Yellow : Color.Green;
}
