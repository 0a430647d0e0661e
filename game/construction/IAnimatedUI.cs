/// <summary>An interface element that animates itself into and out of view.</summary>
public interface IAnimatedUI
{
    void Show();

    void Hide();
}
