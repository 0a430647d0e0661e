namespace PigGuard.Engine;

/// <summary>Told when a press that went down on this element is let go, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
