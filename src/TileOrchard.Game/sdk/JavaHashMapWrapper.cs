using System.Globalization;
using TileOrchard.Engine.Interop;

namespace TileOrchard.Game.Sdk;

/// <summary>A new "java.util.HashMap" filled from a dictionary, for the parameters of an analytics event.</summary>
public sealed class JavaHashMapWrapper
{
    public const string CLASS_NAME = "java.util.HashMap";

    private readonly JavaObject javaHashMap;

    public JavaHashMapWrapper(JavaBridge bridge) { javaHashMap = new JavaObject(bridge, CLASS_NAME); }

    public void CopyFromDictionary<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> dictionary)
    {
        javaHashMap.Call("clear");
        foreach (var (key, value) in dictionary)
            javaHashMap.Call("put", Text(key), ToJava(value));
    }

    public JavaObject GetJavaHashMap() => javaHashMap;

    private static string Text<T>(T value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // Strings, ints and bools cross as they are; anything else goes as its text rather than failing the event.
    private static object? ToJava<T>(T value) => value switch
    {
        null => null,
        string or int or bool => value,
        _ => Text(value),
    };
}
