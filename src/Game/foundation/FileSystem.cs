using Engine.Storage;

namespace GloamKnights.Foundation;

/// <summary>Byte files in a folder of the device. Writes are atomic (a crash leaves the old file or the new one).</summary>
public static class FileSystem
{
    /// <summary>Ensures the folder exists, then writes the file, replacing any file there. A failed write throws
    /// <see cref="IOException"/> for the caller to handle.</summary>
    public static void SaveBytes(string directoryPath, string fileName, byte[] data)
    {
        CreateDirectorty(directoryPath);
        if (!AtomicFile.WriteAllBytes(Path.Combine(directoryPath, fileName), data))
            throw new IOException($"Could not write {Path.Combine(directoryPath, fileName)}");
    }

    /// <summary>Creates the folder when it does not exist.</summary>
    public static void CreateDirectorty(string directoryPath) => Directory.CreateDirectory(directoryPath);

    /// <summary>The whole file; a missing file throws the platform's file error.</summary>
    public static byte[] LoadBytes(string directoryPath, string fileName) => File.ReadAllBytes(Path.Combine(directoryPath, fileName));
}
