using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>Stores skins as ".GKSkin" files directly in the data folder, lists and reads them back, and rebuilds
/// sprites from them.</summary>
public static class SkinExporter
{
    public const string Extension = ".GKSkin";

    /// <summary>The gallery album exported skins go to.</summary>
    public const string GalleryAlbum = "Gloam Knights";

    /// <summary>Size of an exported skin picture: each skin pixel becomes a 60 × 60 block.</summary>
    public const int ExportSize = 720;

    /// <summary>The folder skins live in: the data folder itself, no sub-folder.</summary>
    public static string Folder => DataFolder.Root;

    /// <summary>The file name for a skin name: path separators become "_"; empty, "." and ".." are refused (null).</summary>
    public static string? FileNameFor(string? name)
    {
        if (name is null) return null;
        var safe = name.Replace('/', '_').Replace('\\', '_');
        if (safe.Length == 0 || safe == "." || safe == "..") return null;
        return safe + Extension;
    }

    /// <summary>Raised (on the loop thread) with the skin's name each time a skin file is written, by the editor or a
    /// download, so a catalogue already built takes it in.</summary>
    public static event Action<string>? Stored;

    /// <summary>Writes the skin file of <paramref name="name"/> from every pixel of the sprite's texture; false (logged)
    /// when the name stands for no file. File-system failures reach the caller.</summary>
    public static bool ExportToInternal(Sprite spr, string name)
    {
        var fileName = FileNameFor(name);
        if (fileName is null) { Log.Warning($"A skin cannot be stored under the name '{name}'"); return false; }
        var data = new SkinData(name, spr.Texture.GetPixelsBottomUp());
        var bytes = GZipUtility.Compress(BinaryFormat.Serialize(data));
        FileSystem.SaveBytes(Folder, fileName, bytes);
        Log.Info("Skin exported to " + Folder + "/" + fileName);
        Stored?.Invoke(name);
        return true;
    }

    /// <summary>Reads the skin file of <paramref name="name"/>; any failure is logged and yields null.</summary>
    public static SkinData? ImportFromInternal(string name)
    {
        var data = ReadFile(name, out string? problem);
        if (problem is not null) Log.Error(problem);
        return data;
    }

    // Touches no game state and logs nothing, so the skin reader may run it on a worker thread.
    private static SkinData? ReadFile(string name, out string? problem)
    {
        problem = null;
        try
        {
            var fileName = FileNameFor(name) ?? throw new FileNotFoundException($"No skin can be named '{name}'");
            var bytes = FileSystem.LoadBytes(Folder, fileName);
            return BinaryFormat.Deserialize<SkinData>(GZipUtility.Decompress(bytes));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"Error importing skin: {FileNameFor(name) ?? $"'{name}'"}: {e.Message}";
            return null;
        }
    }

    /// <summary>One stored skin rebuilt on <paramref name="defSprite"/>, or why it cannot be used (the log line to
    /// write, at its level). Touches no game state and logs nothing itself, so it may run on a worker thread.</summary>
    public static StoredSkinRead ReadStoredSkin(string name, Sprite defSprite)
    {
        var data = ReadFile(name, out string? problem);
        if (data is null) return new StoredSkinRead(null, LogLevel.Error, problem);
        int expected = defSprite.Texture.Width * defSprite.Texture.Height;
        if (data.pixels.Length != expected)
            return new StoredSkinRead(null, LogLevel.Warning, $"Skin file '{name}' holds {data.pixels.Length} pixels, not {expected}; skipped");
        return new StoredSkinRead(ConvertToSprite(defSprite, TransformSerialColors(data.pixels), data.name), LogLevel.Information, null);
    }

    /// <summary>Names (without extension) of every stored skin file, in the order the file system lists them.</summary>
    public static List<string> GetInternalSkins()
    {
        var names = GetInternalSkinsQuietly(out string? problem);
        if (problem is not null) Log.Error(problem);
        return names;
    }

