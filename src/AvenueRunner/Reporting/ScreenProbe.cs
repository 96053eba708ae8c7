using AvenueRunner.Game.Frontend;

namespace AvenueRunner.Reporting;

/// <summary>Which screen the switcher shows now, read from its table: the switcher keeps no current value.</summary>
public static class ScreenProbe
{
    public static SceneEnum Current()
    {
        var manager = ScenesManager.instance;
        if (manager == null || manager.IsDestroyed) return SceneEnum.None;
        var table = manager.scenes;
        for (int i = 0; i < table.Count; i++)
        {
            var entry = table[i];
            if (entry.scene == SceneEnum.None) continue;
            for (int j = 0; j < entry.objs.Count; j++)
                if (entry.objs[j] != null && entry.objs[j].activeSelf) return entry.scene;
        }
        // A screen made only of interface groups shows through their alpha.
        for (int i = 0; i < table.Count; i++)
        {
            var entry = table[i];
            if (entry.scene == SceneEnum.None || entry.objs.Count > 0) continue;
            for (int j = 0; j < entry.canvas.Count; j++)
                if (entry.canvas[j] != null && entry.canvas[j].alpha > 0.5f) return entry.scene;
        }
        return SceneEnum.None;
    }
}
