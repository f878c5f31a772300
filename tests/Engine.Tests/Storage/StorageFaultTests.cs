/*
 * Puts SettingsStore in front of real file system faults and checks what survives. Each test sets
 * up its fault with a tmpfs mount, an exclusive handle or plain files. It then looks at four
 * places: the result of Save, the values still in memory, the disk as a second store or a folder
 * listing sees it, and the lines caught by LogCapture. Tests that need a mount are skipped where
 * this process cannot make one.
 */
using System.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Settings kept where writing or reading fails: a full disk, a read-only folder, a file out of reach, a
/// folder in the file's place. Nothing stored is lost, no temporary file stays behind, and the log says it once.</summary>
public sealed class StorageFaultTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    private readonly List<string> mounts = new();

    public void Dispose()
    {
        // Mounts must go before the temporary folder, because a folder that is still a mount point
        // cannot be deleted.
        log.Dispose();
        foreach (var m in mounts) Run("umount", m);
        temp.Dispose();
    }

    /// <summary>
    /// True only for exit code 0. A command that is not installed raises Win32Exception and counts
    /// as a failure, so callers can skip the test.
    /// </summary>
    private static bool Run(string command, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A small tmpfs at a fresh folder, when this process may mount one (root on Linux).</summary>
    private string MountTmpfs(string options)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "mounting a small file system needs root on Linux");
        // The count numbers the folders: mnt0 for the first mount of a test, mnt1 for the next.
        string dir = temp["mnt" + mounts.Count];
        Directory.CreateDirectory(dir);
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", dir), "mount refused");
        // Recorded only after the mount succeeded, so Dispose unmounts nothing that was refused.
        mounts.Add(dir);
        return dir;
    }

    private int Errors(string containing) => log.AtLeast(LogLevel.Error).Count(l => l.Text.Contains(containing));

    [SkippableFact]
    public void On_a_full_disk_saves_fail_without_leaving_temporary_files_and_say_so_once_until_writing_works_again()
    {
        string dir = MountTmpfs("size=64k");
        string path = Path.Combine(dir, "settings.json");
        var store = new SettingsStore(path);
        store.SetInt("coins", 5);
        Assert.True(store.Save());

        string filler = Path.Combine(dir, "filler");
        // 128 KiB is twice the size of the mount, so the write runs out of space, and the part
        // that did fit stays behind as the filler.
        try { File.WriteAllBytes(filler, new byte[128 * 1024]); } catch (IOException) { } // fills what is left
        // Lengths run from 4000 to 4199, so each pass has a new value to save and must fail again.
        for (int i = 0; i < 200; i++) { store.SetString("big", new string('x', 4000 + i)); Assert.False(store.Save()); }

        // The exact listing would show a temporary file left by any of the 200 failed saves.
        Assert.Equal(new[] { "filler", "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray());
        Assert.Equal(1, Errors("Settings cannot be saved"));
        // A fresh store reads from disk, so 5 proves that the last good file outlived the
        // failures.
        Assert.Equal(5, new SettingsStore(path).GetInt("coins"));

        File.Delete(filler);
        // Nothing is set again after space returns: the store must still hold the unsaved change
        // and write it now.
        Assert.True(store.Save());
        Assert.Contains(log.Lines, l => l.Text.Contains("saved again"));
        // The last pass had i = 199, giving 4000 + 199 characters.
        Assert.Equal(4199, new SettingsStore(path).GetString("big").Length);
    }

    [SkippableFact]
    public void A_read_only_folder_keeps_the_old_file_and_the_values_in_memory()
    {
        string dir = MountTmpfs("size=64k");
        string path = Path.Combine(dir, "settings.json");
        var before = new SettingsStore(path);
        before.SetInt("coins", 9);
        Assert.True(before.Save());
        // The remount comes after the first save, since the file with 9 in it could not be written
        // later.
        Skip.IfNot(Run("mount", "-o", "remount,ro", dir), "remount refused");

        var store = new SettingsStore(path);
        store.SetInt("coins", 10);
        for (int i = 0; i < 50; i++) { store.SetInt("n", i); Assert.False(store.Save()); }

        // Memory and disk now differ on purpose: 10 in the running store, 9 in the file.
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal(9, new SettingsStore(path).GetInt("coins"));
        Assert.Equal(1, Errors("Settings cannot be saved"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_in_place_and_never_written_over()
    {
        string path = temp["settings.json"];
        var first = new SettingsStore(path);
        first.SetInt("coins", 250);
        Assert.True(first.Save());
        byte[] original = File.ReadAllBytes(path);

        SettingsStore store;
        // An exclusive handle stands for any file out of reach (another program's lock; permissions for a user).
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The handle is held only while the store loads. By the time of the saves below the
            // file is free again, so they fail because the store remembers the failed read, not
            // because of the lock.
            store = new SettingsStore(path);
        }
        Assert.Equal(0, store.GetInt("coins")); // this run plays on defaults
        store.SetInt("coins", 1);
        Assert.False(store.Save());
        // The second try shows that a refused save does not lift the refusal.
        Assert.False(store.Save());

        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal(new[] { "settings.json" }, temp.AllFiles()); // not set aside either
        Assert.Equal(250, new SettingsStore(path).GetInt("coins"));
        Assert.Contains(log.Lines, l => l.Text.Contains("cannot be read") && l.Text.Contains("left untouched"));
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_named_as_a_folder_and_left_alone()
    {
        string path = temp["settings.json"];
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "mine.txt"), "keep");

        var store = new SettingsStore(path);
        store.SetInt("coins", 3);
        for (int i = 0; i < 20; i++) { store.SetInt("n", i); Assert.False(store.Save()); }

        Assert.Equal("keep", File.ReadAllText(Path.Combine(path, "mine.txt")));
        // "Could not find" is how .NET words a missing path, which would mislead here because the
        // path exists as a folder.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Could not find"));
        Assert.Contains(log.Lines, l => l.Text.Contains("a folder is in the file's place"));
        Assert.Equal(1, Errors("Settings cannot be saved"));
    }

    [Fact]
    public void A_start_removes_only_the_temporary_files_of_its_own_pattern()
    {
        string path = temp["settings.json"];
        // The pattern is a dot, the settings file's name, a dot, 32 hexadecimal digits and
        // ".tmp~".
        string stale = temp[".settings.json.0123456789abcdef0123456789abcdef.tmp~"];
        // Each name misses the pattern in its own way: no hexadecimal id, another file's name, no
        // leading dot, or nothing in common.
        string[] others =
        {
            temp[".settings.json.not-a-write.tmp~"], temp[".skin.GKSkin.0123456789abcdef0123456789abcdef.tmp~"],
            temp["settings.json.0123456789abcdef0123456789abcdef.tmp~"], temp["notes.txt"],
        };
        File.WriteAllText(stale, "");
        foreach (var o in others) File.WriteAllText(o, "x");

        // Constructing the store is enough to clean up; no value is set and nothing is saved.
        _ = new SettingsStore(path);

        Assert.False(File.Exists(stale));
        Assert.All(others, o => Assert.True(File.Exists(o), o));
    }
}
