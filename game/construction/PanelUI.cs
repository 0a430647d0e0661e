/*
 * Holds the stock that ConstructionManager debits through RemoveItem after a spawn; UpdateUI then
 * carries the new count to the label, and the manager's OnPhysicalMode event triggers Hide.
 */
using System.Globalization;
using System.Numerics;
using PigGuard.Engine;

/// <summary>The inventory panel: beams left per kind, each shown on its label with a pop when it changes.</summary>
public sealed class PanelUI : Behaviour, IAnimatedUI
{
    private const float PopSeconds = 0.5f;
    private const float HideDrop = -730f;
    private const float HideSeconds = 0.75f;
    private const float ShowY = -1000f;
    private const float ShowSeconds = 1.5f;

    /// <summary>
    /// Order must follow the ItemType values, not the order of Inventory below: WoodBeamLong is
    /// entered second there but uses label 2.
    /// </summary>
    public List<TextLabel> InventoryValues = new();

    public Dictionary<ItemType, int> Inventory = new()
    {
        [ItemType.WoodBeam] = 2,
        [ItemType.WoodBeamLong] = 2,
        [ItemType.RockBeam] = 1,
        [ItemType.RockBeamLong] = 1,
        [ItemType.Pig] = 0,
    };

    protected override void Start() => ConstructionManager.Current!.OnPhysicalMode += Hide;

    public void RemoveItem(ItemType item)
    {
        Inventory[item] = Inventory[item] - 1;
        UpdateUI(item);
    }

    public void Show() => Transform.MoveY(ShowY, ShowSeconds).SetEase(Ease.OutSine);

    public void Hide() => Transform.LocalMoveY(HideDrop, HideSeconds).SetRelative().SetEase(Ease.InBack);

    private void UpdateUI(ItemType item)
    {
        // A kind without a label keeps its count but shows nothing: with four labels, Pig (4)
        // stops here.
        if ((int)item >= InventoryValues.Count)
            return;
        var label = InventoryValues[(int)item];
        label.Transform.ScaleTo(Vector3.Zero, PopSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            // Read when the shrink completes, not when it starts, so removals made meanwhile are
            // included.
            label.Text = Inventory[item].ToString(CultureInfo.InvariantCulture);
            label.Transform.ScaleTo(Vector3.One, PopSeconds).SetEase(Ease.OutElastic);
        });
    }
}
