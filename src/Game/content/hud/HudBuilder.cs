using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Level;
using RaptorRails.Services;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Switching;
using RaptorRails.UI;
using Color = Engine.Render.Color;

namespace RaptorRails.Content.Hud;

/// <summary>What <see cref="HudBuilder.Build"/> made.</summary>
public sealed class HudParts
{
    /// <summary>
    /// The popups are built beside this canvas under the same parent, not inside it, so disabling
    /// it leaves them as they are.
    /// </summary>
    public required Canvas Hud { get; init; }
    /// <summary>
    /// Sits on the InstructionPanel object, but the hands it refers to are children of the HUD
    /// controls and are not found under that object.
    /// </summary>
    public required InstructionHandler Instructions { get; init; }
    /// <summary>
    /// Component on the TimerText object itself, holding that text in _text.
    /// </summary>
    public required GameTimerHandler Countdown { get; init; }
    /// <summary>
    /// The slider object is named Accelerometer; Build sets no value on it.
    /// </summary>
    public required Slider Throttle { get; init; }
    /// <summary>
    /// Ranges from -1 to 1 and is handed over at 0.
    /// </summary>
    public required Slider Direction { get; init; }

    /// <summary>Every popup by object name.</summary>
    public required IReadOnlyDictionary<string, GameObject> Popups { get; init; }

    /// <summary>The sound-toggle pictures for <see cref="GamePlayManager._SoundImgs"/>: [0] sound on, [1] muted.</summary>
    public required Sprite?[] SoundImages { get; init; }
}

