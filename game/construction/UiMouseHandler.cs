using PigGuard.Engine;

/// <summary>An inventory slot: a press asks the construction controller for a beam of the slot's kind.</summary>
public sealed class UiMouseHandler : Behaviour, IPointerDownHandler
{
    public ItemType ItemType;

    public void OnPointerDown(PointerEventData eventData)
    {
        Log.Info("clicked on " + ItemType);
        ConstructionManager.Current!.MouseClickHandler(ItemType);
    }
}
