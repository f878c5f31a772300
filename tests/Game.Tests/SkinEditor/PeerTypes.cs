// The shapes another program uses for the same skin file, declared the plain way that program's serializer expects:
// namespace-free classes named exactly as in the file.
using System.Runtime.Serialization;

[Serializable]
public struct SerialColor
{
    public float r;
    public float g;
    public float b;
    public float a;
}

[Serializable]
public class SkinData
{
    public string name = "";
    public SerialColor[] pixels = Array.Empty<SerialColor>();
}

[Serializable]
public class NotASkin
{
    public string name = "";
    public int count;
}

/// <summary>Binds the skin classes by name to the peer's own types, whatever library the file names, and writes
/// them under a chosen library name.</summary>
internal sealed class PeerBinder : SerializationBinder
{
    private readonly string? writeLibrary;
    public PeerBinder(string? writeLibrary = null) { this.writeLibrary = writeLibrary; }

    public override Type? BindToType(string assemblyName, string typeName) => typeName switch
    {
        "SkinData" => typeof(SkinData),
        "SerialColor" => typeof(SerialColor),
        "SerialColor[]" => typeof(SerialColor[]),
        "NotASkin" => typeof(NotASkin),
        _ => null,
    };

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = writeLibrary;
        typeName = null;
    }
}