/// <summary>
/// Builds a level's HUD canvas "GamePlayUICanvas" and its popups, each control carrying the name the
/// level controller and the scripts look for. Laid out for 1280x720 and scaled with the window.
/// Controls that belong to the level's dispatch are bound to the level controller when it starts;
/// the two video offers answer their own controls.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// As an anchor this is the middle of the parent, and offsets count from there: (0, 70) lies 70
    /// units above it.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the HUD and every popup under <paramref name="parent"/> (the level's object, or the scene root when null).</summary>
    public static HudParts Build(Transform? parent = null)
    {
        Canvas hud = UiFactory.Canvas(HudNames.Hud, HudStyle.HudOrder, parent);
        Transform h = hud.Transform;

        // ---- read-outs, top left and top centre: compact, see-through plates that keep the sky and
        // the far line readable around them (the chase view puts the horizon well below them)
        Image speedBox = ReadoutPlate(h, "SpeedPanel", new Vector2(0f, 1f), new Vector2(HudStyle.Margin, -HudStyle.Margin));
        Caption(speedBox.Transform, "SpeedLabel", "SPEED", new Vector2(0f, 1f), new Vector2(14f, -4f), new Vector2(110f, 24f), HudStyle.Tiny, TextAnchor.UpperLeft);
        Number(speedBox.Transform, HudNames.Speed, "0", new Vector2(0f, 0f), new Vector2(14f, 4f), new Vector2(120f, 56f), 44);
        Caption(speedBox.Transform, "LimitLabel", "LIMIT", new Vector2(1f, 1f), new Vector2(-14f, -4f), new Vector2(100f, 24f), HudStyle.Tiny, TextAnchor.UpperRight);
        Text limit = Number(speedBox.Transform, HudNames.SpeedLimit, "10", new Vector2(1f, 0f), new Vector2(-14f, 4f), new Vector2(100f, 56f), 36);
        limit.Alignment = TextAnchor.LowerRight;
        limit.Color = HudStyle.Warn;

        Image topBox = ReadoutPlate(h, "TimePanel", new Vector2(0.5f, 1f), new Vector2(0f, -HudStyle.Margin));
        Caption(topBox.Transform, "TimeLabel", "TIME", new Vector2(0f, 1f), new Vector2(14f, -4f), new Vector2(100f, 24f), HudStyle.Tiny, TextAnchor.UpperLeft);
        Text timerText = Number(topBox.Transform, HudNames.Countdown, "00:00", new Vector2(0f, 0f), new Vector2(12f, 4f), new Vector2(140f, 56f), 36);
        timerText.Alignment = TextAnchor.LowerLeft;
        GameTimerHandler countdown = timerText.GameObject.AddComponent(new GameTimerHandler { BaseColor = HudStyle.Text, AlertColor = HudStyle.Stop, _text = timerText });
        Caption(topBox.Transform, "XPLabel", "XP", new Vector2(1f, 1f), new Vector2(-14f, -4f), new Vector2(80f, 24f), HudStyle.Tiny, TextAnchor.UpperRight);
        Text xp = Number(topBox.Transform, HudNames.Xp, "0", new Vector2(1f, 0f), new Vector2(-14f, 4f), new Vector2(100f, 56f), 36);
        xp.Alignment = TextAnchor.LowerRight;

        // ---- buttons, top right
        const float round = 80f;
        const float step = round + 12f;
        Button pause = RoundButton(h, HudNames.Pause, "II", new Vector2(1f, 1f), new Vector2(-HudStyle.Margin, -HudStyle.Margin), round, HudStyle.Quiet);
        Button cam = RoundButton(h, HudNames.Camera, "CAM", new Vector2(1f, 1f), new Vector2(-HudStyle.Margin - step, -HudStyle.Margin), round, HudStyle.Neutral);
        Button light = RoundButton(h, HudNames.Light, "LIGHT", new Vector2(1f, 1f), new Vector2(-HudStyle.Margin - (2f * step), -HudStyle.Margin), round, HudStyle.Quiet);

        // ---- the throttle, right side; brake and horn, bottom left; the swipe slider, bottom right of
        // the middle, clear of the engine the chase view shows in the middle of the screen
        Slider throttle = UiFactory.Slider(h, HudNames.Throttle, new Vector2(1f, 0.5f), new Vector2(-60f, -70f), new Vector2(72f, 320f),
            SliderDirection.BottomToTop, HudStyle.SliderTrack, HudStyle.Go, Color.White);

        // the label sits above the knob's highest reach and below the hands of the top row, on a plate
        // of its own so any background reads
        PlatedCaption(h, "ThrottleLabel", "THROTTLE", new Vector2(1f, 0.5f), new Vector2(-24f, 162f), new Vector2(144f, 30f));

        // the brake brakes while held; the horn sounds while held and pays in a horn zone
        Button brake = RoundButton(h, HudNames.Brake, "BRAKE", new Vector2(0f, 0f), new Vector2(30f, 30f), 160f, HudStyle.Stop);
        brake.GameObject.AddComponent<TrainBreakScript>();
        Button horn = RoundButton(h, HudNames.Horn, "HORN", new Vector2(0f, 0f), new Vector2(210f, 40f), 112f, HudStyle.Warn, Color.Black);
        horn.GameObject.AddComponent<HornCheckScript>();

        Slider direction = UiFactory.Slider(h, HudNames.Direction, new Vector2(1f, 0f), new Vector2(-170f, 36f), new Vector2(360f, 56f),
            SliderDirection.LeftToRight, HudStyle.SliderTrack, HudStyle.SliderTrack, HudStyle.Neutral, -1f, 1f);
        direction.SetValueWithoutNotify(0f);
        direction.GameObject.AddComponent<TrainDirectionChangeController>();
        PlatedCaption(h, "DirectionLabel", "<  SWIPE FOR SWITCH  >", new Vector2(1f, 0f), new Vector2(-200f, 104f), new Vector2(300f, 30f));

        // ---- the floating warning: it rises inside its own band, under the read-outs and above the far line
        RectTransform band = UiFactory.Group(h, WarningBand.BandName);
        band.Place(new Vector2(0.5f, 1f), new Vector2(0f, -WarningBand.BandTop), new Vector2(900f, WarningBand.BandHeight));
        var warnObj = new GameObject(HudNames.Warning, band.Transform);
        RectTransform.Of(warnObj).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, WarningBand.TextHeight));
        Text warning = warnObj.AddComponent<Text>();
        warning.FontSize = HudStyle.Big;
        warning.Bold = true;
        warning.Alignment = TextAnchor.MiddleCenter;
        warning.Shadow = true;
        warning.RaycastTarget = false;
        warning.Content = string.Empty;
        warnObj.AddComponent<WarningBand>();

        // ---- the instruction panel and its pointing hands
        InstructionHandler instructions = BuildInstructionPanel(h, cam, throttle, brake, horn, direction, speedBox, topBox, pause);

        var popups = new Dictionary<string, GameObject>();
        Sprite?[] soundImages = [HudIcons.SpeakerOn, HudIcons.SpeakerOff];
        popups[GamePlayManager.LevelCompleteName] = BuildLevelComplete(parent);
        popups[GamePlayManager.LevelFailedName] = BuildLevelFailed(parent);
        popups[GamePlayManager.PausePopUpName] = BuildPause(parent, soundImages[0]);
        popups[GamePlayManager.ExitCanvasName] = BuildExit(parent);
        popups[GamePlayManager.RateCanvasName] = BuildRate(parent);
        popups[GamePlayManager.VideoPopupCrashName] = BuildVideoOffer(parent, GamePlayManager.VideoPopupCrashName,
            "CRASHED!", "Watch a video to go on from the last safe point.", BtnAct_AdsRelated.WatchToResume);
        popups[GamePlayManager.VideoPopupTimeName] = BuildVideoOffer(parent, GamePlayManager.VideoPopupTimeName,
            "TIME'S UP!", "Watch a video for 30 more seconds.", BtnAct_AdsRelated.WatchToResetTime);
        popups[GamePlayManager.SharePopUpName] = BuildShare(parent);

        return new HudParts
        {
            Hud = hud,
            Instructions = instructions,
            Countdown = countdown,
            Throttle = throttle,
            Direction = direction,
            Popups = popups,
            SoundImages = soundImages,
        };
    }

    // ---- the instruction panel ---------------------------------------------------------------

    private static InstructionHandler BuildInstructionPanel(Transform h, Button cam, Slider throttle, Button brake, Button horn, Slider direction, Image speedBox, Image topBox, Button pause)
    {
        // the overlay dims the screen a little but lets every touch through to the control a step explains
        Image overlay = UiFactory.Panel(h, "InsOverlay", HudStyle.Overlay);
        overlay.RaycastTarget = false;

        // each hand stands just off its control's edge and points at it (below the top row, beside the
        // throttle, above the bottom row); placed in the control's frame, it follows the control at every size
        Image hCam = HandAt("Hand_Camera", cam.Transform, new Vector2(0f, -1f), Vector2.Zero);
        Image hPause = HandAt("Hand_Pause", pause.Transform, new Vector2(0f, -1f), Vector2.Zero);
        Image hAccel = HandAt("Hand_Accel", throttle.Transform, new Vector2(-1f, 0f), Vector2.Zero);
        Image hBrake = HandAt("Hand_Brake", brake.Transform, new Vector2(0f, 1f), Vector2.Zero);
        Image hHorn = HandAt("Hand_Horn", horn.Transform, new Vector2(0f, 1f), Vector2.Zero);
        Image hDir = HandAt("Hand_Direction", direction.Transform, new Vector2(-1f, 0f), Vector2.Zero);
        Image hSpeed = HandAt("Hand_Speed", speedBox.Transform, new Vector2(0f, -1f), new Vector2(-HudStyle.ReadoutSize.X * 0.25f, 0f));
        Image hLimit = HandAt("Hand_SpeedLimit", speedBox.Transform, new Vector2(0f, -1f), new Vector2(HudStyle.ReadoutSize.X * 0.3f, 0f));
        Image hXp = HandAt("Hand_XP", topBox.Transform, new Vector2(0f, -1f), new Vector2(HudStyle.ReadoutSize.X * 0.3f, 0f));
        Image hTimer = HandAt("Hand_Timer", topBox.Transform, new Vector2(0f, -1f), new Vector2(-HudStyle.ReadoutSize.X * 0.2f, 0f));

        var panelObj = new GameObject("InstructionPanel", h);
        RectTransform.Of(panelObj).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(700f, 230f));
        Image bg = UiFactory.Panel(panelObj.Transform, "InsBG", HudStyle.PopupWindow, 22f);
        bg.Shadow = true;
        bg.RaycastTarget = false;
        Text text = UiFactory.Label(panelObj.Transform, "InstructionText", string.Empty, HudStyle.Body, HudStyle.Text);
        text.RectTransform.Span(Vector2.Zero, Vector2.One, new Vector2(28f, 80f), new Vector2(-28f, -20f));
        text.RaycastTarget = false;
        Button ok = UiFactory.Button(panelObj.Transform, HudNames.InstructionOk, "OK", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(180f, 60f), HudStyle.Go, HudStyle.ButtonText);
        Button halt = UiFactory.Button(panelObj.Transform, HudNames.Halt, "HALT", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(180f, 60f), HudStyle.Stop, HudStyle.ButtonText);

        return panelObj.AddComponent(new InstructionHandler
        {
            _insText = text,
            _insTexture = bg,
            _insOkButton = ok.GetComponent<Image>(),
            _insHaltButton = halt.GetComponent<Image>(),
            _transpTexture = overlay,
            _insHandTexture_Cam = hCam,
            _insHandTexture_Pause = hPause,
            _insHandTexture_Accel = hAccel,
            _insHandTexture_BReak = hBrake,
            _insHandTexture_Speed = hSpeed,
            _insHandTexture_SpeedLimit = hLimit,
            _insHandTexture_Direction = hDir,
            _insHandTexture_Horn = hHorn,
            _insHandTexture_XP = hXp,
            _insHandTexture_timer = hTimer,
        });
    }

    /// <summary>
    /// A pointing hand on the <paramref name="side"/> of a control (a unit direction in canvas units,
    /// y up), <paramref name="along"/> shifted along that edge, turned so its tip points back at the
    /// control. It is placed in the control's own frame, so it follows the control at every window size.
    /// </summary>
    private static Image HandAt(string name, Transform control, Vector2 side, Vector2 along)
    {
        Vector2 size = RectTransform.Of(control.GameObject).SizeDelta;
        float reach = (MathF.Abs(side.X) * size.X * 0.5f) + (MathF.Abs(side.Y) * size.Y * 0.5f) + (HandSize * 0.5f) + 6f;
        Image hand = UiFactory.Image(control, name, Centre, (side * reach) + along, new Vector2(HandSize, HandSize), Color.White, HudIcons.Hand);
        hand.RaycastTarget = false;
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, HandTurn(side));
        return hand;
    }

    private const float HandSize = 64f;

    /// <summary>The turn (radians, counter-clockwise) that makes the hand, drawn pointing up, point from <paramref name="side"/> back at its control.</summary>
    internal static float HandTurn(Vector2 side) => MathF.Atan2(side.X, -side.Y);

    // ---- popups ------------------------------------------------------------------------------

    private static GameObject BuildLevelComplete(Transform? parent)
    {
        Transform w = Popup(parent, GamePlayManager.LevelCompleteName, "LEVEL COMPLETE", new Vector2(760f, 560f), HudStyle.Go, out GameObject root);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 130f;
            Image slot = UiFactory.Image(w, "StarSlot" + (i + 1), new Vector2(0.5f, 1f), new Vector2(x, -100f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.18f), HudIcons.Star);
            slot.RaycastTarget = false;
            Image star = UiFactory.Image(w, i == 0 ? HudNames.Star1 : i == 1 ? HudNames.Star2 : HudNames.Star3, new Vector2(0.5f, 1f), new Vector2(x, -100f), new Vector2(110f, 110f), HudStyle.StarOn, HudIcons.Star);
            star.RaycastTarget = false;
            Caption(w, i == 0 ? HudNames.StarXp1 : i == 1 ? HudNames.StarXp2 : HudNames.StarXp3, string.Empty, new Vector2(0.5f, 1f), new Vector2(x, -215f), new Vector2(120f, 28f), HudStyle.Small, TextAnchor.MiddleCenter);
        }

        Caption(w, "XPEarnedLabel", "XP EARNED", new Vector2(0.5f, 0.5f), new Vector2(-150f, -10f), new Vector2(260f, 36f), HudStyle.Body, TextAnchor.MiddleCenter);
        Number(w, HudNames.XpEarned, string.Empty, new Vector2(0.5f, 0.5f), new Vector2(-150f, -60f), new Vector2(260f, 60f), HudStyle.Big).Alignment = TextAnchor.MiddleCenter;
        Caption(w, "RewardLabel", "COINS", new Vector2(0.5f, 0.5f), new Vector2(150f, -10f), new Vector2(260f, 36f), HudStyle.Body, TextAnchor.MiddleCenter);
        Text coins = Number(w, HudNames.RewardEarned, string.Empty, new Vector2(0.5f, 0.5f), new Vector2(150f, -60f), new Vector2(260f, 60f), HudStyle.Big);
        coins.Alignment = TextAnchor.MiddleCenter;
        coins.Color = HudStyle.StarOn;

        Row(w, -150f, (HudNames.NextLevel, "NEXT", HudStyle.Go), (HudNames.Retry, "RETRY", HudStyle.Neutral), (HudNames.Home, "HOME", HudStyle.Quiet));
        Row(w, -228f, (HudNames.MoreGames, "MORE GAMES", HudStyle.Quiet), (HudNames.Share, "SHARE", HudStyle.Neutral));
        return root;
    }

    private static GameObject BuildLevelFailed(Transform? parent)
    {
        Transform w = Popup(parent, GamePlayManager.LevelFailedName, "LEVEL FAILED", new Vector2(700f, 440f), HudStyle.Stop, out GameObject root);
        Caption(w, "XPLabel", "XP EARNED", new Vector2(0.5f, 0.5f), new Vector2(-140f, 60f), new Vector2(240f, 36f), HudStyle.Body, TextAnchor.MiddleCenter);
        Number(w, HudNames.FailedXp, "0", new Vector2(0.5f, 0.5f), new Vector2(-140f, 10f), new Vector2(240f, 60f), HudStyle.Big).Alignment = TextAnchor.MiddleCenter;
        Caption(w, "CoinsLabel", "TOTAL COINS", new Vector2(0.5f, 0.5f), new Vector2(140f, 60f), new Vector2(240f, 36f), HudStyle.Body, TextAnchor.MiddleCenter);
        Text coins = Number(w, HudNames.FailedCoins, "0", new Vector2(0.5f, 0.5f), new Vector2(140f, 10f), new Vector2(240f, 60f), HudStyle.Big);
        coins.Alignment = TextAnchor.MiddleCenter;
        coins.Color = HudStyle.StarOn;
        Row(w, -140f, (HudNames.Retry, "RETRY", HudStyle.Go), (HudNames.Home, "HOME", HudStyle.Quiet), (HudNames.MoreGames, "MORE GAMES", HudStyle.Quiet));
        return root;
    }

    private static GameObject BuildPause(Transform? parent, Sprite? soundOn)
    {
        Transform w = Popup(parent, GamePlayManager.PausePopUpName, "PAUSED", new Vector2(640f, 560f), HudStyle.Neutral, out GameObject root);
        UiFactory.Button(w, HudNames.Resume, "RESUME", Centre, new Vector2(0f, 70f), new Vector2(320f, 72f), HudStyle.Go, HudStyle.ButtonText);
        Row(w, -30f, (HudNames.Retry, "RETRY", HudStyle.Neutral), (HudNames.Home, "HOME", HudStyle.Quiet));

        // the sound toggle: a picture button named "Sound" on a round plate
        Image plate = UiFactory.Image(w, "SoundPlate", new Vector2(0.5f, 0.5f), new Vector2(-90f, -135f), new Vector2(84f, 84f), HudStyle.Neutral);
        plate.CornerRadius = 42f;
        plate.Shadow = true;
        plate.RaycastTarget = false;
        Image sound = UiFactory.Image(w, HudNames.Sound, new Vector2(0.5f, 0.5f), new Vector2(-90f, -135f), new Vector2(64f, 64f), Color.White, soundOn);
        sound.GameObject.AddComponent<Button>().TargetGraphic = sound;
        UiFactory.Button(w, HudNames.MoreGames, "MORE GAMES", Centre, new Vector2(80f, -135f), new Vector2(220f, 64f), HudStyle.Quiet, HudStyle.Small);

        // the photo mode: a free look round the train, saved with F12
        UiFactory.Button(w, HudNames.Photo, "PHOTO", Centre, new Vector2(0f, -218f), new Vector2(220f, 56f), HudStyle.Neutral, HudStyle.Small);
        Caption(w, "PhotoHint", "drag to look round, wheel to zoom, F12 saves, Esc comes back", Centre, new Vector2(0f, -262f), new Vector2(600f, 26f), HudStyle.Small, TextAnchor.MiddleCenter);
        return root;
    }

    private static GameObject BuildExit(Transform? parent)
    {
        Transform w = Popup(parent, GamePlayManager.ExitCanvasName, "LEAVE THE LEVEL?", new Vector2(620f, 330f), HudStyle.Warn, out GameObject root);
        Caption(w, "ExitText", "Your progress on this level will be lost.", Centre, new Vector2(0f, 20f), new Vector2(560f, 40f), HudStyle.Body, TextAnchor.MiddleCenter);
        Row(w, -80f, (HudNames.PlayOn, "PLAY ON", HudStyle.Go), (HudNames.Exit, "EXIT", HudStyle.Stop));
        return root;
    }

    private static GameObject BuildRate(Transform? parent)
    {
        Transform w = Popup(parent, GamePlayManager.RateCanvasName, "ENJOYING THE RIDE?", new Vector2(660f, 330f), HudStyle.Neutral, out GameObject root);
        Caption(w, "RateText", "Rate Raptor Rails in the store.", Centre, new Vector2(0f, 20f), new Vector2(600f, 40f), HudStyle.Body, TextAnchor.MiddleCenter);
        Row(w, -80f, (HudNames.Rate, "RATE", HudStyle.Go), (HudNames.Later, "LATER", HudStyle.Quiet), (HudNames.Cancel, "NO", HudStyle.Stop));
        return root;
    }

    private static GameObject BuildShare(Transform? parent)
    {
        Transform w = Popup(parent, GamePlayManager.SharePopUpName, "SHARE", new Vector2(620f, 330f), HudStyle.Neutral, out GameObject root);
        Caption(w, "ShareText", "Tell your friends about your run.", Centre, new Vector2(0f, 20f), new Vector2(560f, 40f), HudStyle.Body, TextAnchor.MiddleCenter);
        Row(w, -80f, (HudNames.Share, "SHARE", HudStyle.Go), (HudNames.Cancel, "CANCEL", HudStyle.Quiet));
        return root;
    }

    /// <summary>
    /// Lays out either video offer. The name becomes the root object's name and has to match the
    /// key the caller files it under; rewardKind goes unchanged to the VideoOfferPage on the root.
    /// </summary>
    private static GameObject BuildVideoOffer(Transform? parent, string name, string title, string body, int rewardKind)
    {
        Transform w = Popup(parent, name, title, new Vector2(660f, 360f), HudStyle.Warn, out GameObject root);
        Caption(w, "OfferText", body, Centre, new Vector2(0f, 30f), new Vector2(600f, 70f), HudStyle.Body, TextAnchor.MiddleCenter);
        // The button names come from VideoOfferPage's own constants, because that page answers
        // them; a literal typed here could drift away from it.
        Row(w, -90f, (VideoOfferPage.WatchName, "WATCH VIDEO", HudStyle.Go), (VideoOfferPage.CloseName, "NO THANKS", HudStyle.Quiet));
        VideoOfferPage page = root.AddComponent(new VideoOfferPage { RewardKind = rewardKind });
        // Has to come after Row, because the buttons must exist under root before they can be
        // bound to the page.
        ClickEventManager.BindAll(root, page);
        return root;
    }

    /// <summary>
    /// A popup: its own canvas and motion group on the root, a full-screen backdrop that keeps touches
    /// off the HUD, and under "Window" the panel with its title. Returns the panel to fill.
    /// </summary>
    private static Transform Popup(Transform? parent, string name, string title, Vector2 size, Color accent, out GameObject root)
    {
        Canvas canvas = UiFactory.Canvas(name, HudStyle.PopupOrder, parent);
        root = canvas.GameObject;
        // The visible pieces go under this group and not straight onto the root, so it can be
        // switched off while the root and its components stay active.
        RectTransform window = UiFactory.Group(root.Transform, Popups.WindowName);
        Image backdrop = UiFactory.Panel(window.Transform, "Backdrop", HudStyle.Backdrop);
        backdrop.RaycastTarget = true;

        // A sibling of the backdrop, so the pop motion added below moves the panel alone and the
        // backdrop keeps covering the screen.
        Image panel = UiFactory.Image(window.Transform, "Panel", Centre, Vector2.Zero, size, HudStyle.PopupWindow);
        panel.CornerRadius = 26f;
        panel.Shadow = true;
        // Covers the panel's full width and its top 74 units, with the panel's corner radius so
        // that the upper corners match. Content has to start below it, as the star row does at
        // -100.
        Image band = UiFactory.Image(panel.Transform, "TitleBand", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, 74f), accent);
        band.CornerRadius = 26f;
        band.RaycastTarget = false;
        Text t = UiFactory.Label(band.Transform, "Title", title, HudStyle.Title, Color.White, TextAnchor.MiddleCenter, true);
        t.RaycastTarget = false;
        t.Shadow = true;

        // the panel pops in when the popup is played in; a small pop, so a control pressed in the
        // popup's first frames is still under the finger when the press is released
        panel.GameObject.AddComponent(new MoveUIBase { popup = true, _val = 0.9f, time = 0.2f, effectType = Engine.Tween.EaseType.EaseOutBack });
        // Attached once the panel has its MoveUIBase, so that motion is already there for the
        // group to gather.
        root.AddComponent<ButtonAnims>();
        // hidden until shown; the level controller switches the window off when it first hides the popup,
        // after the group has gathered its motions
        canvas.Enabled = false;
        // Callers fill the panel and not the window, so that what they add moves with the pop.
        return panel.Transform;
    }

    /// <summary>A row of equal buttons centred at height <paramref name="y"/> of the panel.</summary>
    private static void Row(Transform panel, float y, params (string Name, string Caption, Color Colour)[] buttons)
    {
        // Buttons do not shrink to fit: four would need 4 * 200 + 3 * 22 = 866 units, more than
        // the widest panel here at 760.
        const float width = 200f;
        const float gap = 22f;
        // There is one gap fewer than buttons: three give 600 + 44 = 644, two give 400 + 22 = 422.
        // With no buttons the result is -22, but the loop does not run and the value goes unused.
        float total = (buttons.Length * width) + ((buttons.Length - 1) * gap);
        for (int i = 0; i < buttons.Length; i++)
        {
            // Goes from the row's left edge half a button inward to the first middle, then on in
            // steps of 222. Three buttons land at -222, 0 and 222, two at -111 and 111.
            float x = -total / 2f + (width / 2f) + (i * (width + gap));
            // Tests the colour value itself, so a button given Warn gets black text, which reads
            // better on bright yellow than white.
            Color textColour = buttons[i].Colour == HudStyle.Warn ? Color.Black : Color.White;
            UiFactory.Button(panel, buttons[i].Name, buttons[i].Caption, Centre, new Vector2(x, y), new Vector2(width, 64f), buttons[i].Colour, HudStyle.ButtonText, textColour);
        }
    }

    // ---- small pieces ------------------------------------------------------------------------

    private static Button RoundButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, float size, Color colour, Color? textColour = null)
    {
        // The caption grows with the button, with Small as the floor: 96 gives 21.12, cut to 21,
        // and 170 gives 37. Below about 91 units the floor of 20 takes over.
        Button b = UiFactory.Button(parent, name, caption, anchor, position, new Vector2(size, size), colour, (int)MathF.Max(HudStyle.Small, size * 0.22f), textColour);
        if (b.GetComponent<Image>() is { } img)
        {
            // Half the side makes a circle, 48 for a 96 unit button. A button without an Image
            // keeps its shape and is still returned.
            img.CornerRadius = size * 0.5f;
        }

        return b;
    }

    /// <summary>A read-out's plate: compact, rounded and see-through, no shadow (one blended quad).</summary>
    private static Image ReadoutPlate(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        Image plate = UiFactory.Image(parent, name, anchor, position, HudStyle.ReadoutSize, HudStyle.Panel);
        plate.CornerRadius = 14f;
        plate.RaycastTarget = false;
        return plate;
    }

    /// <summary>A caption on its own dark plate, so it reads on sky, grass or the train alike.</summary>
    private static Text PlatedCaption(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image plate = UiFactory.Image(parent, name + "Plate", anchor, position, size, HudStyle.LabelPlate);
        plate.CornerRadius = size.Y * 0.5f;
        plate.RaycastTarget = false;
        Text t = Caption(plate.Transform, name, content, Centre, Vector2.Zero, size, HudStyle.Tiny, TextAnchor.MiddleCenter);
        t.Color = HudStyle.Text;
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// Base for plain labels and for Number. It fixes the dim colour and lets touches through, so a
    /// label over a control does not take its press.
    /// </summary>
    private static Text Caption(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, TextAnchor align)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Place(anchor, position, size);
        Text t = obj.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = HudStyle.Dim;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Takes Caption's text and overrides its look. Callers that need another alignment or colour
    /// set it on the returned text, as the limit and coin figures do.
    /// </summary>
    private static Text Number(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        Text t = Caption(parent, name, content, anchor, position, size, fontSize, TextAnchor.LowerLeft);
        t.Color = HudStyle.Text;
        t.Bold = true;
        t.Shadow = true;
        return t;
    }
}
