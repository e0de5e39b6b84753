using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Host;
using RaptorRails.UI.Localization;

namespace RaptorRails.Menus.Loading;

/// <summary>
/// The loading page: "0%" for two seconds while the dinosaur trembles, then the target scene
/// (<see cref="GlobalVariables.sSceneToBeLoaded"/>) loads in the background and the percentage and
/// the train figure follow its progress; the loaded scene replaces this one as soon as it is ready.
/// A random fact is shown on every visit. A target that names no scene is refused in the log and
/// the page loads the menu instead, so the player is never left on a frozen page.
/// </summary>
public sealed class LoadingPage : Behaviour
{
    /// <summary>Seconds of "0%" before the background load starts.</summary>
    public const float WaitSeconds = 2f;

    /// <summary>Most the percentage can show: 1 / 0.9 in the last frame before activation.</summary>
    public const int MaxPercent = 111;

    private static readonly string[] Percents = MakePercents();

    /// <summary>The load under way; null during the first two seconds.</summary>
    public AsyncOperation? _async;

    public Text? Fact_text;
    public Text? LoadingText;

    /// <summary>The facts to choose from (the texts of <see cref="FactKeys"/> in the chosen language).</summary>
    public string[] Facts = [];

    /// <summary>The language-table keys of the facts.</summary>
    public string[] FactKeys = [];

    public GameObject? Train;
    public GameObject? Offsetpos;
    public GameObject? Dino;

    /// <summary>The tremble of the dinosaur figure, in its parent's units (canvas units on the page).</summary>
    public Vector3 DinoShake = Vector3.One;

    private Vector3 dinoHome;
    private string shown = string.Empty;
    private int factIndex = -1;

    /// <summary>The scene the page loaded (after a refused target, the menu).</summary>
    public string? Target { get; private set; }

    /// <summary>The fact shown on this visit, as its key (null when there are no facts).</summary>
    public string? FactKey => factIndex >= 0 && factIndex < FactKeys.Length ? FactKeys[factIndex] : null;

    /// <summary>Shows p = <paramref name="progress"/> as the page does: the integer part of p / 0.9 × 100, then "%".</summary>
    public static string PercentText(float progress)
    {
        int pc = (int)(progress / 0.9f * 100f);
        return pc >= 0 && pc < Percents.Length ? Percents[pc] : pc.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>start + (end − start) × t, per component.</summary>
    public static Vector3 LinearMove(Vector3 start, Vector3 end, float t) => start + ((end - start) * t);

    protected override void Awake()
    {
        // a page left with the game frozen (a pause) would never reach its timed load
        Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        if (LoadingText != null)
        {
            LoadingText.Content = Percents[0];
        }

        shown = Percents[0];
        EventLog.Loading(string.Empty, shown);

        Invoke(nameof(LoadNextScene), WaitSeconds);
        if (Dino != null)
        {
            dinoHome = Dino.Transform.LocalPosition;
        }

        if (FactKeys.Length > 0 && Facts.Length != FactKeys.Length)
        {
            Facts = new string[FactKeys.Length];
            for (int i = 0; i < FactKeys.Length; i++)
            {
                Facts[i] = LanguageHandler.GetCurrentLanguageText(FactKeys[i]);
            }
        }

        if (Facts.Length > 0)
        {
            factIndex = Rng.Range(0, Facts.Length);
            if (Fact_text != null)
            {
                Fact_text.Content = Facts[factIndex];
            }

            Log.Info($"loading: fact {factIndex + 1} of {Facts.Length}");
        }
    }

    public void LoadNextScene() => StartCoroutine(loadLEvelTest());

    /// <summary>Loads the target in the background and waits until it has replaced this scene.</summary>
    public IEnumerator loadLEvelTest()
    {
        string name = GlobalVariables.sSceneToBeLoaded;
        if (string.IsNullOrEmpty(name) || !SceneManager.Exists(name) || name == SceneNames.Loading)
        {
            Log.Error($"loading: the scene to load, \"{name}\", is not a scene of this build; loading \"{SceneNames.Menu}\" instead");
            name = SceneNames.Menu;
            GlobalVariables.sSceneToBeLoaded = name;
            if (!SceneManager.Exists(name))
            {
                yield break;
            }
        }

        Log.Info("load scene : " + name);
        Target = name;
        _async = SceneManager.LoadSceneAsync(name);
        _async.AllowSceneActivation = true;
        yield return _async;
    }

    protected override void Update()
    {
        if (Dino != null)
        {
            // each frame's tremble starts from the figure's place, so it shakes on the spot
            Dino.Transform.LocalPosition = dinoHome;
            Tweener.ShakePosition(Dino, DinoShake, 5f).SetLocal();
        }

        if (_async == null)
        {
            return;
        }

        float p = _async.Progress;
        string text = PercentText(p);
        if (LoadingText != null)
        {
            LoadingText.Content = text;
        }

        if (!ReferenceEquals(text, shown))
        {
            shown = text;
            EventLog.Loading(Target ?? string.Empty, text);
        }

        if (Train != null && Offsetpos != null)
        {
            Train.Transform.Position = LinearMove(Train.Transform.Position, Offsetpos.Transform.Position, p);
        }
    }

    private static string[] MakePercents()
    {
        var a = new string[MaxPercent + 1];
        for (int i = 0; i <= MaxPercent; i++)
        {
            a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        return a;
    }
}
