/*
 * Checks the records panels and record rows that content made, throwing at the first field that
 * breaks a rule. The two passes are independent: content with neither component passes, and a row
 * is checked even when no panel names it. RuleSite.Fault places an error on the value that set the
 * field, or on the component's definition when content left it out.
 */
using AvenueRunner.Game.Frontend;

namespace AvenueRunner.Content;

/// <summary>What the records panel relies on: its group, a line template with every text set, the place the lines
/// hang, the note for an empty list, and the shop whose row names the runners.</summary>
public static class RecordsRules
{
    public static void Check(RuleSite at)
    {
        foreach (var panel in at.All<RecordsPanel>())
        {
            if (panel.group == null) throw at.Fault(panel, "group", "is not set: it shows and hides the panel (\"@id\" of a CanvasGroup)");
            if (panel.rows == null) throw at.Fault(panel, "rows", "is not set: the lines hang under it (\"@id\")");
            if (panel.emptyNote == null) throw at.Fault(panel, "emptyNote", "is not set: it stands in for the lines while no run is kept (\"@id\")");
            if (panel.shop == null) throw at.Fault(panel, "shop", "is not set: the shop's row names the runners (\"@id\")");
            if (panel.rowPref == null) throw at.Fault(panel, "rowPref", "is not set: the panel clones it for each line (\"@id\" of a template carrying a RecordRow)");
            // Must stay after the null check above, because it reads rowPref.Owner.
            if (!panel.rowPref.Owner.IsTemplate)
                throw at.Fault(panel, "rowPref", $"names {RuleSite.Name(panel.rowPref.Owner)}, an object in the scene; the line must be a template, or it would show as an empty line of its own");
        }
        // RuleSite.All includes templates, so the row a panel clones is reached here without
        // following rowPref.
        foreach (var row in at.All<RecordRow>())
        {
            // With rankText and dateText both null, only rankText is reported; the other shows on
            // the next check.
            if (row.rankText == null) throw at.Fault(row, "rankText", "is not set (\"@id\" of a UiText)");
            if (row.scoreText == null) throw at.Fault(row, "scoreText", "is not set (\"@id\" of a UiText)");
            if (row.distanceText == null) throw at.Fault(row, "distanceText", "is not set (\"@id\" of a UiText)");
            if (row.coinText == null) throw at.Fault(row, "coinText", "is not set (\"@id\" of a UiText)");
            if (row.runnerText == null) throw at.Fault(row, "runnerText", "is not set (\"@id\" of a UiText)");
            if (row.dateText == null) throw at.Fault(row, "dateText", "is not set (\"@id\" of a UiText)");
        }
    }
}
