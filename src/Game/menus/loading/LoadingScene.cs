/*
 * Builds the loading page's object tree in code and wires it to the LoadingPage component that
 * runs it. Build lays down the scenery, then the texts and the fact card, then the figures and the
 * indicator, and finally hands the page the objects it has to drive. From there LoadingPage writes
 * the percentage and the fact, shakes the dinosaur and moves the train towards the end marker.
 * Hills and Track only add still images under the transform they are given.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Audio;
using RaptorRails.Core;
using RaptorRails.UI;
using RaptorRails.UI.Helpers;
using RaptorRails.UI.Localization;

namespace RaptorRails.Menus.Loading;

/// <summary>
/// "LoadingScene": one full-screen canvas on the 1280x720 reference. A dusk sky over a hillside, the
/// title, the percentage ("LoadingText"), a fact card ("Fact_text"), a line along the bottom on which
/// the train figure ("Train") creeps towards its end point ("Offsetpos"), the trembling dinosaur
/// ("Dino") beside the line, and the turning loading indicator in the corner.
/// </summary>
public static class LoadingScene
{
    /// <summary>
    /// Must match the language table, which needs an entry for each key from "Fact1" to "Fact24";
    /// raising the count calls for new texts too.
    /// </summary>
    public const int FactCount = 24;

    public static readonly Color Sky = Color.FromBytes(32, 58, 78);
    public static readonly Color SkyLow = Color.FromBytes(196, 112, 64);
    public static readonly Color Hill = Color.FromBytes(30, 70, 44);
    public static readonly Color HillFar = Color.FromBytes(46, 88, 70);
    public static readonly Color Ground = Color.FromBytes(58, 44, 32);
    public static readonly Color Rail = Color.FromBytes(190, 196, 204);
    public static readonly Color Sleeper = Color.FromBytes(96, 70, 46);
    public static readonly Color Accent = Color.FromBytes(255, 196, 40);
    /// <summary>
    /// The alpha of 0.72 lets the hills and sky show through the card.
    /// </summary>
    public static readonly Color CardColor = new(0.05f, 0.07f, 0.09f, 0.72f);

    /// <summary>Height of the line's rails above the bottom edge, in canvas units.</summary>
    public const float RailY = 96f;

    /// <summary>
    /// Siblings are drawn in the order they are created, so the sky has to come first and the
    /// sleepers before the rails; moving a block changes what covers what.
    /// </summary>
    public static void Build()
    {
        SoundBank bank = SoundBank.Shared;
        SoundController.Create(bank, null);

        Canvas canvas = UiFactory.Canvas("LoadingCanvas");
        Transform root = canvas.Transform;
        // The component is added before its fields are filled. Its Awake only resets the time
        // scale, but its Start reads LoadingText, Dino and FactKeys, so the assignments at the end
        // of this method must be made before Start runs.
        var page = canvas.GameObject.AddComponent<LoadingPage>();

        // the sky: dark above, the glow of the evening along the hills
        UiFactory.Panel(root, "Sky", Sky).RaycastTarget = false;
        // the evening glow: bands that fade out upwards
        (float Y, float H, float A)[] glows = [(250f, 150f, 0.42f), (330f, 110f, 0.26f), (400f, 90f, 0.12f)];
        for (int i = 0; i < glows.Length; i++)
        {
            Image glow = UiFactory.Image(root, "Glow" + i, new Vector2(0.5f, 0f), new Vector2(0f, glows[i].Y), new Vector2(1500f, glows[i].H), SkyLow);
            // The fade is set per band because SkyLow itself is opaque; the bands overlap, which
            // softens the steps between 0.42, 0.26 and 0.12.
            glow.Alpha = glows[i].A;
            glow.RaycastTarget = false;
        }
        Hills(root);
        Image ground = UiFactory.Image(root, "Ground", new Vector2(0.5f, 0f), new Vector2(0f, -2f), new Vector2(1400f, 130f), Ground);
        ground.RaycastTarget = false;
        Track(root);

        // the title and the percentage
        Text title = Label(root, "Title", "Loading_Title", 54, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 70f));
        title.Shadow = true;
        Image bar = UiFactory.Image(root, "TitleRule", new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(220f, 6f), Accent);
        bar.CornerRadius = 3f;
        // Made without a language key, since the page overwrites this text as the load advances.
        Text percent = UiFactory.Label(root, "LoadingText", "0%", 96, Color.White, TextAnchor.MiddleCenter, true);
        percent.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(500f, 120f));
        percent.Shadow = true;

        // the fact card
        Image card = UiFactory.Image(root, "FactCard", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(920f, 160f), CardColor);
        card.CornerRadius = 24f;
        card.Shadow = true;
        Label(card.Transform, "FactHeader", "Loading_DidYouKnow", 24, Accent, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(860f, 34f));
        Text fact = UiFactory.Label(card.Transform, "Fact_text", string.Empty, 28, Color.White, TextAnchor.MiddleCenter);
        fact.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(860f, 92f));

        // the figures
        Transform figures = UiFactory.Group(root, "Figures").Transform;
        // An empty marker with no image. It shares the train's parent and height, so the train's
        // path to it is level.
        GameObject end = new("Offsetpos", figures);
        RectTransform.Of(end).Place(new Vector2(0.5f, 0f), new Vector2(300f, RailY + 6f), new Vector2(10f, 10f));
        // On the 1280-wide reference the left edge is at -640, so the coach, from -785 to -635,
        // starts almost wholly out of view. Each frame the page covers the fraction p of the
        // distance left: at a steady p of 0.5 the train goes from -560 to -130, then to 85,
        // slowing as it nears 300.
        GameObject train = LoadingFigures.Train(figures, new Vector2(-560f, RailY + 6f));
        // The train's buffer beam ends near 300 + 103 = 403 and the dinosaur's head begins near
        // 425, so the train stops just short of it. Check both when moving either figure or the
        // marker.
        GameObject dino = LoadingFigures.Dino(figures, new Vector2(560f, RailY + 30f));

        // the indicator
        var corner = new GameObject("Indicator", root);
        RectTransform.Of(corner).Place(new Vector2(1f, 0f), new Vector2(-30f, 22f), new Vector2(60f, 60f));
        Image spinner = UiFactory.Image(corner.Transform, "LoadRotater", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), Accent);
        spinner.CornerRadius = 12f;
        spinner.RaycastTarget = false;
        // A child of the spinner, so it turns along with it.
        Image notch = UiFactory.Image(spinner.Transform, "Notch", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f), Sky);
        notch.CornerRadius = 4f;
        Text dots = UiFactory.Label(root, "LoadingDots", "Loading.", 24, Color.White, TextAnchor.MiddleLeft, true);
        dots.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-100f, 32f), new Vector2(190f, 40f));
        // Lets a text wider than the 190-unit box run on instead of wrapping to a second line.
        dots.HorizontalOverflow = HorizontalWrapMode.Overflow;
        spinner.GameObject.AddComponent(new loadRotater { loadingTxt = dots, bg = card.GameObject });

        var keys = new string[FactCount];
        for (int i = 0; i < FactCount; i++)
        {
            // Keys count from 1 while the array counts from 0. Only keys are passed on; the page's
            // Start looks up the texts, because its Facts array is still empty and so differs in
            // length.
            keys[i] = "Fact" + (i + 1);
        }

        page.LoadingText = percent;
        page.Fact_text = fact;
        page.FactKeys = keys;
        page.Train = train;
        page.Offsetpos = end;
        page.Dino = dino;
        // The zero Z keeps the tremble in the plane of the canvas.
        page.DinoShake = new Vector3(3f, 3f, 0f);
    }

    /// <summary>
    /// Makes a label for a fixed, translated text. The text is looked up once here, and the key
    /// goes to a UITextObserver along with the label, so the label stays tied to its key and not
    /// just to the current wording.
    /// </summary>
    private static Text Label(Transform parent, string name, string key, int size, Color color, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        Text t = UiFactory.Label(parent, name, LanguageHandler.GetCurrentLanguageText(key), size, color, TextAnchor.MiddleCenter, true);
        t.RectTransform.Place(anchor, pos, box);
        t.GameObject.AddComponent(new UITextObserver { key = key, textHolder = t });
        return t;
    }

    /// <summary>
    /// The three far hills are listed before the three near ones so that the near ones cover them.
    /// </summary>
    internal static void Hills(Transform root)
    {
        (float X, float Y, float W, float H, Color C)[] hills =
        [
            (-460f, 40f, 620f, 340f, HillFar), (180f, 30f, 760f, 300f, HillFar), (640f, 60f, 520f, 360f, HillFar),
            (-620f, 0f, 560f, 250f, Hill), (-60f, -10f, 640f, 230f, Hill), (520f, 0f, 600f, 250f, Hill),
        ];
        for (int i = 0; i < hills.Length; i++)
        {
            var h = hills[i];
            Image img = UiFactory.Image(root, "Hill" + i, new Vector2(0.5f, 0f), new Vector2(h.X, h.Y), new Vector2(h.W, h.H), h.C);
            // Half the height rounds the ends fully: a hill 340 high gets a radius of 170.
            img.CornerRadius = h.H * 0.5f;
            img.RaycastTarget = false;
        }
    }

    internal static void Track(Transform root)
    {
        // Sleepers stand 40 units apart from the left edge; the last is at 33 × 40 - 8 = 1312,
        // past the 1280 reference width. A wider canvas would need more of them.
        for (int i = 0; i < 34; i++)
        {
            Image s = UiFactory.Image(root, "Sleeper" + i, new Vector2(0f, 0f), new Vector2((i * 40f) - 8f, RailY - 10f), new Vector2(14f, 30f), Sleeper);
            s.RaycastTarget = false;
        }

        // The rails lie at 92 and 106, and the train's root at 102 falls between them; all three
        // derive from RailY and so move together.
        foreach (float y in new[] { RailY - 4f, RailY + 10f })
        {
            Image r = UiFactory.Image(root, "Rail", new Vector2(0f, 0f), new Vector2(-20f, y), new Vector2(1400f, 5f), Rail);
            r.RaycastTarget = false;
        }
    }
}
