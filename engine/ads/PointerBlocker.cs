namespace PigGuard.Engine;

/// <summary>Takes every press that lands on its graphic and does nothing with it, so nothing below gets it.</summary>
public sealed class PointerBlocker : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData data)
    {
    }
}
