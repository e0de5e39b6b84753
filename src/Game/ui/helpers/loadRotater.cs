using System.Numerics;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;
using RaptorRails.UI.Localization;

namespace RaptorRails.UI.Helpers;

/// <summary>
/// The loading indicator: its object turns 3 degrees a frame clockwise about its own z axis; a text,
/// when set, cycles "Loading." "Loading.." "Loading..." every half second (the first dot after 1 s);
/// a background, when set, fades in over 2 s after a 1 s delay.
/// </summary>
public sealed class loadRotater : Behaviour
{
    /// <summary>Degrees the indicator turns each frame.</summary>
    public const float StepDegrees = 3f;

    /// <summary>The key of "Loading." in the language table.</summary>
    public const string TextKey = "Loading_Dots";

    /// <summary>A background to fade in, optional.</summary>
    public GameObject? bg;

    /// <summary>The "Loading." text, optional.</summary>
    public Text? loadingTxt;

    private string baseText = "Loading.";
    private int dots = 1;

    protected override void Awake()
    {
        if (loadingTxt != null)
        {
            baseText = LanguageHandler.GetCurrentLanguageText(TextKey);
            loadingTxt.Content = baseText;
            InvokeRepeating(nameof(loadingprogress), 1f, 0.5f);
        }

        if (bg != null)
        {
            Tweener.FadeFrom(bg, 0f, 2f).SetDelay(1f).SetEase(EaseType.Linear);
        }
    }

    /// <summary>One more dot; past two more, back to one.</summary>
    public void loadingprogress()
    {
        if (loadingTxt == null)
        {
            return;
        }

        // "Loading." is 8 characters: two more dots reach 10, a third would pass it
        dots = dots >= 3 ? 1 : dots + 1;
        loadingTxt.Content = dots switch
        {
            1 => baseText,
            2 => baseText + ".",
            _ => baseText + "..",
        };
    }

    protected override void Update()
    {
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -StepDegrees * (MathF.PI / 180f));
        Transform.LocalRotation = Transform.LocalRotation * turn;
    }
}
