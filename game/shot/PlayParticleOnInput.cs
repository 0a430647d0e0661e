using PigGuard.Engine;

/// <summary>A test key: plays a particle system when the key named <see cref="InputKey"/> goes down.</summary>
public sealed class PlayParticleOnInput : Behaviour
{
    public ParticleSystem? Particle;
    public string InputKey = "";

    private int _key = -1;
    private string? _keyFor;

    protected override void Update()
    {
        if (!ReferenceEquals(_keyFor, InputKey))
        {
            _keyFor = InputKey;
            _key = KeyNames.Parse(InputKey);
            if (_key < 0)
                Log.Warning($"{Name}: no key named '{InputKey}'");
        }
        if (_key >= 0 && Input.GetKeyDown(_key))
            Particle!.Play();
    }
}
