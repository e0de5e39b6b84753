using Engine.Core;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Core;

namespace RaptorRails.UI.Localization;

/// <summary>
/// Keeps the chosen language (stored under "LanguageIndex"), picks the system's language on the
/// first run, and pushes the right text to every registered <see cref="Observer"/> when the
/// language changes or a scene has loaded. Observers of a scene that is loading stay silent until
/// the scene-loaded refresh; observers enabled later get their text at once.
/// <para>
/// A key the table does not have shows the key itself (never an empty label); a key with an empty
/// text in the chosen language shows the English text. A stored index beyond the table's languages
/// (a table that lost a column) reads as English.
/// </para>
/// </summary>
public sealed class LanguageHandler : Behaviour
{
    public const string ObjectName = "LanguageHandler";

    private static readonly List<Observer> observers = new();
    private static LanguageHandler? _instance;
    private static bool installed;

    // the stored index as last read, and the store it was read from: a warning's text is looked up
    // in the frame it shows, and a store read there would allocate; read again after this run
    // writes the key, after a scene has loaded (another copy of the game may have changed it) and
    // when another store is opened
    private static int storedIndex;
    private static KeyValueStore? storedIndexFrom;
    private static bool watchingStore;

    /// <summary>True from the start of the run and from a scene's unloading until the next scene has loaded.</summary>
    public static bool isSceneLoading = true;

    /// <summary>Raised after every refresh, for texts the game writes in code (a fact, a caption with a number).</summary>
    public static event Action? LanguageChanged;

    /// <summary>The remembered handler, or the first one in the loaded scenes.</summary>
    public static LanguageHandler? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = GameObject.FindObjectOfType<LanguageHandler>(includeInactive: true);
            }

            return _instance;
        }
    }

    /// <summary>The chosen language's column; 0 when nothing is stored.</summary>
    public static int currentLanguageIndex
    {
        get
        {
            TextReader.EnsureLoaded();
            int stored = StoredIndex();
            return (uint)stored < (uint)TextReader.numberOfLanguages ? stored : TextReader.EnglishIndex;
        }

        set
        {
            if (Prefs.IsOpen)
            {
                Prefs.SetInt(GameConstants.LanguageIndex, value);
            }
        }
    }

    /// <summary>"LanguageIndex" as stored (0 when absent or no store is open), read from the store only when it may have changed.</summary>
    private static int StoredIndex()
    {
        if (!Prefs.IsOpen)
        {
            return 0;
        }

        if (!watchingStore)
        {
            watchingStore = true;
            Prefs.Written += OnStoreWritten;
        }

        KeyValueStore store = Prefs.Store;
        if (!ReferenceEquals(store, storedIndexFrom))
        {
            storedIndex = store.GetInt(GameConstants.LanguageIndex, 0);
            storedIndexFrom = store;
        }

        return storedIndex;
    }

    private static void OnStoreWritten(string key, StoreValue value)
    {
        if (key == GameConstants.LanguageIndex)
        {
            storedIndexFrom = null;
        }
    }

    /// <summary>The observers registered now, in registration order.</summary>
    public static IReadOnlyList<Observer> Observers => observers;

    /// <summary>The chosen language's name ("ENGLISH").</summary>
    public static string CurrentLanguageName => TextReader.allLanguages[currentLanguageIndex].name;

    /// <summary>The text of <paramref name="key"/> in the chosen language (see the class notes for missing keys).</summary>
    public static string GetCurrentLanguageText(string key)
    {
        TextReader.EnsureLoaded();
        Language lang = TextReader.allLanguages[currentLanguageIndex];
        if (lang.keyValuePair.TryGetValue(key, out string? v) && v.Length > 0)
        {
            return v;
        }

        Language english = TextReader.allLanguages[TextReader.EnglishIndex];
        return english.keyValuePair.TryGetValue(key, out string? e) && e.Length > 0 ? e : key;
    }

    /// <summary>
    /// A text the game makes in code in English (a warning, an instruction, a toast), in the chosen
    /// language when the table has it; unchanged otherwise.
    /// </summary>
    public static string Translate(string english)
    {
        string? key = TextReader.KeyOf(english);
        return key == null ? english : GetCurrentLanguageText(key);
    }

    /// <summary>Listens to the scene events for the rest of the run (the module does this once).</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The handler, on a kept-alive object of its own when the running scenes have none.</summary>
    public static LanguageHandler Ensure()
    {
        LanguageHandler? h = Instance;
        if (h != null)
        {
            return h;
        }

        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<TextReader>();
        return go.AddComponent<LanguageHandler>();
    }

    protected override void Awake()
    {
        _instance ??= this;
        TextReader.EnsureLoaded();
    }

    protected override void OnEnable() => SetLanguageIndex();

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>On start: the stored language, or on the first run the system's language when the table has it.</summary>
    public void SetLanguageIndex()
    {
        if (Prefs.IsOpen && Prefs.HasKey(GameConstants.LanguageIndex))
        {
            UpdateLanguageText();
            return;
        }

        string system = SystemLanguage.EnglishName();
        Log.Info($"languages: first run, the system's language is {system}");
        SetLanguageIndex(system);
    }

    /// <summary>Chooses the language named <paramref name="language"/> (any case); an unknown name changes nothing. Refreshes every observer.</summary>
    public void SetLanguageIndex(string language) => Choose(language);

    /// <summary>Same as <see cref="SetLanguageIndex(string)"/>, without a handler object.</summary>
    public static void Choose(string language)
    {
        TextReader.EnsureLoaded();
        string wanted = language.Trim().ToUpperInvariant();
        for (int i = 0; i < TextReader.numberOfLanguages; i++)
        {
            if (TextReader.allLanguages[i].name == wanted)
            {
                if (!Prefs.IsOpen || !Prefs.HasKey(GameConstants.LanguageIndex) || Prefs.GetInt(GameConstants.LanguageIndex, 0) != i)
                {
                    currentLanguageIndex = i;
                    RaptorRails.Core.EventLog.Language(wanted);
                }

                Log.Info($"languages: {wanted} chosen");
                break;
            }
        }

        UpdateLanguageText();
    }

    /// <summary>Every registered observer gets its key's text, in registration order.</summary>
    public static void UpdateLanguageText()
    {
        for (int i = 0; i < observers.Count; i++)
        {
            Observer o = observers[i];
            if (!o.IsDestroyed)
            {
                o.OnLanguageChanged(GetCurrentLanguageText(o.key));
            }
        }

        LanguageChanged?.Invoke();
    }

    /// <summary>Same as <see cref="UpdateLanguageText"/>.</summary>
    public void OnLanguageChanged() => UpdateLanguageText();

    internal static void AddObserver(Observer o)
    {
        if (!observers.Contains(o))
        {
            observers.Add(o);
        }

        if (!isSceneLoading)
        {
            o.OnLanguageChanged(GetCurrentLanguageText(o.key));
        }
    }

    internal static void RemoveObserver(Observer o) => observers.Remove(o);

    private static void OnSceneLoaded(string scene)
    {
        storedIndexFrom = null;
        Ensure();
        AutoObservers.AttachAll();
        UpdateLanguageText();
        isSceneLoading = false;
    }

    private static void OnSceneUnloaded(string scene) => isSceneLoading = true;

    /// <summary>Forgets the handler and the observers; for test runs that share one process.</summary>
    internal static void ResetForTests()
    {
        observers.Clear();
        _instance = null;
        isSceneLoading = true;
        LanguageChanged = null;
        storedIndexFrom = null;
    }
}
