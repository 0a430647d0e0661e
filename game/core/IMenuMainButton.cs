using PigGuard.Engine;

/// <summary>A menu with one main button, pressed by Enter or Space while the menu is shown.</summary>
public interface IMenuMainButton
{
    Button? MainButton { get; }
}
