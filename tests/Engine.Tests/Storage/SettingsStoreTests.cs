/*
 * Covers SettingsStore, a table of typed values kept in a JSON file, and PlayerPrefs, the static
 * front that holds one current store. A restart is played by constructing a second store on the
 * same path, which reads only what Save has written. IsDirty tells whether memory differs from the
 * file. Files that cannot be understood are set aside under a new name before anything is written
 * in their place.
 */
using System.Text;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string FilePath => temp["settings.json"];

    public void Dispose()
    {
        // Must come before the folder is disposed: Initialize saves the store it replaces, and
        // that store may still point into the folder. It also leaves the static PlayerPrefs in
        // memory for the next test.
        PlayerPrefs.Initialize(null);
        temp.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var first = new SettingsStore(FilePath);
        first.SetInt("PlayerCoins", 120);
        first.SetInt("Negative", int.MinValue);
        // 0.1 has no exact binary form, so the text in the file needs enough digits to give back
        // the very same float.
        first.SetFloat("Volume", 0.1f);
        first.SetFloat("Big", float.MaxValue);
        // JSON has no number for NaN or the infinities, so these two need a form of their own in
        // the file.
        first.SetFloat("NotANumber", float.NaN);
        first.SetFloat("Endless", float.NegativeInfinity);
        first.SetString("QUEST_1", "07/03/2025@0,1,Elimina a 100 enemigos,100,80@37@0");
        first.SetString("Quoted", "line \"one\"\nline ¿dos? ñ");
        first.SetString("Empty", "");
        first.SetInt("with spaces / and \"quotes\"", 7);
        Assert.True(first.Save());
        Assert.False(first.IsDirty);

        var second = new SettingsStore(FilePath);

        // The order of the keys has to match too.
        Assert.Equal(first.Keys(), second.Keys());
        Assert.Equal(120, second.GetInt("PlayerCoins"));
        Assert.Equal(int.MinValue, second.GetInt("Negative"));
        Assert.Equal(0.1f, second.GetFloat("Volume"));
        Assert.Equal(float.MaxValue, second.GetFloat("Big"));
        // The default of 1 makes sure that NaN was really read and is not a fallback.
        Assert.True(float.IsNaN(second.GetFloat("NotANumber", 1f)));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("Endless"));
        Assert.Equal("07/03/2025@0,1,Elimina a 100 enemigos,100,80@37@0", second.GetString("QUEST_1"));
        Assert.Equal("line \"one\"\nline ¿dos? ñ", second.GetString("Quoted"));
        // A stored empty string is a value, not a missing one, so the default is not used.
        Assert.Equal("", second.GetString("Empty", "default"));
        Assert.Equal(7, second.GetInt("with spaces / and \"quotes\""));
        Assert.False(second.IsDirty);
        Assert.Equal(new[] { "settings.json" }, temp.AllFiles());
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    [InlineData("none", "int")]
    public void Reading_with_another_type_gives_the_callers_default(string stored, string read)
    {
        // Without a path the store lives in memory only.
        var store = new SettingsStore();
        switch (stored)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            case "string": store.SetString("k", "5"); break;
        }

        // Nothing is converted: an int 5 is not readable as 5.0, nor the string "5" as an int. The
        // defaults differ from the stored values, so a conversion would show.
        switch (read)
        {
            case "int": Assert.Equal(-3, store.GetInt("k", -3)); break;
            case "float": Assert.Equal(-3f, store.GetFloat("k", -3f)); break;
            default: Assert.Equal("fallback", store.GetString("k", "fallback")); break;
        }
        // Reading with the wrong type leaves the entry in place.
        Assert.Equal(stored != "none", store.HasKey("k"));
    }

    [Fact]
    public void A_key_set_with_a_new_type_reads_only_as_that_type()
    {
        var store = new SettingsStore();
        store.SetInt("k", 5);
        store.SetString("k", "five");

        // A key holds one value of one kind. SetString replaced the int, so GetInt falls back to
        // 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("five", store.GetString("k"));
        Assert.True(store.TryGetKind("k", out var kind));
        Assert.Equal(SettingKind.String, kind);
    }

    [Fact]
    public void Deleting_keys_and_deleting_all_are_kept_across_a_restart()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        // Deleting an unknown key is allowed and does nothing.
        store.DeleteKey("never-there");
        store.Save();
        Assert.Equal(new[] { "b", "c" }, new SettingsStore(FilePath).Keys());

        store.DeleteAll();
        // Emptying the store counts as a change, so the next Save has something to write.
        Assert.True(store.IsDirty);
        store.Save();
        var after = new SettingsStore(FilePath);
        Assert.Equal(0, after.Count);
        Assert.False(after.HasKey("b"));
    }

    [Fact]
    public void Setting_the_same_value_again_does_not_make_the_store_dirty()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("PlayerCoins", 10);
        store.SetFloat("NotANumber", float.NaN);
        store.Save();

        store.SetInt("PlayerCoins", 10);
        // NaN is not equal to itself under ==, so a plain comparison would see a change on every
        // call. The store has to treat two NaNs as the same value.
        store.SetFloat("NotANumber", float.NaN);
        Assert.False(store.IsDirty);

        store.SetInt("PlayerCoins", 11);
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Each row is a label and the raw bytes of a file. Some are not valid JSON at all; others are
    /// valid but have the wrong shape, such as a format given as text or entries given as a list.
    /// Format 9 is well formed, yet it is handled like damage because the store does not read that
    /// version.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles() => new[]
    {
        new object[] { "not json", Encoding.UTF8.GetBytes("PlayerCoins=120") },
        new object[] { "cut short", Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":{\"PlayerCoins\":{\"type\":\"int\",\"val") },
        new object[] { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        new object[] { "no table", Encoding.UTF8.GetBytes("{\"format\":1}") },
        new object[] { "format as text", Encoding.UTF8.GetBytes("{\"format\":\"1\",\"entries\":{}}") },
        new object[] { "entries as a list", Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":[]}") },
        new object[] { "a newer format", Encoding.UTF8.GetBytes("{\"format\":9,\"entries\":{}}") },
        new object[] { "bad bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x00, 0x01 } },
        new object[] { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_intact_and_the_game_starts_with_empty_settings(string what, byte[] bytes)
    {
        // The label only tells the cases apart in the test results.
        _ = what;
        File.WriteAllBytes(FilePath, bytes);
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        Assert.Equal(0, store.Count);
        Assert.Single(log.AtLeast(LogLevel.Warning));
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "settings.json.damaged-*"));
        // Compared byte for byte, so the player's data can still be recovered from the file set
        // aside.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The file was moved, not copied, which leaves the path free for a new one.
        Assert.False(File.Exists(FilePath));

        // Playing on writes a fresh file and leaves the damaged one alone.
        store.SetInt("PlayerCoins", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(FilePath).GetInt("PlayerCoins"));
        // Neither the later save nor the reload may touch the file set aside.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_do_not_overwrite_each_other()
    {
        File.WriteAllText(FilePath, "first damage");
        _ = new SettingsStore(FilePath);
        File.WriteAllText(FilePath, "second damage");
        // Both moves normally fall within one second, so a name built only from the time in
        // seconds would clash and lose the first file.
        _ = new SettingsStore(FilePath);

        // Sorted because GetFiles promises no order.
        var kept = Directory.GetFiles(temp.Path, "settings.json.damaged-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, kept);
    }

    [Fact]
    public void Entries_that_make_no_sense_are_dropped_after_a_copy_of_the_file_is_kept()
    {
        // Five of the seven entries are bad, each in its own way. For example, 99999999999 is
        // above the int limit of 2147483647, and 1.5 is not rounded to fit an int. The other two
        // must load as usual.
        const string text = """
            {"format":1,"entries":{
              "good":{"type":"int","value":4},
              "fraction as int":{"type":"int","value":1.5},
              "too big":{"type":"int","value":99999999999},
              "unknown type":{"type":"bool","value":true},
              "no value":{"type":"string"},
              "number as string":{"type":"string","value":12},
              "text":{"type":"string","value":"ok"}
            }}
            """;
        File.WriteAllText(FilePath, text);
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        Assert.Equal(new[] { "good", "text" }, store.Keys());
        // One warning covers the whole file, not one for each dropped entry.
        Assert.Single(log.AtLeast(LogLevel.Warning));
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "settings.json.damaged-*"));
        // Here the good entries stay in use, so the untouched text, bad entries included, survives
        // only in this copy.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.True(store.IsDirty); // rewritten clean on the next save
        store.Save();
        Assert.Equal(new[] { "good", "text" }, new SettingsStore(FilePath).Keys());
        // Still the one copy: the rewritten file loads without complaint.
        Assert.Single(Directory.GetFiles(temp.Path, "settings.json.damaged-*"));
    }

    [Fact]
    public void An_unreadable_settings_path_keeps_settings_in_memory_and_is_never_written_over()
    {
        Directory.CreateDirectory(FilePath); // cannot be read as a file, nor moved aside as one
        File.WriteAllText(Path.Combine(FilePath, "inside"), "keep me");
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);
        store.SetInt("PlayerCoins", 5);

        Assert.Equal(5, store.GetInt("PlayerCoins"));
        // Save reports failure instead of replacing what it could not read, while the values stay
        // usable in memory.
        Assert.False(store.Save());
        Assert.NotEmpty(log.AtLeast(LogLevel.Error));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(FilePath, "inside")));
        Assert.Equal(new[] { "settings.json/inside" }, temp.AllFiles());
    }

    [Fact]
    public void Without_initialisation_the_settings_work_in_memory()
    {
        PlayerPrefs.Initialize(null);

        PlayerPrefs.SetString("name", "Ana");
        // With no file behind the store there is nothing that can fail, so Save reports success.
        Assert.True(PlayerPrefs.Save());

        Assert.Equal("Ana", PlayerPrefs.GetString("name"));
        Assert.Null(PlayerPrefs.Store.FilePath);
    }

    [Fact]
    public void Changes_reach_the_file_once_the_auto_save_delay_of_real_time_has_passed()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        PlayerPrefs.Initialize(FilePath);
        // Runs one frame with the store still unchanged, so the delay is counted from the change
        // below and not from the start.
        host.Step();
        host.Runtime.Clock.TimeScale = 0; // real time drives the save, also while paused

        PlayerPrefs.SetInt("PlayerCoins", 1);
        host.Step(10); // noticed on the first frame, 0.9 s after it
        Assert.False(File.Exists(FilePath));

        host.Step(); // 1.0 s
        // A separate store is opened on purpose: it sees the file, while PlayerPrefs would answer
        // from memory.
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("PlayerCoins"));

        PlayerPrefs.SetInt("PlayerCoins", 2);
        // An explicit Save writes at once, without waiting for the delay.
        PlayerPrefs.Save();
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("PlayerCoins"));
    }

    [Fact]
    public void Initialising_another_store_saves_the_previous_one_first()
    {
        PlayerPrefs.Initialize(FilePath);
        PlayerPrefs.SetFloat("Volume", 0.25f);

        // Switching stores must not lose changes that are still waiting for the auto-save.
        PlayerPrefs.Initialize(temp["other.json"]);

        Assert.Equal(0.25f, new SettingsStore(FilePath).GetFloat("Volume"));
        // The new store starts from its own file and takes over nothing from the old one.
        Assert.False(PlayerPrefs.HasKey("Volume"));
    }

    [Fact]
    public void The_store_lives_in_the_data_folder_when_asked()
    {
        // Has to come first, since InitializeInDataFolder places settings.json in whatever folder
        // is configured at that moment.
        DataFolder.Configure("SomeGame", temp["data"]);
        PlayerPrefs.InitializeInDataFolder();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();

        Assert.Equal(new[] { "data/settings.json" }, temp.AllFiles());
    }
}
