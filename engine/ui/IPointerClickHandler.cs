namespace PigGuard.Engine;

/// <summary>
/// Told when a press that went down on this element is let go over it. An element with a click handler owns
/// the whole press: the gestures never see it.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
