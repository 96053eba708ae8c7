/*
 * Curve choices for Tween.Progress; an unlisted value runs as Linear.
 */
namespace AvenueRunner.Platform.Tweens;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad }
