using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace GloamKnights.SkinEditor;

/// <summary>
/// The inner layer of a skin file: one object graph in the .NET remoting binary format (MS-NRBF) whose root is a
/// "SkinData" with a "name" string and a "pixels" array of "SerialColor" values (four Singles r, g, b, a).
/// We write the records ourselves and read with the framework's safe decoder, which never instantiates types.
/// </summary>
public static class BinaryFormat
{
    /// <summary>The library name written by default: the game's own. Readers that match classes by name ignore it.</summary>
    public const string DefaultLibraryName = "GloamKnights, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The library name written into new skin files (the "--skin-library" option or the
    /// <see cref="SkinLibrarySetting.Variable"/> environment variable): a program whose own serializer looks the skin
    /// classes up in a library of its own reads our files when this names that library.</summary>
    public static string LibraryName { get; internal set; } = DefaultLibraryName;

    /// <summary>Largest pixel array accepted when reading (a 12 × 12 skin has 144).</summary>
    public const int MaxPixels = 64 * 64;

    private const byte SerializedStreamHeader = 0, ClassWithId = 1, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0, BinaryTypeString = 1, BinaryTypeClass = 4;
    private const byte PrimitiveSingle = 11;

    /// <summary>Encodes a record. Only <see cref="SkinData"/> is stored this way.</summary>
    public static byte[] Serialize<T>(T value)
    {
        if (value is not SkinData skin) throw new NotSupportedException($"{typeof(T).Name} has no stored form");
        return Encode(skin);
    }

    /// <summary>Decodes one graph whose root must be of the requested record type.</summary>
    public static T Deserialize<T>(byte[] bytes) where T : class
    {
        if (typeof(T) != typeof(SkinData)) throw new NotSupportedException($"{typeof(T).Name} has no stored form");
        return (T)(object)Decode(bytes);
    }

    private static byte[] Encode(SkinData skin)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        const int rootId = 1, libraryId = 2, nameId = 3, arrayId = 4;

        w.Write(SerializedStreamHeader);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(BinaryLibrary);
        w.Write(libraryId);
        w.Write(LibraryName);

        // SkinData { string name; SerialColor[] pixels; }
        w.Write(ClassWithMembersAndTypes);
        w.Write(rootId);
        w.Write("SkinData");
        w.Write(2);
        w.Write("name");
        w.Write("pixels");
        w.Write(BinaryTypeString);
        w.Write(BinaryTypeClass);
        w.Write("SerialColor[]");
        w.Write(libraryId);
        w.Write(libraryId);

        if (skin.name is null) w.Write(ObjectNull);
        else
        {
            w.Write(BinaryObjectString);
            w.Write(nameId);
            w.Write(skin.name);
        }
        if (skin.pixels is null) w.Write(ObjectNull);
        else
        {
            w.Write(MemberReference);
            w.Write(arrayId);
        }

        if (skin.pixels is not null)
        {
            w.Write(BinaryArray);
            w.Write(arrayId);
            w.Write((byte)0); // single-dimensional, zero-based
            w.Write(1);
            w.Write(skin.pixels.Length);
            w.Write(BinaryTypeClass);
            w.Write("SerialColor");
            w.Write(libraryId);

            int nextId = arrayId + 1, firstElementId = 0;
            foreach (var p in skin.pixels)
            {
                int id = nextId++;
                if (firstElementId == 0)
                {
                    firstElementId = id;
                    w.Write(ClassWithMembersAndTypes);
                    w.Write(id);
                    w.Write("SerialColor");
                    w.Write(4);
                    w.Write("r"); w.Write("g"); w.Write("b"); w.Write("a");
                    for (int i = 0; i < 4; i++) w.Write(BinaryTypePrimitive);
                    for (int i = 0; i < 4; i++) w.Write(PrimitiveSingle);
                    w.Write(libraryId);
                }
                else
                {
                    w.Write(ClassWithId);
                    w.Write(id);
                    w.Write(firstElementId);
                }
                w.Write(p.r); w.Write(p.g); w.Write(p.b); w.Write(p.a);
            }
        }

        w.Write(MessageEnd);
        w.Flush();
        return ms.ToArray();
    }

    private static SkinData Decode(byte[] bytes)
    {
        SerializationRecord root;
        try
        {
            using var input = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(input, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (IsMalformedGraph(e))
        {
            throw new InvalidDataException($"The skin data is not a valid object graph: {e.Message}", e);
        }
        // The decoder checks the records' shape only; a member of the wrong type or a dangling reference surfaces
        // while the fields are read, so those reads count as decoding too.
        try { return ReadSkin(root); }
        catch (Exception e) when (IsMalformedGraph(e))
        {
            throw new InvalidDataException($"The skin data holds a malformed field: {e.Message}", e);
        }
    }

    private static bool IsMalformedGraph(Exception e) =>
        e is SerializationException or EndOfStreamException or NotSupportedException or ArgumentException or FormatException
            or DecoderFallbackException or OverflowException or InvalidOperationException or KeyNotFoundException
            or InvalidCastException or IndexOutOfRangeException;

    private static SkinData ReadSkin(SerializationRecord root)
    {
        // Classes are matched by their namespace-free names; the library they claim to come from does not matter.
        if (root is not ClassRecord skin || skin.TypeName.FullName != "SkinData")
            throw new InvalidDataException($"The object graph holds a {Describe(root)}, not a SkinData");

        string name = skin.HasMember("name") ? skin.GetString("name") ?? "" : throw new InvalidDataException("SkinData has no name");
        if (!skin.HasMember("pixels")) throw new InvalidDataException("SkinData has no pixels");
        var array = skin.GetArrayRecord("pixels") ?? throw new InvalidDataException("SkinData has no pixels");
        if (array.Rank != 1) throw new InvalidDataException("SkinData pixels is not a one-dimensional array");
        long length = array.Lengths[0];
        if (length > MaxPixels) throw new InvalidDataException($"SkinData declares {length} pixels; at most {MaxPixels} are accepted");
        if (array is not SZArrayRecord<SerializationRecord> elements)
            throw new InvalidDataException("SkinData pixels is not an array of SerialColor");
        var items = elements.GetArray();
        var pixels = new SerialColor[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not ClassRecord c || c.TypeName.FullName != "SerialColor")
                throw new InvalidDataException($"Pixel {i} is not a SerialColor");
            foreach (var channel in Channels)
                if (!c.HasMember(channel)) throw new InvalidDataException($"Pixel {i} has no '{channel}'");
            pixels[i] = new SerialColor(c.GetSingle("r"), c.GetSingle("g"), c.GetSingle("b"), c.GetSingle("a"));
        }
        return new SkinData(name, pixels);
    }

    private static readonly string[] Channels = { "r", "g", "b", "a" };

    private static string Describe(SerializationRecord r) => r is ClassRecord c ? $"'{c.TypeName.FullName}'" : r.RecordType.ToString();
}
