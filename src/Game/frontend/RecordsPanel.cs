using System.Numerics;
using AvenueRunner.Game.Run;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// The title's RECORDS panel: the player's ten best runs, best first, read from the preferences each time it
/// opens. It sits over the title with a dimming layer of its own, so the keyboard and pad focus holds only its close
/// button (the way back, for Escape and pad B); every showing of the title starts with it closed.
/// </summary>
public class RecordsPanel : Component
{
    /// <summary>The panel and its dimming layer, shown and hidden as one.</summary>
    public CanvasGroup group;
    /// <summary>The line the panel clones once per place, under <see cref="rows"/>.</summary>
    public RecordRow rowPref;
    /// <summary>Where the lines hang: the first at its top, each next one <see cref="rowSpacing"/> lower.</summary>
    public SceneObject rows;
    [ContentRange(1, 200, Unit = "units")]
    public float rowSpacing = 40f;
    /// <summary>Shown instead of the lines while no run is kept.</summary>
    public SceneObject emptyNote;
    /// <summary>The shop's row gives the runners' names, by the index a run keeps.</summary>
    public ShopCharacter shop;

    private readonly List<RecordRow> _rows = new();

    /// <summary>The runs shown by the last opening, best first (for tests and tools).</summary>
    public IReadOnlyList<RunRecord> Shown { get; private set; } = [];

    public bool IsOpen => group.alpha > 0f;

    protected override void OnEnable() => CloseRecords();

    public void OpenRecords()
    {
        var runs = RunRecords.Load(Engine, shop.players.Length);
        Shown = runs;
        MakeRows();
        for (int i = 0; i < _rows.Count; i++)
        {
            bool used = i < runs.Count;
            _rows[i].Owner.SetActive(used);
            if (used) _rows[i].Show(i + 1, runs[i], shop.players[runs[i].Runner].name);
        }
        emptyNote.SetActive(runs.Count == 0);
        group.alpha = 1f;
        group.blocksRaycasts = true;
    }

    public void CloseRecords()
    {
        group.alpha = 0f;
        group.blocksRaycasts = false;
    }

    private void MakeRows()
    {
        if (_rows.Count > 0) return;
        for (int i = 0; i < RunRecords.MaxRecords; i++)
        {
            var line = Clone(rowPref.Owner, Vector3.Zero);
            line.Name = rowPref.Owner.Name + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            line.Transform.SetParent(rows.Transform, keepWorld: false);
            var rect = line.GetComponent<UiRect>();
            if (rect != null) rect.anchoredPosition -= new Vector2(0f, rowSpacing * i);
            _rows.Add(line.GetComponent<RecordRow>()!);
        }
    }
}
