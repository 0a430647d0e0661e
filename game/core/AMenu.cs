using Mervane;

/// <summary>A screen overlay shown by the state machine: displayed means its object is active.</summary>
public abstract class AMenu : MVBehaviour
{
    public virtual void Display() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}
