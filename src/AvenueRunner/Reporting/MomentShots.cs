using System.Numerics;
using System.Text;
using System.Text.Json;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Reporting;

/// <summary>
/// Saves one picture of each moment of a session that a person wants to see: the title, the shop, a run under
/// way with an obstacle ahead, a run with a power-up running, the save-me offer and the result. Each is taken once the moment has
/// lasted a little (so fades and slides have settled), beside a small JSON note saying what was on screen and
/// where the runner stood in the picture.
/// </summary>
public sealed class MomentShots
{
    public static readonly string[] Names = { "title", "shop", "run", "powerup", "saveme", "result" };
    private const int Settle = 30;

    private readonly string _dir;
    private readonly Func<string, bool> _save;
    private readonly Engine _engine;
    private readonly int[] _held = new int[Names.Length];
    private readonly bool[] _taken = new bool[Names.Length];
    private Camera? _camera;

    /// <param name="save">Saves the frame now drawn to a PNG at the path; false when it could not.</param>
    public MomentShots(Engine engine, string dir, Func<string, bool> save)
    {
        _engine = engine;
        _dir = dir;
        _save = save;
        Directory.CreateDirectory(dir);
    }

    public int Taken
    {
        get
        {
            int n = 0;
            foreach (var t in _taken) if (t) n++;
            return n;
        }
    }

    public void AfterFrame(SessionWatch watch)
    {
        if (Taken == Names.Length || _engine.Ads.SuspendsGame) return;
        var screen = watch.Screen;
        var run = GameAttribute.gameAttribute;
        var runner = Controller.instace;
        var play = PlayGuiManager.instace;
        bool onGame = screen == SceneEnum.Game && run != null && play != null && !play.IsDestroyed;
        bool offer = onGame && Shown(play!.savemeGroup);
        bool result = onGame && Shown(play!.resultGroup);
        bool running = onGame && runner != null && run!.isPlaying && !run.pause && run.life > 0f && !offer && !result;
        bool powerUp = running && (runner!.timeSprint > 0f || runner.timeMagnet > 0f || runner.timeJump > 0f || runner.timeMultiply > 0f);

        Consider(0, screen == SceneEnum.Title, watch);
        Consider(1, screen == SceneEnum.Shop, watch);
        Consider(2, running && run!.distance > 40f && ObstacleAhead(runner!), watch);
        Consider(3, powerUp, watch);
        Consider(4, offer, watch);
        Consider(5, result, watch);
    }

    /// <summary>An obstacle in play stands ahead in the runner's lane or the next one, near enough to be seen and far
    /// enough to be met later.</summary>
    private static bool ObstacleAhead(Controller runner)
    {
        var track = Game.Track.PatternSystem.instance;
        if (track == null) return false;
        var at = runner.Transform.position;
        // Items in play stand on the floors; the free lists hold only the parked ones.
        var floors = track.queneFloor;
        for (int f = 0; f < floors.Count; f++)
        {
            var items = floors[f].getItem;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (!item.itemActive || item.typeItem is not (Game.Items.Item.TypeItem.Obstacle or Game.Items.Item.TypeItem.Obstacle_Roll
                    or Game.Items.Item.TypeItem.Moving_Obstacle)) continue;
                var p = item.Transform.position;
                float ahead = p.Z - at.Z;
                float aside = MathF.Abs(p.X - at.X);
                if (ahead > 12f && ahead < 28f && aside < 2.5f) return true;
            }
        }
        return false;
    }

    private static bool Shown(CanvasGroup? g) => g != null && g.Owner.activeInHierarchy && g.alpha > 0.99f;

    private void Consider(int i, bool now, SessionWatch watch)
    {
        if (_taken[i]) return;
        _held[i] = now ? _held[i] + 1 : 0;
        if (_held[i] < Settle) return;
        _taken[i] = true;
        string png = Path.Combine(_dir, Names[i] + ".png");
        if (!_save(png))
        {
            _engine.Log.Warning($"The picture of the {Names[i]} could not be saved to {png}.");
            return;
        }
        File.WriteAllText(Path.Combine(_dir, Names[i] + ".json"), Note(watch.Screen));
        _engine.Log.Info($"Saved the picture of the {Names[i]}: {png}");
    }

    /// <summary>The screen shown, the frame, the runner's rectangle in the picture (top-left origin) when one runs,
    /// and every text the interface shows with the rectangle it is drawn in.</summary>
    private string Note(SceneEnum screen)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("screen", screen.ToString());
            w.WriteNumber("frame", _engine.Clock.frameCount);
            w.WriteNumber("width", _engine.Screen.width);
            w.WriteNumber("height", _engine.Screen.height);
            if (RunnerRect(out var min, out var max)) WriteRect(w, "runner", new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
            w.WriteStartArray("texts");
            foreach (var t in _engine.FindComponents<UiText>())
                if (Visible(t)) WriteText(w, t.text, UiLocatorRect(t));
            foreach (var t in _engine.FindComponents<ScreenText>())
                if (t.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text) && t.color.a > 0.5f) WriteText(w, t.text, t.DrawnRect());
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool Visible(UiText t)
    {
        if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0.5f) return false;
        float alpha = 1f;
        for (var o = t.Owner; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled) alpha *= g.alpha;
        }
        return alpha > 0.5f;
    }

    private static Rect UiLocatorRect(UiText t)
    {
        var rect = t.Owner.GetComponent<UiRect>();
        return rect != null ? rect.ScreenRect : new Rect(0f, 0f, t.Engine.Screen.width, t.Engine.Screen.height);
    }

    private static void WriteText(Utf8JsonWriter w, string text, Rect r)
    {
        w.WriteStartObject();
        w.WriteString("text", text);
        WriteRect(w, "rect", r);
        w.WriteEndObject();
    }

    private static void WriteRect(Utf8JsonWriter w, string name, Rect r)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(r.x, 1));
        w.WriteNumberValue(MathF.Round(r.y, 1));
        w.WriteNumberValue(MathF.Round(r.width, 1));
        w.WriteNumberValue(MathF.Round(r.height, 1));
        w.WriteEndArray();
    }

    private bool RunnerRect(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var runner = Controller.instace;
        if (runner == null || !runner.Owner.activeInHierarchy) return false;
        if (!_camera.IsAlive() || !_camera!.IsActiveAndEnabled) _camera = FindCamera();
        if (_camera == null) return false;
        var mover = runner.characterController;
        float radius = mover != null ? mover.radius : 0.35f, height = mover != null ? mover.height : 1.8f;
        var p = runner.Transform.position;
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int corner = 0; corner < 8; corner++)
        {
            var world = new Vector3(
                p.X + ((corner & 1) == 0 ? -radius : radius),
                p.Y + ((corner & 2) == 0 ? 0f : height),
                p.Z + ((corner & 4) == 0 ? -radius : radius));
            var s = _camera.WorldToScreenPoint(world);
            if (s.Z <= 0f) return false;
            var gui = new Vector2(s.X, _engine.Screen.height - s.Y);
            min = Vector2.Min(min, gui);
            max = Vector2.Max(max, gui);
        }
        return true;
    }

    private Camera? FindCamera()
    {
        var tagged = _engine.FindWithTag("MainCamera");
        var camera = tagged?.GetComponent<Camera>();
        if (camera != null) return camera;
        foreach (var c in _engine.FindComponents<Camera>())
            if (c.IsActiveAndEnabled) return c;
        return null;
    }
}
