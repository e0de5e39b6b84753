using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.UI;

/// <summary>
/// The scene's touch feedback and click resolution. On every touch that begins it finds the
/// control under the finger, plays the press sound and shows the press feedback (a selection
/// overlay over the control, or with <see cref="popupEffect"/> a shrink); on every touch that ends
/// it removes the feedback, resolves the control under the finger and reports its name to
/// <see cref="ClickEventManager"/>. The back key goes down: "OstrelBackButton" is reported and the
/// frame's touches are not looked at.
/// <para>
/// Candidates are the images gathered when the component is enabled. When several are under the
/// finger the one with the greatest world z wins, the earliest in the list among equals. A press
/// skips images tagged "BG" or "Blood", named "BOARD", disabled, fully transparent, on the
/// invisible layer or under an inactive parent; a release skips "BG" and "NotUi", and resolves
/// "Blood" and "BOARD". Both only consider images that are actually drawn (active, every canvas
/// above them enabled), hit-tested against their rectangle on screen.
/// </para>
/// The component's parent must also hold "SelectionEffect" (an image) and "AudioEffect" (an audio
/// source); <see cref="Create"/> builds the three.
/// </summary>
public sealed class GUIClickEvent : Behaviour
{
    public const string SelectionEffectName = "SelectionEffect";
    public const string AudioEffectName = "AudioEffect";
    public const string TagBackground = "BG";
    public const string TagBlood = "Blood";
    public const string TagNotUi = "NotUi";
    public const string TagNoTouchEffect = "ButtonWithNoTouchEffect";
    public const string NameBoard = "BOARD";

    /// <summary>Scale a control shrinks to while pressed with <see cref="popupEffect"/>, and the one it is left at on release.</summary>
    public static readonly Vector3 PopupPressScale = new(0.2f, 0.2f, 1f);
    public static readonly Vector3 PopupReleaseScale = new(0.001f, 0.001f, 1f);

    /// <summary>The candidate controls (gathered when enabled unless <see cref="manualButtonAdd"/>).</summary>
    public Image[] _textures = [];

    /// <summary>Candidates under the current touch; lives within one press or release.</summary>
    public List<Image>? _tempTexture;

    /// <summary>Every text of the loaded scenes, gathered when enabled.</summary>
    public Text[] _textGui = [];

    /// <summary>The selection overlay (the image of "SelectionEffect").</summary>
    public Image? _selectedTexture;

    /// <summary>The press sound (the audio source of "AudioEffect").</summary>
    public AudioSource? _audioSource;

    /// <summary>The control chosen by the last press or release.</summary>
    public GameObject? _selected;

    /// <summary>Use the configured <see cref="_textures"/> instead of gathering them.</summary>
    public bool manualButtonAdd;

    /// <summary>Shrink the pressed control instead of showing the overlay.</summary>
    public bool popupEffect;

    /// <summary>The control last shrunk by the popup effect.</summary>
    public GameObject? _ref;

    private Transform? overlayHome;

    /// <summary>
    /// Builds a touch component under <paramref name="parent"/>: "GUIClickEvent" beside a
    /// "SelectionEffect" overlay (tinted <paramref name="overlayColor"/>) and an "AudioEffect"
    /// source playing <paramref name="pressSound"/>. Configure the component's flags with
    /// <paramref name="configure"/>. The parent should be the canvas the overlay draws in.
    /// </summary>
    public static GUIClickEvent Create(Transform parent, AudioClip? pressSound, Color overlayColor, Action<GUIClickEvent>? configure = null)
    {
        var overlay = new GameObject(SelectionEffectName, parent);
        Image img = overlay.AddComponent<Image>();
        img.Color = overlayColor;
        img.RaycastTarget = false;
        RectTransform.Of(overlay).Stretch();
        overlay.Tag = TagBackground;

        AudioSource source = new GameObject(AudioEffectName, parent).AddComponent<AudioSource>();
        source.Clip = pressSound;

        var c = new GUIClickEvent();
        configure?.Invoke(c);
        return new GameObject("GUIClickEvent", parent).AddComponent(c);
    }

    protected override void OnEnable()
    {
        if (!manualButtonAdd)
        {
            _textures = GameObject.FindObjectsOfType<Image>().ToArray();
        }

        Transform? home = Transform.Parent;
        _selectedTexture = home?.Find(SelectionEffectName)?.GameObject.GetComponent<Image>() ?? _selectedTexture;
        _audioSource = home?.Find(AudioEffectName)?.GameObject.GetComponent<AudioSource>() ?? _audioSource;
        overlayHome = _selectedTexture?.Transform.Parent;
        _textGui = GameObject.FindObjectsOfType<Text>().ToArray();
    }

    protected override void Start()
    {
        if (_selectedTexture != null)
        {
            _selectedTexture.Enabled = false;
        }

        SetTextSize();
    }

