using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Audio;
using RaptorRails.UI;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// The 2-D half of the gallery, laid out on the 1280x720 reference canvas: a title, the "Sound"
/// toggle, a row with a button for each sound of the game, and the page controller that every
/// control reports to.
/// </summary>
public static class GalleryUi
{
    public static readonly Color SoundOnColor = Color.FromBytes(46, 160, 90);
    public static readonly Color MutedColor = Color.FromBytes(200, 60, 50);

    /// <summary>The sound buttons' colour: slate, unlike anything in the 3-D view.</summary>
    public static readonly Color SoundRowColor = Color.FromBytes(52, 73, 110);

    private static readonly (string Role, string Caption)[] SoundCaptions =
    {
        (SoundRoles.ButtonClick, "Click"), (SoundRoles.ButtonClick2, "Click 2"), (SoundRoles.Horn, "Horn"),
        (SoundRoles.Brake, "Brake"), (SoundRoles.Background, "Ambience"), (SoundRoles.TrainIdle, "Idle"),
        (SoundRoles.TrainCrowd, "Crowd"), (SoundRoles.TrainSlow, "Slow"), (SoundRoles.TrainSpeed, "Fast"),
        (SoundRoles.LevelFailed, "Failed"), (SoundRoles.LevelComplete, "Complete"),
    };

    public static GalleryPage Build()
    {
        SoundBank bank = SoundBank.Shared;
        SoundController.Create(bank, bank.ForestAmbience);

        Canvas canvas = UiFactory.Canvas("GalleryCanvas");
        Transform root = canvas.Transform;
        GalleryPage page = canvas.GameObject.AddComponent<GalleryPage>();

        Text title = UiFactory.Label(root, "Title", "Raptor Rails gallery", 40, Color.White, TextAnchor.UpperLeft, bold: true);
        RectTransform.Of(title.GameObject).Place(new Vector2(0f, 1f), new Vector2(32f, -24f), new Vector2(700f, 56f));
        title.Shadow = true;

        Button sound = Control(page, root, GalleryPage.SoundButton, "Sound: on", new Vector2(1f, 1f), new Vector2(-32f, -24f), new Vector2(220f, 72f), SoundOnColor, 28);
        page._soundImage = sound.GameObject.GetComponent<Image>();
        page._soundCaption = sound.Transform.Find("Text")?.GameObject.GetComponent<Text>();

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

        Control(page, root, GalleryPage.StopSoundsButton, "Stop", new Vector2(1f, 0f), new Vector2(-24f, 96f), new Vector2(120f, 52f), MutedColor, 20);
        return page;
    }

    /// <summary>A button that reports its own name to the page.</summary>
    public static Button Control(GalleryPage page, Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize)
    {
        Button b = UiFactory.Button(parent, name, caption, anchor, position, size, color, fontSize);
        b.OnClick.AddListener(() => page.OnButtonClick(name));
        return b;
    }
}
