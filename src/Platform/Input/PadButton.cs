namespace AvenueRunner.Platform.Input;

/// <summary>
/// The controls of a gamepad, named by their place on the pad (A is the lower face button: cross on some pads,
/// B the right one: circle). The four stick directions are the left stick read as buttons: one goes down when
/// the stick is pushed that way past <see cref="InputState.StickPressAt"/> and up again when it comes back
/// inside <see cref="InputState.StickReleaseAt"/>.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    StickUp, StickDown, StickLeft, StickRight,
}
