using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.Level;

/// <summary>
/// The stretch countdown on the HUD (a component on the text that shows it). It is set, never
/// added to: at level start to the first stretch, after each intermediate station to the next
/// one, and to 30 s by the time reward. It runs only while the level is being driven, blinks in
/// its last five seconds and, once below zero, brakes the train and offers a video for more time
/// every frame until the state leaves driving.
/// </summary>
public sealed class GameTimerHandler : Behaviour
{
    /// <summary>Seconds at or below which the read-out blinks.</summary>
    public const float BlinkBelow = 5f;

    public static GameTimerHandler? Instance;

    /// <summary>Seconds left in the current stretch; may go below 0.</summary>
    public float mf_LevelCompleteTimer;

    /// <summary>The countdown runs.</summary>
    public bool isStartUpdate;

    /// <summary>The read-out is in its blinking phase.</summary>
    public bool isColorChange;

    /// <summary>Colour the next blink switch applies: 0 alert, 1 base.</summary>
    public int colorVal;

    /// <summary>Seconds between blink switches.</summary>
    public float _fColorChnageTime = 1f;

    /// <summary>Seconds since the last blink switch; starting at the interval makes the first switch immediate.</summary>
    public float _fColorChnageTimeCu = 1f;

    public Color BaseColor = Color.White;
    public Color AlertColor = new(1f, 0.2f, 0.15f, 1f);

    public int min;
    public int sec;

    /// <summary>The text written; the text component of this object unless set.</summary>
    public Text? _text;

    // the read-out is rewritten only when the shown minutes or seconds change
    private int shownMin = int.MinValue;
    private int shownSec = int.MinValue;

    protected override void Awake()
    {
        Instance = this;
        _text ??= GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        Instance ??= this;
        Write(min, sec);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Sets the countdown to <paramref name="timeToChange"/> seconds, shows it and starts it.</summary>
    public void UpdateTime(int timeToChange)
    {
        mf_LevelCompleteTimer = timeToChange;
        min = timeToChange / 60;
        sec = (int)MathF.Ceiling(timeToChange) % 60;
        Write(min, sec);
        isStartUpdate = true;
    }

    protected override void Update()
    {
        if (!isStartUpdate || GlobalVariables.mGameState != eGAME_STATE.GamePlay)
        {
            return;
        }

        float dt = Time.DeltaTime;
        mf_LevelCompleteTimer -= dt;
        if (mf_LevelCompleteTimer < 0f)
        {
            OutOfTime();
        }

        Blink(dt);
        int whole = (int)MathF.Ceiling(mf_LevelCompleteTimer);
        min = whole / 60;
        sec = whole % 60;
        Write(min, sec);
    }

    private void OutOfTime()
    {
        GamePlayManager? gm = GamePlayManager.Instance;
        if (gm == null)
        {
            return;
        }

        gm.mb_IsBreak = true;
        gm.f_DiffInSpeed = 0f;
        gm.SetThrottleSlider(0f);
        gm.EnableVideoPopupTime();
    }

    private void Blink(float dt)
    {
        if (mf_LevelCompleteTimer <= BlinkBelow)
        {
            isColorChange = true;
            _fColorChnageTimeCu += dt;
            if (_fColorChnageTimeCu >= _fColorChnageTime)
            {
                SetColor(colorVal == 0 ? AlertColor : BaseColor);
                _fColorChnageTimeCu = 0f;
                colorVal = colorVal == 0 ? 1 : 0;
            }
        }
        else if (isColorChange)
        {
            isColorChange = false;
            SetColor(BaseColor);
        }
    }

    private void SetColor(Color c)
    {
        if (_text != null)
        {
            _text.Color = c;
        }
    }

    private void Write(int minutes, int seconds)
    {
        if (_text == null || (minutes == shownMin && seconds == shownSec))
        {
            return;
        }

        shownMin = minutes;
        shownSec = seconds;
        _text.Content = Format(minutes, seconds);
    }

    // every read-out of the first hour, made once, so the running countdown makes no new text
    private static string[]? shown;

    /// <summary>"mm:ss", each at least two digits with a leading zero (a negative second count keeps its sign: 00:-03).</summary>
    public static string Format(int minutes, int seconds)
    {
        if (minutes is >= 0 and < 60 && seconds is >= 0 and < 60)
        {
            shown ??= AllReadouts();
            return shown[(minutes * 60) + seconds];
        }

        return Compose(minutes, seconds);
    }

    private static string[] AllReadouts()
    {
        var all = new string[3600];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = Compose(i / 60, i % 60);
        }

        return all;
    }

    private static string Compose(int minutes, int seconds) => string.Concat(TwoDigits(minutes), ":", TwoDigits(seconds));

    /// <summary>The read-out for a countdown of <paramref name="seconds"/>.</summary>
    public static string FormatRunning(float seconds)
    {
        int whole = (int)MathF.Ceiling(seconds);
        return Format(whole / 60, whole % 60);
    }

    private static string TwoDigits(int v) => v.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
