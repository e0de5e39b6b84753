namespace Engine.Store;

/// <summary>
/// The game's progress store, reached from anywhere: open it once at start-up, then get and set
/// integers and strings by key. Reads of an absent key give the default (0 or ""). Every write is
/// in the file before the call returns (a crash loses none of it) and on the disk moments later,
/// without the caller waiting; there is nothing to save.
/// </summary>
public static class Prefs
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string DefaultFileName = "progress.db";

    private static KeyValueStore? store;
    private static bool resetNoticeTaken;

    /// <summary>Raised after every write, with the key and its new value (None after a delete).</summary>
    public static event Action<string, StoreValue>? Written;

    public static bool IsOpen => store != null;

    /// <summary>The open store; throws when <see cref="Open"/> has not been called.</summary>
    public static KeyValueStore Store => store ?? throw new InvalidOperationException("The progress store is not open; call Prefs.Open at start-up.");

    /// <summary>True when the file found at start was unreadable and the game started with a fresh store.</summary>
    public static bool WasReset => store?.WasReset ?? false;

    /// <summary>The message for the player when <see cref="WasReset"/>, else null.</summary>
    public static string? SetAsideMessage => store?.SetAsideMessage;

    /// <summary>Opens the store file at <paramref name="path"/> (closing one already open).</summary>
    /// <exception cref="StoreUnavailableException">The folder or file cannot be created or written.</exception>
    public static KeyValueStore Open(string path) => Use(KeyValueStore.Open(path));

    /// <summary>Opens "progress.db" inside <paramref name="folder"/>.</summary>
    public static KeyValueStore OpenFolder(string folder) => Open(Path.Combine(folder, DefaultFileName));

    /// <summary>A store that is forgotten when closed (tests and tools).</summary>
    public static KeyValueStore OpenInMemory() => Use(KeyValueStore.OpenInMemory());

    public static void Close()
    {
        if (store != null)
        {
            store.Written -= Forward;
            store.Dispose();
            store = null;
        }
    }

    /// <summary>
    /// The set-aside message the first time it is asked for after a reset, so the player is told
    /// once; false afterwards and when nothing was set aside.
    /// </summary>
    public static bool TakeSetAsideMessage(out string message)
    {
        message = store?.SetAsideMessage ?? "";
        if (message.Length == 0 || resetNoticeTaken)
        {
            message = "";
            return false;
        }

        resetNoticeTaken = true;
        return true;
    }

    public static int GetInt(string key) => Store.GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static string GetString(string key) => Store.GetString(key, "");

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Writes that belong together, and read-modify-writes, as one transaction (<see cref="KeyValueStore.Batch(Action)"/>).</summary>
    public static void Batch(Action work) => Store.Batch(work);

    /// <inheritdoc cref="Batch(Action)"/>
    public static T Batch<T>(Func<T> work) => Store.Batch(work);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Runs a write path once, undone, so its first real run is quick (<see cref="KeyValueStore.Rehearse"/>).</summary>
    public static void Rehearse(Action work) => Store.Rehearse(work);

    /// <summary>Waits until every write so far is on the disk (<see cref="KeyValueStore.Flush"/>).</summary>
    public static void Flush() => Store.Flush();

    /// <summary>Every key and value in ordinal key order (for a dump of the store).</summary>
    public static IReadOnlyDictionary<string, StoreValue> All() => Store.All();

    private static KeyValueStore Use(KeyValueStore opened)
    {
        Close();
        store = opened;
        resetNoticeTaken = false;
        store.Written += Forward;
        return store;
    }

    private static void Forward(string key, StoreValue value) => Written?.Invoke(key, value);
}
