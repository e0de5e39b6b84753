using Engine.Scene;
using Engine.UI;

namespace RaptorRails.UI.Localization;

/// <summary>
/// A piece of the screen that shows one key of the language table. Enabled, it registers with the
/// language handler (and gets its text at once unless a scene is still loading); disabled, it leaves.
/// </summary>
public abstract class Observer : Behaviour
{
    /// <summary>The key of the table this piece shows.</summary>
    public string key = string.Empty;

    /// <summary>Shows <paramref name="value"/>, the key's text in the chosen language.</summary>
    public abstract void OnLanguageChanged(string value);

    protected override void OnEnable() => LanguageHandler.AddObserver(this);

    protected override void OnDisable() => LanguageHandler.RemoveObserver(this);
}

/// <summary>Sets a UI text to the key's text.</summary>
public sealed class UITextObserver : Observer
{
    public Text? textHolder;

    protected override void Awake() => textHolder ??= GetComponent<Text>();

    public override void OnLanguageChanged(string value)
    {
        if (textHolder != null && !textHolder.IsDestroyed)
        {
            textHolder.Content = value;
        }
    }
}

/// <summary>Shows one picture per language on a UI image; the text is not used.</summary>
public sealed class ImageObserver : Observer
{
    public Image? targetImg;

    /// <summary>One picture per language, in the table's column order.</summary>
    public Sprite?[] sourceSprites = [];

    protected override void Awake() => targetImg ??= GetComponent<Image>();

    public override void OnLanguageChanged(string value)
    {
        int i = LanguageHandler.currentLanguageIndex;
        if (targetImg != null && (uint)i < (uint)sourceSprites.Length)
        {
            targetImg.Sprite = sourceSprites[i];
        }
    }
}
