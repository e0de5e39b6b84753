using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.Level;

/// <summary>The count-up clock of driving time ("Time - 01 : 15"); it runs only while the level is driven.</summary>
public sealed class TimerForLevels : Behaviour
{
    /// <summary>The text written; the text component of this object unless set.</summary>
    public Text? _text;

    public float mf_TimerVal;
    public int min;
    public int sec;

    private int shownMin = int.MinValue;
    private int shownSec = int.MinValue;

    protected override void Awake() => _text ??= GetComponent<Text>();

    protected override void Update()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay)
        {
            return;
        }

        mf_TimerVal += Time.DeltaTime;
        min = (int)(mf_TimerVal / 60f);
        sec = (int)(mf_TimerVal % 60f);
        if (_text != null && (min != shownMin || sec != shownSec))
        {
            shownMin = min;
            shownSec = sec;
            _text.Content = Format(min, sec);
        }
    }

    /// <summary>"Time - mm : ss".</summary>
    public static string Format(int minutes, int seconds) =>
        string.Concat("Time - ", minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture), " : ", seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
}
