namespace AvenueRunner.Platform.Interface;

/// <summary>What a keyboard or gamepad asks of the interface's focus in a frame (see <see cref="InterfaceFocus"/>).</summary>
public enum NavigationCommand
{
    None = 0,
    /// <summary>Press the focused button: Enter, Space, pad A.</summary>
    Submit,
    /// <summary>Press the shown panel's cancel button (back, close, resume, no thanks): Escape, pad B.</summary>
    Cancel,
    /// <summary>Focus the next or previous button in layout order, wrapping: Tab and Shift+Tab, pad shoulders.</summary>
    Next,
    Previous,
    /// <summary>Focus the nearest button that way on the screen: the arrow keys, the D-pad, the left stick.</summary>
    Up,
    Down,
    Left,
    Right,
}
