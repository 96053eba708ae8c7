namespace AvenueRunner.Platform.Interface;

/// <summary>Optional companion of <see cref="IPointerHandler"/>: the pointer went up over the element it was pressed on
/// (delivered after the release).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
