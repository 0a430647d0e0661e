namespace Mervane.Toolwright;

/// <summary>The envelope of every games-API answer: the payload is in <c>data</c>.</summary>
[Serializable]
public class ObjectJson<T>
{
    public T? data;
}
