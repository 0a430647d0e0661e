namespace PigGuard.Engine;

/// <summary>
/// A component that wants to know when a press lands on its element (or on an element below it that has no
/// handler of its own). A press on an element that only handles pointer-down still reaches the gestures, so a
/// drag can start from it.
/// </summary>
public interface IPointerDownHandler
{
    /// <summary>Called during the input stage of the frame in which the press went down.</summary>
    void OnPointerDown(PointerEventData data);
}
