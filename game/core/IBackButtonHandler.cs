/// <summary>
/// Something on top of the game that the back button (Escape) closes or answers, such as a panel. A handler takes
/// part while it is registered with <see cref="MenuKeys.Register"/> (a panel registers when it opens and unregisters
/// when it closes); the one registered last is asked first.
/// </summary>
public interface IBackButtonHandler
{
    /// <summary>Answers the back button; false passes it on to the next handler below.</summary>
    bool OnBack();
}
