namespace PigGuard.Engine;

/// <summary>Advances the house ad network once per frame, in real time, from the update stage.</summary>
public sealed class HouseAdDriver : Behaviour
{
    internal HouseAdNetwork? Network { get; set; }

    protected override void Update()
    {
        if (World is { } world)
            Network?.Tick(world.Clock.UnscaledDeltaTime);
    }
}
