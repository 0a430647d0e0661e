/// <summary>The kinds of inventory item; the value indexes the panel's labels.</summary>
public enum ItemType
{
    WoodBeam = 0,
    RockBeam = 1,
    WoodBeamLong = 2,
    RockBeamLong = 3,
    Pig = 4,
}
