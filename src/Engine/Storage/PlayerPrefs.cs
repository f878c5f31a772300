namespace Engine.Storage;

/// <summary>
/// The game's stored settings: typed values by key over one <see cref="SettingsStore"/>.
/// <para>The host calls <see cref="Initialize"/> (or <see cref="InitializeInDataFolder"/>) once at start-up; until
/// then, and in headless tests, the settings live in memory only.</para>
/// <para>When values reach the disk: on <see cref="Save"/>; automatically at the start of the first frame that
/// comes <see cref="AutoSaveDelaySeconds"/> of real time after the first unsaved change (so a burst of changes is
/// one write, and a crash loses at most about a second); when another store is initialised; and when the process
/// exits normally. A host should still call <see cref="Save"/> when it quits.</para>
/// </summary>
public static class PlayerPrefs
{
    /// <summary>Name of the settings file inside the data folder used by <see cref="InitializeInDataFolder"/>.</summary>
    public const string DefaultFileName = "settings.json";

    /// <summary>Real seconds a change may wait before the automatic save writes it.</summary>
    public static float AutoSaveDelaySeconds { get; set; } = 1f;

    /// <summary>Real seconds before the automatic save tries again after a failed write.</summary>
    public const float RetryAfterFailureSeconds = 10f;

    private static SettingsStore store = new();
    private static double dirtySince = double.NaN;
    private static double retryAt = double.NegativeInfinity;

    static PlayerPrefs()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => SaveOnExit();
    }

    /// <summary>The store behind the facade.</summary>
    public static SettingsStore Store => store;

    /// <summary>Keeps the settings in <paramref name="filePath"/> (loaded now); null keeps them in memory only. The
    /// previous store is saved first.</summary>
    public static SettingsStore Initialize(string? filePath)
    {
        store.Save();
        store.SaveProblemChanged -= ForwardSaveProblem;
        store = new SettingsStore(filePath);
        store.SaveProblemChanged += ForwardSaveProblem;
        dirtySince = double.NaN;
        retryAt = double.NegativeInfinity;
        return store;
    }

    /// <summary>Keeps the settings in <paramref name="fileName"/> inside the <see cref="DataFolder"/>.</summary>
    public static SettingsStore InitializeInDataFolder(string fileName = DefaultFileName)
    {
        string? path = DataFolder.FullPath(fileName);
        if (path is null) Log.Error($"Stored settings kept in memory: '{fileName}' is not a valid file name");
        return Initialize(path);
    }

    /// <summary>The integer stored under the key; <paramref name="defaultValue"/> when absent or stored with another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    /// <summary>Stores an integer under the key (replacing a value of any type).</summary>
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    /// <summary>The float stored under the key; <paramref name="defaultValue"/> when absent or stored with another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    /// <summary>Stores a float under the key (replacing a value of any type).</summary>
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    /// <summary>The text stored under the key; <paramref name="defaultValue"/> when absent or stored with another type.</summary>
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    /// <summary>Stores a text under the key (replacing a value of any type).</summary>
    public static void SetString(string key, string value) => store.SetString(key, value);
    /// <summary>True when the key holds a value of any type.</summary>
    public static bool HasKey(string key) => store.HasKey(key);
    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key) => store.DeleteKey(key);
    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Writes unsaved values to the file now. False (logged) when the write failed; the values stay
    /// unsaved and the automatic save tries again later.</summary>
    public static bool Save()
    {
        // While writing fails, a save asked for by the game waits for the same retry pause as the automatic one,
        // so a slider dragged over a read-only folder is one failed write, not one per frame.
        if (store.SaveProblem is not null && store.IsDirty && Now() < retryAt) return false;
        bool ok = store.Save();
        dirtySince = double.NaN;
        if (!ok) retryAt = Now() + RetryAfterFailureSeconds;
        return ok;
    }

    /// <summary>Why stored settings cannot be saved right now, or null while saving works.</summary>
    public static string? SaveProblem => store.SaveProblem;

    /// <summary>Raised when saving starts failing (with the cause) and when it works again (null).</summary>
    public static event Action<string?>? SaveProblemChanged;

    private static void ForwardSaveProblem(string? cause) => SaveProblemChanged?.Invoke(cause);

    private static double Now() => Runtime.HasCurrent ? Runtime.Current.Clock.RealtimeSinceStartup : Environment.TickCount64 / 1000.0;

    /// <summary>Hooks the automatic save into <paramref name="runtime"/>'s frame start.</summary>
    internal static void AttachTo(Runtime runtime) => runtime.FrameStarted += OnFrameStarted;

    internal static void OnFrameStarted()
    {
        if (!store.IsDirty) return;
        double now = Runtime.Current.Clock.RealtimeSinceStartup;
        if (double.IsNaN(dirtySince) || now < dirtySince) { dirtySince = now; return; }
        if (now - dirtySince + 1e-6 < AutoSaveDelaySeconds || now < retryAt) return;
        if (store.Save()) { dirtySince = double.NaN; return; }
        retryAt = now + RetryAfterFailureSeconds;
    }

    private static void SaveOnExit()
    {
        try { store.Save(); }
        catch (Exception e) { Console.Error.WriteLine($"[error] Stored settings could not be saved at exit: {e.Message}"); }
    }
}
