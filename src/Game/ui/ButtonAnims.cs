using Engine.Core;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace RaptorRails.UI;

/// <summary>
/// The motion group of a page or popup: every active <see cref="MoveUIBase"/> on its object and
/// below, played forward to show it (<see cref="CallAllAnims"/>) and backward to hide it
/// (<see cref="ReverseAll"/>), with an optional black backdrop behind.
/// <para>
/// <see cref="Show"/> and <see cref="Hide"/> do a popup's whole show and hide: its canvas on and
/// the group in; the group out and the canvas off once the motions had their time.
/// </para>
/// </summary>
public sealed class ButtonAnims : Behaviour
{
    /// <summary>The group's elements, gathered once (when first enabled, or at the first show or hide).</summary>
    public MoveUIBase[] _buttons = [];

    /// <summary>Show the backdrop image of <see cref="_blackTexture"/> while the group is shown.</summary>
    public bool blackScreen;

    /// <summary>Play forward as soon as the group is first enabled.</summary>
    public bool mb_IsOnStart;

    /// <summary>The object holding the backdrop image.</summary>
    public GameObject? _blackTexture;

    private bool gathered;
    private Coroutine? hiding;

    /// <summary>A popup or canvas was shown (true) or hidden (false), by name.</summary>
    public static event Action<string, bool>? PanelChanged;

    protected override void Start()
    {
        Gather();
        if (mb_IsOnStart)
        {
            CallAllAnims();
        }
    }

    /// <summary>Plays every element forward.</summary>
    public void CallAllAnims()
    {
        Gather();
        Log.Info("showanims");
        if (blackScreen)
        {
            SetBackdrop(true);
        }

        for (int i = 0; i < _buttons.Length; i++)
        {
            MoveUIBase b = _buttons[i];
            if (b != null && !b.IsDestroyed)
            {
                b.CallStart();
            }
        }
    }

    /// <summary>Plays every element backward; the backdrop goes at once.</summary>
    public void ReverseAll()
    {
        Gather();
        if (blackScreen)
        {
            SetBackdrop(false);
        }

        for (int i = 0; i < _buttons.Length; i++)
        {
            MoveUIBase b = _buttons[i];
            if (b != null && !b.IsDestroyed)
            {
                b.Reverse();
            }
        }
    }

    /// <summary>Shows the popup: its canvas on, then the group plays in.</summary>
    public void Show()
    {
        if (hiding != null)
        {
            StopCoroutine(hiding);
            hiding = null;
        }

        SetCanvas(true);
        PanelChanged?.Invoke(GameObject.Name, true);
        CallAllAnims();
    }

    /// <summary>
    /// Hides the popup: the group plays out and the canvas goes off after
    /// <paramref name="canvasOffAfter"/> real seconds (0: at once), so a popup closed while the
    /// game is paused still goes away.
    /// </summary>
    public void Hide(float canvasOffAfter = 0f)
    {
        ReverseAll();
        PanelChanged?.Invoke(GameObject.Name, false);
        if (hiding != null)
        {
            StopCoroutine(hiding);
            hiding = null;
        }

        if (canvasOffAfter > 0f && IsActiveAndEnabled)
        {
            hiding = StartCoroutine(CanvasOffLater(canvasOffAfter));
        }
        else
        {
            SetCanvas(false);
        }
    }

    private System.Collections.IEnumerator CanvasOffLater(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        hiding = null;
        SetCanvas(false);
    }

    private void Gather()
    {
        if (gathered)
        {
            return;
        }

        gathered = true;
        _buttons = GameObject.GetComponentsInChildren<MoveUIBase>().ToArray();
    }

    private void SetBackdrop(bool on)
    {
        Image? backdrop = _blackTexture?.GetComponent<Image>();
        if (backdrop != null)
        {
            backdrop.Enabled = on;
        }
    }

    /// <summary>The popup's own canvas, or the nearest one above it.</summary>
    private void SetCanvas(bool on)
    {
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            canvas.Enabled = on;
        }
    }
}
