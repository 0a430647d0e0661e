using System.Text.Json;

/// <summary>Reads and writes a bare JSON array through the object-only serialiser by wrapping it as {"data": ...}.</summary>
public static class JsonUtilityArray<T>
{
    public sealed class ObjectJson
    {
        public T[] data = [];
    }

    public static T[] FromJson(string str)
    {
        var wrapped = JsonSerializer.Deserialize<ObjectJson>("{\"data\":" + str + "}", GameJson.Options);
        return wrapped?.data ?? [];
    }

    public static string ToJson(T[] data)
    {
        string text = JsonSerializer.Serialize(new ObjectJson { data = data }, GameJson.Options);
        return text.Substring(8, text.Length - 9);
    }
}