    /// <summary>The same list, with the problem that cut it short (the log line to write) instead of logging it, for a
    /// worker thread.</summary>
    public static List<string> GetInternalSkinsQuietly(out string? problem)
    {
        problem = null;
        var names = new List<string>();
        try
        {
            if (!Directory.Exists(Folder)) return names;
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
                if (path.EndsWith(Extension, StringComparison.Ordinal))
                    names.Add(Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "Error listing skins: " + e.Message;
        }
        return names;
    }

    /// <summary>One sprite per stored file that reads and fits <paramref name="defSprite"/>, named with the name stored
    /// inside the file.</summary>
    public static Sprite[] ImportAllInternalSkins(Sprite defSprite)
    {
        var result = new List<Sprite>();
        foreach (var name in GetInternalSkins())
        {
            var read = ReadStoredSkin(name, defSprite);
            read.LogProblem();
            if (read.Sprite is not null) result.Add(read.Sprite);
        }
        return result.ToArray();
    }

    /// <summary>Deletes every ".GKSkin" file of the data folder and returns their paths.</summary>
    public static List<string> DeleteAllInternalSkins()
    {
        var deleted = new List<string>();
        if (!Directory.Exists(Folder)) return deleted;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension).ToList())
        {
            if (!path.EndsWith(Extension, StringComparison.Ordinal)) continue;
            try { File.Delete(path); deleted.Add(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Cannot delete skin {path}: {e.Message}"); }
        }
        return deleted;
    }

    public static Color[] TransformSerialColors(SerialColor[] pixels)
    {
        var colors = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) colors[i] = pixels[i].ToColor();
        return colors;
    }

    /// <summary>A skin sprite over a new texture shaped like the default skin's, filled with <paramref name="colors"/>
    /// (bottom row first).</summary>
    public static Sprite ConvertToSprite(Sprite defaultSkinToEdit, Color[] colors, string skinName)
    {
        var source = defaultSkinToEdit.Texture;
        var texture = new Texture(source.Width, source.Height, skinName) { PointFilter = source.PointFilter };
        texture.SetPixelsBottomUp(colors);
        texture.Apply();
        var sprite = defaultSkinToEdit.ReplaceTexture(texture);
        sprite.Name = skinName;
        return sprite;
    }

    /// <summary>Saves an enlarged picture of the skin into the gallery album; returns before the save completes and
    /// only logs the outcome.</summary>
    public static void ExportToImage(Sprite spr, string name)
    {
        var picture = Extensions.UpscaleTexture(spr.Texture, ExportSize, ExportSize);
        if (Gallery.CheckPermission() == GalleryPermission.Granted)
        {
            SaveToGallery(picture, name);
            return;
        }
        Gallery.RequestPermission(answer =>
        {
            if (answer == GalleryPermission.Granted) SaveToGallery(picture, name);
            else Log.Error("Permission not granted!");
        });
    }

    private static void SaveToGallery(Texture picture, string name)
    {
        byte[] png;
        try { png = ImageCodec.EncodePng(picture); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Error($"Cannot encode the skin picture: {e.Message}");
            CheckIfSavedCorrect(false, "");
            return;
        }
        Gallery.SaveImage(png, GalleryAlbum, name, (ok, path) => CheckIfSavedCorrect(ok, path ?? ""));
    }

    /// <summary>Logs the result of a gallery save.</summary>
    public static void CheckIfSavedCorrect(bool success, string path)
    {
        if (success) Log.Info("Skin IMAGE exported to gallery!");
        else Log.Error("Error exporting skin IMAGE to gallery");
    }
}

/// <summary>A stored skin read back: its sprite, or the problem to log (at its level) when the file cannot be used.</summary>
public readonly record struct StoredSkinRead(Sprite? Sprite, LogLevel Level, string? Problem)
{
    public void LogProblem()
    {
        if (Problem is null) return;
        if (Level == LogLevel.Error) Log.Error(Problem);
        else Log.Warning(Problem);
    }
}
