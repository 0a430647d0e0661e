/*
 * Stores itself in the inherited player member during Awake, after the base class's Awake.
 */
using Mervane;

public class Player : MVBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        player = this;
    }
}
