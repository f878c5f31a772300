// The peer program's own skin classes, declared the plain way its serializer expects: namespace-free, named as in
// the file, in this library.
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
