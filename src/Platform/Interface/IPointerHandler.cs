namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Pointer events of a screen-space element, delivered to every component implementing this on the element's object.
/// Press: the pointer went down over the element. Release: the pointer went up after a press on it, over it or not.
/// Exit: the pointer left the element while pressed on it.
/// </summary>
public interface IPointerHandler
{
    void OnPointerPress();
    void OnPointerRelease();
    void OnPointerExit();
}