    protected override void OnDisable() => _textures = [];

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            Report(ClickEventManager.BackButtonName);
            return;
        }

        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                SetSelectedTexture(t.Position);
            }
        }

        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Ended)
            {
                string? name = Release(t.Position);
                if (name != null)
                {
                    Report(name);
                }
            }
        }
    }

    /// <summary>The press step at a screen point: press sound and press feedback on the chosen control.</summary>
    public void SetSelectedTexture(Vector2 position)
    {
        for (int i = 0; i < _textures.Length; i++)
        {
            Image img = _textures[i];
            if (IsPressCandidate(img, position))
            {
                AddGuiButtonsToList(img);
                if (_audioSource != null && !_audioSource.IsPlaying && (img.Transform.Parent != null || img.GameObject.ActiveInHierarchy))
                {
                    _audioSource.Play();
                }
            }
        }

        if (_tempTexture != null && _tempTexture.Count > 0)
        {
            Image chosen = selectedButtonForTexture();
            _selected = chosen.GameObject;
            if (!chosen.CompareTag(TagNoTouchEffect))
            {
                if (popupEffect)
                {
                    chosen.Transform.LocalScale = PopupPressScale;
                    _ref = chosen.GameObject;
                }
                else if (_selectedTexture != null && !_selectedTexture.IsDestroyed)
                {
                    _selectedTexture.Enabled = true;
                    _selectedTexture.Sprite = chosen.Sprite;
                    _selectedTexture.CornerRadius = chosen.CornerRadius;
                    _selectedTexture.Transform.SetParent(chosen.Transform, false);
                    RectTransform.Of(_selectedTexture.GameObject).Stretch();
                    _selectedTexture.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
                }
            }
        }

        _tempTexture?.Clear();
    }

    /// <summary>The release step at a screen point: feedback off, then the name of the control under it, or null.</summary>
    public string? Release(Vector2 position)
    {
        if (_selectedTexture != null && !_selectedTexture.IsDestroyed && _selectedTexture.Enabled)
        {
            _selectedTexture.Enabled = false;

            // back beside this component, so a control destroyed later does not take the overlay with it
            if (overlayHome != null && !overlayHome.GameObject.IsDestroyed)
            {
                _selectedTexture.Transform.SetParent(overlayHome, false);
            }
        }

        if (_ref != null && !_ref.IsDestroyed)
        {
            _ref.Transform.LocalScale = PopupReleaseScale;
        }

        return CheckClick(position);
    }

    /// <summary>Resolves the control under a released touch (greatest world z, earliest among equals), or null.</summary>
    public string? CheckClick(Vector2 position)
    {
        _tempTexture?.Clear();
        for (int i = 0; i < _textures.Length; i++)
        {
            Image img = _textures[i];
            if (IsReleaseCandidate(img, position))
            {
                AddGuiButtonsToList(img);
            }
        }

        if (_tempTexture == null || _tempTexture.Count == 0)
        {
            return null;
        }

        Image chosen = selectedButton();
        _selected = chosen.GameObject;
        _tempTexture.Clear();
        return chosen.GameObject.Name;
    }

    /// <summary>Appends a candidate (never a fully transparent one), creating the list on first use.</summary>
    public void AddGuiButtonsToList(Image img)
    {
        _tempTexture ??= new List<Image>(8);
        if (img.Color.A != 0f)
        {
            _tempTexture.Add(img);
        }
    }

    /// <summary>
    /// Sets each gathered text's font size s (not 0) to W / (1280 div s), W being the width its
    /// canvas lays out in; sizes above 1280 are left alone.
    /// </summary>
    public void SetTextSize()
    {
        for (int i = 0; i < _textGui.Length; i++)
        {
            Text t = _textGui[i];
            int s = t.FontSize;
            if (s == 0 || t.IsDestroyed)
            {
                continue;
            }

            int q = 1280 / s;
            if (q == 0)
            {
                continue;
            }

            t.FontSize = (int)(LayoutWidth(t) / (float)q);
        }
    }

    // ---- the two filters ------------------------------------------------------------

    private static bool IsPressCandidate(Image img, Vector2 p) =>
        img != null && !img.IsDestroyed
        && img.GameObject.Layer != GlobalVariables.iInvisibleLayer
        && img.ContainsScreenPoint(p)
        && !img.CompareTag(TagBackground)
        && img.Enabled
        && !img.CompareTag(TagBlood)
        && img.GameObject.Name != NameBoard
        && img.Color.A != 0f
        && ParentActive(img)
        && UiQuery.IsShown(img.GameObject);

    private static bool IsReleaseCandidate(Image img, Vector2 p) =>
        img != null && !img.IsDestroyed
        && img.GameObject.Layer != GlobalVariables.iInvisibleLayer
        && img.ContainsScreenPoint(p)
        && !img.CompareTag(TagBackground)
        && img.Enabled
        && !img.CompareTag(TagNotUi)
        && img.GameObject.ActiveInHierarchy
        && img.Color.A != 0f
        && ParentActive(img)
        && UiQuery.IsShown(img.GameObject);

    private static bool ParentActive(Image img) => img.Transform.Parent == null || img.Transform.Parent.GameObject.ActiveInHierarchy;

    // greatest world z wins; among equals the earliest
    private Image selectedButtonForTexture() => Topmost(_tempTexture!);

    private Image selectedButton() => Topmost(_tempTexture!);

    private static Image Topmost(List<Image> list)
    {
        Image best = list[0];
        float z = best.Transform.Position.Z;
        for (int i = 1; i < list.Count; i++)
        {
            float zi = list[i].Transform.Position.Z;
            if (zi > z)
            {
                best = list[i];
                z = zi;
            }
        }

        return best;
    }

    /// <summary>The screen width in the units the text is laid out in (canvas units under a scaling canvas).</summary>
    private static float LayoutWidth(Text t)
    {
        int w = Screen.Width;
        Canvas? root = t.Canvas?.RootCanvas;
        return root == null ? w : w / root.ComputeScaleFactor(w, Screen.Height);
    }

    private static void Report(string name) => ClickEventManager.CheckGUIClick(name);
}
