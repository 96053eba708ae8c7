using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

/// <summary>Hides a canvas group the way the game's panels are hidden.</summary>
internal sealed class PanelHider : Component
{
    public CanvasGroup group;
    public void Hide() { group.alpha = 0f; group.blocksRaycasts = false; }
}
