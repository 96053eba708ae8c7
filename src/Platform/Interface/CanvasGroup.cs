using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Fades and gates a subtree of the retained interface. Alpha multiplies down the tree; a group that is not
/// interactable disables the buttons and sliders under it (they still block the pointer when the group does);
/// a group that does not block lets the pointer through everything under it. At alpha 0 without blocking,
/// the subtree neither draws nor takes input.
/// </summary>
public sealed class CanvasGroup : Component
{
    [ContentRange(0, 1)]
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
