// The skin file's classes as the standard formatter sees them: namespace-free, named exactly as in the file.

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
