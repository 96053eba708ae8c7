using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Content;

/// <summary>
/// The scene-wide look authored in content: fog and ambient light. It is applied when the scene is
/// built, so every reload of the scene starts from the authored look; the screen switcher only turns
/// the fog on and off afterwards. Being part of the scene, it also applies in the authoring view.
/// </summary>
[RunsInAuthoringView]
public sealed class SceneLook : Component
{
    public bool fog = true;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.Linear;
    [ContentRange(0, 1)]
    public float fogDensity = 0.01f;
    [ContentRange(0, 100_000, Unit = "m")]
    public float fogStartDistance = 30f;
    [ContentRange(0, 100_000, Unit = "m")]
    public float fogEndDistance = 110f;
    public Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);

    protected override void OnCreate() => Apply();

    public void Apply()
    {
        var s = Engine.Rendering.Settings;
        s.fog = fog;
        s.fogColor = fogColor;
        s.fogMode = fogMode;
        s.fogDensity = fogDensity;
        s.fogStartDistance = fogStartDistance;
        s.fogEndDistance = fogEndDistance;
        s.ambientLight = ambientLight;
    }
}
