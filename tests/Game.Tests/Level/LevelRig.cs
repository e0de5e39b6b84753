using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Content.Hud;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Services;
using RaptorRails.UI;
using In = Engine.Input.Input;

namespace Game.Tests.Level;

/// <summary>
/// A small level built the way a theme scene holds one: "Level99" with its "LevelData", "TrainPos",
/// the level controller and the real HUD and popups, on a 1280x720 virtual screen with input and the
/// UI event system, over an in-memory store. Controls are pressed through the touch path.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>How long a rewarded video runs in the rig.</summary>
    public const float VideoSeconds = 2f;

    public LevelRig(int level = 99, int theme = 1, int stops = 3, int[]? times = null, int maxXp = 1000, int coins = 300, bool start = true, bool freshStore = true, Template? train = null, bool camera = false)
    {
        ResetStatics(closeStore: freshStore);
        if (freshStore)
        {
            Prefs.OpenInMemory();
        }

        RaptorRails.Core.EventLog.Open(events, ownsStream: false);

        // the services as a run has them: adverts that load quickly, so a video offer has one to show
        ServiceSettings.Current = new ServiceSettings
        {
            rewardedSeconds = VideoSeconds,
            primaryNetwork = new NetworkSettings { LoadDelay = 0.1f },
            secondNetwork = new NetworkSettings { LoadDelay = 0.1f },
        };
        AdsManager.Ensure();
        GlobalVariables.iCurrentTheme = theme;
        GlobalVariables.iCurrentLevel = level;

        Level = new GameObject(LevelEnabler.NameFor(level));
        Data = new GameObject(GamePlayManager.LevelDataName, Level.Transform).AddComponent(new LevelData
        {
            mi_Level = level,
            mi_NoOfStops = stops,
            mf_TimeInSec = times ?? [90, 60, 45],
            _iMaximumRewards = coins,
            _iMaximumXPToGainForRewards = maxXp,
        });
        new GameObject(GamePlayManager.TrainPosName, Level.Transform).Transform.Position = new Vector3(0f, 0f, 0f);
        Parts = HudBuilder.Build(Level.Transform);
        if (camera)
        {
            for (int i = 1; i <= 3; i++)
            {
                new GameObject("Pos" + i, Level.Transform).Transform.Position = new Vector3(i * 10f, 8f, 20f);
            }

            var cam = new GameObject("Main Camera") { Tag = GamePlayManager.MainCameraTag };
            cam.AddComponent<Engine.Render.Camera>();
            Camera = cam.AddComponent<RaptorRails.Cameras.CameraSmoothFollowWithRotation>();
        }

        Manager = new GameObject("GamePlayManager", Level.Transform).AddComponent(new GamePlayManager { _SoundImgs = Parts.SoundImages, _DiffTrains = train != null ? [train] : [] });
        if (start)
        {
            Step();
        }
    }

    private readonly MemoryStream events = new();

    public GameObject Level { get; }

    /// <summary>The gameplay camera, when the rig was built with one.</summary>
    public RaptorRails.Cameras.CameraSmoothFollowWithRotation? Camera { get; }

    /// <summary>The event log lines written so far.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            RaptorRails.Core.EventLog.Flush();
            return System.Text.Encoding.UTF8.GetString(events.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    /// <summary>The game-state changes logged so far, as "From>To".</summary>
    public IReadOnlyList<string> StateChanges
    {
        get
        {
            var list = new List<string>();
            foreach (string line in Events)
            {
                if (line.Contains("\"type\":\"state\"", StringComparison.Ordinal))
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(line);
                    list.Add(doc.RootElement.GetProperty("from").GetString() + ">" + doc.RootElement.GetProperty("to").GetString());
                }
            }

            return list;
        }
    }

    /// <summary>The logged events of one type.</summary>
    public List<System.Text.Json.JsonElement> EventsOf(string type)
    {
        var list = new List<System.Text.Json.JsonElement>();
        foreach (string line in Events)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("type").GetString() == type)
            {
                list.Add(doc.RootElement.Clone());
            }
        }

        return list;
    }

    public LevelData Data { get; }

    public HudParts Parts { get; }

    public GamePlayManager Manager { get; }

    public static eGAME_STATE State => GlobalVariables.mGameState;

    public static void ResetStatics(bool closeStore = true)
    {
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        InputSystem.ClearInjected();
        Screen.SetSize(1280, 720);
        TextMetrics.Current = EstimatedTextMetrics.Instance;
        FrameLoop.AddSystem(new InputSystem());
        EventSystem.Install();
        GlobalVariables.ResetForTests();
        ClickEventManager.ResetForTests();
        AdsManager.ResetForTests();
        Time.TimeScale = 1f;
        GamePlayManager.InPlayArea = false;
        GamePlayManager.goingSlow = false;
        GamePlayManager.goingSpeed = false;
        GamePlayManager.crowdSnd = false;
        if (closeStore)
        {
            Prefs.Close();
        }
    }

    /// <summary>A train with its motion component and no wheels: it stands still, so a test sets its speed.</summary>
    public static Template StandingTrain() => new("StandingTrain", () =>
    {
        var t = new GameObject("Train");
        t.AddComponent<RaptorRails.Train.Motion.TrainMovementScript>();
        return t;
    });

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(Frame);
        }
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>The opening tour ends (what the gameplay camera does after its views).</summary>
    public void EndTour()
    {
        GlobalVariables.mGameState = eGAME_STATE.InitialDelay;
        Manager.StartGamePlayAfterInitialCameraPos();
        Step();
    }

    /// <summary>Presses and releases a shown control of that name through the touch path.</summary>
    public void Tap(string name)
    {
        GameObject obj = Shown(name) ?? throw new Xunit.Sdk.XunitException($"no control \"{name}\" on screen");
        Vector2 c = UiQuery.ScreenCenterOf(obj)!.Value;
        InputSystem.InjectTap(c);
        Step(2);
    }

    /// <summary>"WatchVideo" on the offer, then the video watched to its end and closed.</summary>
    public void WatchVideo()
    {
        Tap(HudNames.WatchVideo);
        Assert.True(RaptorRails.Services.Overlays.AdvertScreen.IsOpen, "no video came up");
        Run(VideoSeconds + 0.05f);
        Tap(RaptorRails.Services.Overlays.AdvertScreen.CloseName);
    }

    /// <summary>True when a control of that name is on screen.</summary>
    public bool IsOnScreen(string name) => Shown(name) != null;

    /// <summary>The back action.</summary>
    public void Back()
    {
        InputSystem.InjectBack();
        Step(2);
    }

    /// <summary>A shown object of that name (several popups share names such as "Retry").</summary>
    public static GameObject? Shown(string name)
    {
        foreach (GameObject o in World.Current.AllObjects)
        {
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy && UiQuery.ScreenCenterOf(o) != null)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject Popup(string name) => Parts.Popups[name];

    public bool IsShown(string popup) => Popups.IsShown(Parts.Popups[popup]);

    public bool HudShown => Parts.Hud.Enabled;

    public static string TextOf(string name) => GameObject.FindIncludingInactive(name)?.GetComponent<Text>()?.Content ?? "<none>";

    /// <summary>Leaves the store open for the next level built in the same test.</summary>
    public bool KeepStore { get; set; }

    public void Dispose()
    {
        RaptorRails.Core.EventLog.Close();
        Time.TimeScale = 1f;
        if (!KeepStore)
        {
            Prefs.Close();
        }

        World.Reset();
        FrameLoop.Reset();
        InputSystem.ClearInjected();
        AdsManager.ResetForTests();
        ServiceSettings.Current = new ServiceSettings();
    }
}
