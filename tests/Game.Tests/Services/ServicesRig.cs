using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine.Loop;
using Engine.Input;
using Engine.Scene;
using Engine.Store;
using Engine.UI;
using Game.Tests.Level;
using RaptorRails.Services;
using RaptorRails.Services.Overlays;

namespace Game.Tests.Services;

/// <summary>
/// The service host, its bridge and the advert layer built as the start-up scene builds them, on a
/// 1280x720 virtual screen with the UI event system and an in-memory store, under given settings. The
/// desktop opener is a spy. Controls are pressed through the touch path.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly MemoryStream events = new();

    public ServicesRig(ServiceSettings? settings = null, bool consent = false, bool freshStore = true)
    {
        LevelRig.ResetStatics(closeStore: freshStore);
        if (freshStore)
        {
            Prefs.OpenInMemory();
        }

        RaptorRails.Core.EventLog.Open(events, ownsStream: false);
        Settings = settings ?? Fixture;
        ServiceSettings.Current = Settings;
        LinkOpener.Allow(Settings);
        LinkOpener.Starter = info =>
        {
            Started.Add(info);
            return true;
        };
        LinkOpener.OpenWhenHeadless = true;

        Host = AdsManager.Ensure();
        Layer = admanager.instance!;
        if (consent)
        {
            Layer.GameObject.AddComponent<UmpManagerz>();
        }

        Step();
    }

    /// <summary>Settings for tests: quick loads, a known promo code and bonuses, links on one test host.</summary>
    public static ServiceSettings Fixture => new()
    {
        storePageUrl = "https://rr.test/store/{id}",
        storeSearchUrl = "https://rr.test/search?q={name}",
        moreGamesPackage = "com.rr.more",
        socialPageUrl = "https://rr.test/social",
        developerPageUrl = "https://rr.test/dev",
        shareFBUrl = "https://rr.test/fb",
        shareWhatsappUrl = "https://rr.test/wa",
        freeCoinsLikeUrl = "https://rr.test/like",
        rateBonus = 150,
        shareBonus = 75,
        promoSuccessCode = "DinoAB",
        promoCoins = 300,
        installedApps = ["com.facebook.katana"],
        interstitialSeconds = 2f,
        interstitialGapSeconds = 0f,
        rewardedSeconds = 4f,
        primaryNetwork = new NetworkSettings { LoadDelay = 0.5f },
        secondNetwork = new NetworkSettings { LoadDelay = 0.8f },
    };

    public ServiceSettings Settings { get; }

    public AdsManager Host { get; }

    public admanager Layer { get; }

    /// <summary>Every process the opener was asked to start.</summary>
    public List<ProcessStartInfo> Started { get; } = new();

    public static int Coins => Prefs.GetInt("CoinsAvalaibleInGame", 0);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(Frame);
        }
    }

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Presses and releases the shown control of that name through the touch path.</summary>
    public void Tap(string name)
    {
        GameObject obj = Shown(name) ?? throw new Xunit.Sdk.XunitException($"no control \"{name}\" on screen");
        Vector2 c = UiQuery.ScreenCenterOf(obj)!.Value;
        InputSystem.InjectTap(c);
        Step(2);
    }

    public static bool IsOnScreen(string name) => Shown(name) != null;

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

    /// <summary>The topmost control at the centre of the named object (what a finger there would press).</summary>
    public static string? TopmostAt(string name)
    {
        GameObject obj = Shown(name) ?? throw new Xunit.Sdk.XunitException($"no \"{name}\" on screen");
        return UiQuery.TopmostAt(UiQuery.ScreenCenterOf(obj)!.Value)?.Name;
    }

    /// <summary>Watches the full-screen advert on screen to its end and closes it.</summary>
    public void WatchToTheEnd()
    {
        Assert.True(AdvertScreen.IsOpen, "no advert is on screen");
        Run(Settings.rewardedSeconds + 0.1f);
        Tap(AdvertScreen.CloseName);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            RaptorRails.Core.EventLog.Flush();
            return System.Text.Encoding.UTF8.GetString(events.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public List<JsonElement> EventsOf(string type)
    {
        var list = new List<JsonElement>();
        foreach (string line in Lines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("type").GetString() == type)
            {
                list.Add(doc.RootElement.Clone());
            }
        }

        return list;
    }

    public List<string> Toasts => EventsOf("toast").Select(e => e.GetProperty("text").GetString()!).ToList();

    public List<string> Links => EventsOf("link").Select(e => e.GetProperty("url").GetString()!).ToList();

    /// <summary>The advert events as "format network outcome".</summary>
    public List<string> Adverts => EventsOf("advert")
        .Select(e => $"{e.GetProperty("format").GetString()} {e.GetProperty("network").GetString()} {e.GetProperty("outcome").GetString()}")
        .ToList();

    public void Dispose()
    {
        RaptorRails.Core.EventLog.Close();
        LinkOpener.Starter = info => throw new InvalidOperationException("no process may be started outside a spy");
        LinkOpener.OpenWhenHeadless = false;
        ServiceSettings.Current = new ServiceSettings();
        LinkOpener.Allow(ServiceSettings.Current);
        Prefs.Close();
        World.Reset();
        FrameLoop.Reset();
        InputSystem.ClearInjected();
        AdsManager.ResetForTests();
    }
}
