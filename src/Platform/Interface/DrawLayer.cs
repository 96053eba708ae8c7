namespace AvenueRunner.Platform.Interface;

/// <summary>Which of the three interface systems emitted a command, in the order they draw.</summary>
public enum DrawLayer : byte
{
    Retained,
    ScreenElements,
    Immediate,
}
