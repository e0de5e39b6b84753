using Engine.Core;
using RaptorRails.Services.Overlays;

namespace RaptorRails.Services;

/// <summary>
/// A desktop stand-in for an advert network's SDK: loads answer after the configured delay (counted
/// in the game's unscaled time, so a run is the same run for a seed), fill or fail by the configured
/// fill rate, and a show fails by the configured failure rate. Full-screen adverts are drawn by
/// <see cref="AdvertScreen"/>. Like a real SDK it answers on a thread of its own: the game's thread
/// waits for the answer to be handed over, so the advert layer must bring it back to the game's thread.
/// </summary>
public sealed class StandInNetwork : IAdNetwork
{
    private readonly NetworkSettings settings;
    private readonly Slot[] slots = [new(), new(), new()];
    private readonly float interstitialSeconds;
    private readonly float rewardedSeconds;
    private IAdNetworkListener? listener;
    private double initDueAt = -1;
    private double now;

    public StandInNetwork(string name, NetworkSettings settings, bool reportsRewardSeparately, float interstitialSeconds, float rewardedSeconds)
    {
        Name = name;
        this.settings = settings;
        ReportsRewardSeparately = reportsRewardSeparately;
        this.interstitialSeconds = interstitialSeconds;
        this.rewardedSeconds = rewardedSeconds;
    }

    public string Name { get; }

    public bool IsInitialized { get; private set; }

    public bool ReportsRewardSeparately { get; }

    /// <summary>Answers raised off the game's thread so far (tests look at it).</summary>
    public int AnswersOffThread { get; private set; }

    public void Initialize(string appId, bool testMode, IAdNetworkListener listener)
    {
        this.listener = listener;
        if (IsInitialized || initDueAt >= 0)
        {
            return;
        }

        Log.Info($"adverts: {Name} network starting{(testMode ? " in test mode" : "")}");
        initDueAt = now + Math.Min(0.5, settings.LoadDelay);
    }

    public void Load(AdFormat format, string unitId)
    {
        Slot s = slots[(int)format];
        s.Loaded = false;
        s.DueAt = now + settings.LoadDelay;
        s.Unit = unitId;
    }

    public bool IsLoaded(AdFormat format) => slots[(int)format].Loaded;

    public bool IsLoading(AdFormat format) => slots[(int)format].DueAt >= 0;

    public void Destroy(AdFormat format)
    {
        Slot s = slots[(int)format];
        s.Loaded = false;
        s.DueAt = -1;
    }

    public void Show(AdFormat format)
    {
        Slot s = slots[(int)format];
        if (!s.Loaded || format == AdFormat.Banner)
        {
            Answer(l => l.OnShowFailed(this, format, "no advert is loaded"));
            return;
        }

        s.Loaded = false;
        if (Draw(settings.FailureRate))
        {
            Answer(l => l.OnShowFailed(this, format, "the advert could not be shown"));
            return;
        }

        bool rewarded = format == AdFormat.Rewarded;
        AdvertScreen.Open(Name, rewarded, rewarded ? rewardedSeconds : interstitialSeconds, completed =>
        {
            if (completed && rewarded && ReportsRewardSeparately)
            {
                Answer(l => l.OnRewardEarned(this));
            }

            Answer(l => l.OnClosed(this, format, completed));
        });
    }

    public void Step(double now)
    {
        this.now = now;
        if (initDueAt >= 0 && now >= initDueAt)
        {
            initDueAt = -1;
            IsInitialized = true;
            Answer(l => l.OnInitialized(this));
        }

        for (int i = 0; i < slots.Length; i++)
        {
            Slot s = slots[i];
            if (s.DueAt >= 0 && now >= s.DueAt)
            {
                FinishLoad(s, (AdFormat)i);
            }
        }
    }

    /// <summary>
    /// A load that has come due fills or fails. Kept out of <see cref="Step"/>: the answer's closure
    /// would otherwise be made for every slot on every frame, loading or not.
    /// </summary>
    private void FinishLoad(Slot s, AdFormat format)
    {
        s.DueAt = -1;
        if (!IsInitialized)
        {
            Answer(l => l.OnLoadFailed(this, format, "the network is not started"));
        }
        else if (!Draw(1f - settings.FillRate))
        {
            s.Loaded = true;
            Answer(l => l.OnLoaded(this, format));
        }
        else
        {
            Answer(l => l.OnLoadFailed(this, format, "no fill"));
        }
    }

    /// <summary>True with the given chance; 0 and 1 draw nothing from the seeded source.</summary>
    private static bool Draw(float chance) => chance > 0f && (chance >= 1f || Rng.Value < chance);

    /// <summary>Gives an answer on the network's own thread, as an SDK does, and waits until it has been given.</summary>
    private void Answer(Action<IAdNetworkListener> call)
    {
        IAdNetworkListener? l = listener;
        if (l == null)
        {
            return;
        }

        SdkThread.Run(() =>
        {
            if (!MainThread.IsCurrent)
            {
                AnswersOffThread++;
            }

            call(l);
        });
    }

    private sealed class Slot
    {
        public bool Loaded;
        public double DueAt = -1;
        public string Unit = "";
    }

    /// <summary>The thread the stand-in networks answer on (one for the run, in the background).</summary>
    private static class SdkThread
    {
        private static readonly System.Collections.Concurrent.BlockingCollection<(Action Work, ManualResetEventSlim Done)> Work = new();
        private static readonly Thread Worker = Start();

        public static void Run(Action work)
        {
            _ = Worker;
            // not disposed: the worker may still be inside Set when this thread wakes
            var done = new ManualResetEventSlim(false);
            Work.Add((work, done));
            done.Wait();
        }

        private static Thread Start()
        {
            var t = new Thread(Loop) { IsBackground = true, Name = "advert networks" };
            t.Start();
            return t;
        }

        private static void Loop()
        {
            foreach ((Action work, ManualResetEventSlim done) in Work.GetConsumingEnumerable())
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    Log.Error($"adverts: a network's answer failed: {e}");
                }
                finally
                {
                    done.Set();
                }
            }
        }
    }
}
