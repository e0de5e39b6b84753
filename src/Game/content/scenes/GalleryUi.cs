using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;
using RaptorRails.Content.Audio;
using RaptorRails.UI;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// The 2-D half of the gallery on the 1280x720 reference canvas: a title with two swinging
/// decorations, the "Sound" toggle (pulsing), a row of buttons each showing one UI motion (the
/// group plays in when the page opens; "PlayMotions" and "ReverseMotions" replay it), a row with
/// a button for each sound, the press feedback on every control (overlay, press sound, the 0.9
/// press scale) and the page controller every control reports to.
/// </summary>
public static class GalleryUi
{
    public static readonly Color SoundOnColor = Color.FromBytes(46, 160, 90);
    public static readonly Color MutedColor = Color.FromBytes(200, 60, 50);

    /// <summary>The sound buttons: slate, unlike anything in the 3-D view.</summary>
    public static readonly Color SoundRowColor = Color.FromBytes(52, 73, 110);

    /// <summary>The motion buttons: indigo.</summary>
    public static readonly Color MotionColor = Color.FromBytes(98, 84, 190);

    /// <summary>Motion group controls.</summary>
    public static readonly Color ControlColor = Color.FromBytes(230, 150, 30);

    public const string MotionsGroupName = "Motions";

    private const float MotionSpacing = 112f;
    private const float MotionWidth = 96f;

    private static readonly (string Role, string Caption)[] SoundCaptions =
    {
        (SoundRoles.ButtonClick, "Click"), (SoundRoles.ButtonClick2, "Click 2"), (SoundRoles.Horn, "Horn"),
        (SoundRoles.Brake, "Brake"), (SoundRoles.Background, "Ambience"), (SoundRoles.TrainIdle, "Idle"),
        (SoundRoles.TrainCrowd, "Crowd"), (SoundRoles.TrainSlow, "Slow"), (SoundRoles.TrainSpeed, "Fast"),
        (SoundRoles.LevelFailed, "Failed"), (SoundRoles.LevelComplete, "Complete"),
    };

    /// <summary>The motions in the row: a button's name is its motion.</summary>
    public static readonly string[] MotionNames =
        { "SlideX", "SlideY", "Scale", "Popup", "Zoomout", "Fade", "MoveToPos", "Fill", "UDMove", "LRMove" };

    public static GalleryPage Build()
    {
        SoundBank bank = SoundBank.Shared;
        SoundController.Create(bank, bank.ForestAmbience);

        Canvas canvas = UiFactory.Canvas("GalleryCanvas");
        Transform root = canvas.Transform;
        GalleryPage page = canvas.GameObject.AddComponent<GalleryPage>();

        Text title = UiFactory.Label(root, "Title", "Raptor Rails gallery", 40, Color.White, TextAnchor.UpperLeft, bold: true);
        RectTransform.Of(title.GameObject).Place(new Vector2(0f, 1f), new Vector2(96f, -24f), new Vector2(640f, 56f));
        title.Shadow = true;

        // two decorations that swing for ever: one turns, one breathes
        Image spinner = UiFactory.Image(root, "Spinner", new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(48f, 48f), ControlColor);
        spinner.CornerRadius = 8f;
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent(new ScaleEffect { Is_Rotate = true });
        Image breather = UiFactory.Image(root, "Breather", new Vector2(0f, 1f), new Vector2(680f, -36f), new Vector2(36f, 36f), SoundOnColor);
        breather.CornerRadius = 18f;
        breather.RaycastTarget = false;
        breather.GameObject.AddComponent(new ScaleEffect { Is_Scale = true, _val = 1.3f, _time = 0.8f });

        Button sound = Control(page, root, GalleryPage.SoundButton, "Sound: on", new Vector2(1f, 1f), new Vector2(-32f, -24f), new Vector2(220f, 72f), SoundOnColor, 28);
        page._soundImage = sound.GameObject.GetComponent<Image>();
        page._soundCaption = sound.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        sound.GameObject.AddComponent<ButtonScaleAnim>();

        page._motions = BuildMotions(page, root);

        Control(page, root, GalleryPage.PlayMotionsButton, "Play", new Vector2(0f, 0f), new Vector2(24f, 232f), new Vector2(120f, 48f), ControlColor, 20);
        Control(page, root, GalleryPage.ReverseMotionsButton, "Reverse", new Vector2(0f, 0f), new Vector2(156f, 232f), new Vector2(120f, 48f), ControlColor, 20);

        // the sound row along the bottom
        const float width = 100f;
        const float gap = 12f;
        float rowWidth = (SoundCaptions.Length * width) + ((SoundCaptions.Length - 1) * gap);
        float x = -rowWidth / 2f;
        foreach ((string role, string caption) in SoundCaptions)
        {
            Control(page, root, GalleryPage.PlayPrefix + role, caption, new Vector2(0.5f, 0f), new Vector2(x + (width / 2f), 24f), new Vector2(width, 56f), SoundRowColor, 18);
            x += width + gap;
        }

        Control(page, root, GalleryPage.StopSoundsButton, "Stop", new Vector2(1f, 0f), new Vector2(-24f, 232f), new Vector2(120f, 48f), MutedColor, 20);

        // press feedback for every control of the page: made last, so it gathers them all
        GUIClickEvent.Create(root, bank.ButtonClick2, new Color(1f, 1f, 1f, 0.35f));
        return page;
    }

