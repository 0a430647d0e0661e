using Mervane;

/// <summary>A plain marker component.</summary>
public class Shortcut : MVBehaviour
{
}
