using PigGuard.Engine;

/// <summary>Destroys its object after <see cref="seconds"/> of game time (an impact effect that outlives its bullet).</summary>
public sealed class TowerTimedDestroy : Behaviour
{
    public float seconds = 3f;

    private float _age;

    protected override void Update()
    {
        _age += SceneObject.World!.Clock.DeltaTime;
        if (_age >= seconds)
            Destroy(SceneObject);
    }
}