    /// <summary>A button that reports its own name to the page and shrinks while held.</summary>
    public static Button Control(GalleryPage page, Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize)
    {
        Button b = UiFactory.Button(parent, name, caption, anchor, position, size, color, fontSize);
        b.GameObject.AddComponent<ButtonAnimation>();
        ClickEventManager.Bind(b, page);
        return b;
    }

    /// <summary>
    /// The motion row: one button per motion of <see cref="MoveUIBase"/>, each set up the way that
    /// motion expects to start (a fade starts clear, a scale from nothing, a zoom-out from double
    /// size), in a group that plays in over a dark backdrop when the page opens.
    /// </summary>
    private static ButtonAnims BuildMotions(GalleryPage page, Transform root)
    {
        Image backdrop = UiFactory.Image(root, "MotionsBackdrop", new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(1200f, 112f), new Color(0f, 0f, 0f, 0.35f));
        backdrop.CornerRadius = 16f;
        backdrop.RaycastTarget = false;
        backdrop.GameObject.Tag = GUIClickEvent.TagBackground;
        backdrop.Enabled = false;

        var group = new GameObject(MotionsGroupName, root);
        RectTransform.Of(group).Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1160f, 100f));
        for (int i = 0; i < MotionNames.Length; i++)
        {
            string name = MotionNames[i];
            float x = (i - ((MotionNames.Length - 1) / 2f)) * MotionSpacing;
            Button b = Control(page, group.Transform, name, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(MotionWidth, 48f), MotionColor, 15);
            b.GameObject.AddComponent(Motion(name, b, x));
        }

        return group.AddComponent(new ButtonAnims { mb_IsOnStart = true, blackScreen = true, _blackTexture = backdrop.GameObject });
    }

    private static MoveUIBase Motion(string name, Button b, float x)
    {
        Transform t = b.Transform;
        float u = MoveUIBase.WorldUnit;
        switch (name)
        {
            case "SlideX":
                return new MoveUIBase { xDir = true, left = true, effectType = EaseType.EaseOutBack };
            case "SlideY":
                return new MoveUIBase { yDir = true, up = true, effectType = EaseType.EaseOutBounce };
            case "Scale":
                t.LocalScale = new Vector3(0f, 0f, 1f);
                return new MoveUIBase { scale = true, effectType = EaseType.EaseOutElastic };
            case "Popup":
                return new MoveUIBase { popup = true, _val = 0.3f, effectType = EaseType.Spring };
            case "Zoomout":
                t.LocalScale = new Vector3(2f, 2f, 1f);
                return new MoveUIBase { Zoomout = true, effectType = EaseType.EaseInOutQuad };
            case "Fade":
                b.GameObject.GetComponent<Image>()!.Alpha = 0f;
                return new MoveUIBase { alphaFade = true, effectType = EaseType.Linear };
            case "MoveToPos":
                t.LocalPosition = new Vector3(x, -u, 0f);
                return new MoveUIBase { moveToPos = true, _pos = new Vector3(x / u, 0f, 0f), startPos = new Vector3(x / u, -1f, 0f), effectType = EaseType.EaseOutCubic };
            case "Fill":
                Image img = b.GameObject.GetComponent<Image>()!;
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Horizontal;
                img.FillAmount = 0f;
                return new MoveUIBase { Image_Fill = true, _val = 1f, effectType = EaseType.EaseInOutSine };
            case "UDMove":
                // starts one unit up (its reverse target) and drops into the row (a target of exactly 0 would mean the default)
                t.LocalPosition = new Vector3(x, u, 0f);
                return new MoveUIBase { UD_Move = true, _val = 0.001f, addValue = 1, effectType = EaseType.EaseOutQuad };
            default:
                // LRMove starts at its reverse target, a whole number of units out, and steps one unit right
                int at = (int)MathF.Round(x / u);
                t.LocalPosition = new Vector3(at * u, 0f, 0f);
                return new MoveUIBase { LR_Move = true, _val = at + 1, addValue = at, effectType = EaseType.EaseOutQuad };
        }
    }
}
