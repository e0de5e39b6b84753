/*
 * Drives a train on a bench and compares what its level hears, line by line, with what the track
 * should cause. Each test puts trigger volumes or obstacles on the track through the bench, sets a
 * speed or the fake level's controls, and runs the simulation. The fake level turns each call it
 * gets into one text line in Heard, so order, arguments and repeats can be checked as plain
 * strings. It also holds the throttle, brake and stop answer that the tests change in mid-run. The
 * last test runs no train and scans the source folder instead.
 */
using System.Runtime.CompilerServices;
using Engine.Physics;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Train;

namespace Game.Tests.Train;

/// <summary>
/// The train reaches its level only through what it was handed: a stand-in level that records what
/// it hears gets every report, its throttle and brake drive the train, and the train's folders hold
/// no way round them.
/// </summary>
[Collection("World")]
public sealed class TrainLinksTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's bench or
    /// report list.
    /// </summary>
    private readonly TrainBench b = new();
    private readonly FakeLevel level = new();

    /// <summary>
    /// The same object is passed twice because FakeLevel plays both parts, the controls the train
    /// reads and the reports it sends.
    /// </summary>
    public TrainLinksTests() => b.Train.Connect(level, level);

    public void Dispose() => b.Dispose();

    [Fact]
    public void A_new_train_takes_the_limit_in_force_and_reports_the_signs_and_zones_it_meets()
    {
        // Connecting hands the limit over at once: the 80 set here is in the train's limiter and
        // has been reported before any simulation step runs.
        var other = new FakeLevel { SpeedLimit = 80 };
        b.Train.Connect(other, other);
        Assert.Equal(80, b.Train.m_iSpeedLimiterValue);
        Assert.Equal(["limit 80"], other.Heard);

        b.Train.Connect(level, level);
        // Connecting makes a report of its own, as the 80 above shows, so the list is emptied
        // before the run whose lines are compared.
        level.Heard.Clear();
        var dino = new GameObject("Dino");
        // The positions rise from 110 to 262 in the order of the expected lines, so the sequence
        // heard follows from the train's travel and not from the order of creation.
        b.Record(eTRIGGER_STATE.SpeedLimiter, 110f, 112f, limit: 50);
        b.Record(eTRIGGER_STATE.Horn, 120f, 130f).Dino = dino;
        b.Record(eTRIGGER_STATE.DirectionChangeEnable, 170f, 172f).mDirection = eDIRECTION_TO_CHANGE.Left;
        // Passing this volume is expected to close the window opened at 170, which the level hears
        // as a direction of None.
        b.Record(eTRIGGER_STATE.DirectionChangeDisable, 200f, 202f);
        b.Record(eTRIGGER_STATE.RightTrainStationTrigger, 230f, 232f);
        b.Record(eTRIGGER_STATE.TrainSignalAlertExit, 260f, 262f);
        b.Consist.Speed = 20f;
        b.RunUntil(() => level.Heard.Contains("signal passed"), 15f);
        // Lines starting with "stop" are filtered out, and the first seven others must match
        // exactly. The one horn volume accounts for two of them, entry and exit. A stray report
        // among those seven would shift the list and fail the test.
        Assert.Equal(["limit 50", "horn in Dino", "horn out", "switch Left", "switch None", "platform right", "signal passed"], level.Heard.Where(h => !h.StartsWith("stop", StringComparison.Ordinal)).Take(7));
    }

    [Fact]
    public void The_throttle_and_the_brake_the_train_reads_are_the_levels()
    {
        // The value is set after the constructor has connected the train, so the speed can rise
        // only if the controls are read while running and not copied when connecting.
        level.Throttle = 1f;
        b.Run(8f);
        Assert.True(b.Train.m_fTrainSpeed > 5f, "the level's throttle did not drive the train");

        // Throttle stays at 1 here, so the brake has to win against full throttle to bring the
        // speed below 1.
        level.Brake = true;
        b.Run(8f);
        Assert.True(b.Train.m_fTrainSpeed < 1f, "the level's brake did not stop the train");
        Assert.True(b.Train.ISBreak);
    }

    [Fact]
    public void A_stop_the_level_cannot_take_yet_is_reported_again_until_it_can()
    {
        // The collider is kept because its Enabled flag shows whether the stop has been used up.
        Collider stop = b.Record(eTRIGGER_STATE.StationStop, 90f, 160f).GetComponent<Collider>()!;
        level.TakeStops = false;
        b.Run(2f);
        // A refused stop is asked again and again, so two seconds of running give well over ten
        // lines. The joined list becomes the failure message.
        Assert.True(level.Heard.Count(h => h == "stop") > 10, string.Join(", ", level.Heard));
        Assert.True(stop.Enabled);
        Assert.True(b.Engine.mb_IsStationTriggered);

        level.TakeStops = true;
        // Without this the refused reports would still be in the list, and the check for exactly
        // one accepted "stop" would fail.
        level.Heard.Clear();
        b.Run(1f);
        Assert.Equal(["stop"], level.Heard);
        // Acceptance switches the collider off, which fits the single report in the rest of the
        // run.
        Assert.False(stop.Enabled);
    }

    [Fact]
    public void A_crash_is_reported_with_the_respawn_point_and_the_limit_there()
    {
        var point = new GameObject("Respawn");
        // The cart is a solid obstacle and not a trigger. The respawn point and limit in the
        // report come from the component added to it below.
        GameObject cart = b.Volume("Cart", 130f, 132f, trigger: false, tag: "Obstacle");
        cart.AddComponent(new RaptorRails.Train.Triggers.Respawnpos { ReSpawnPos = point, SpeedLimit = 60 });
        b.Consist.Speed = 15f;
        b.RunUntil(() => level.Heard.Contains("crash at Respawn, limit 60"), 10f);
        // Matching on the prefix also counts crash lines with another point or limit, so a second
        // report with different details would fail too.
        Assert.Single(level.Heard, h => h.StartsWith("crash", StringComparison.Ordinal));
    }

    [Fact]
    public void The_trains_folders_reach_the_level_only_through_what_they_are_handed()
    {
        string train = Path.Combine(Repo(), "src", "Game", "train");
        var offenders = new List<string>();
        // A missing folder makes the enumeration throw, so a wrong path fails the test and does
        // not pass as an empty result.
        foreach (string file in Directory.EnumerateFiles(train, "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // This is a plain text search, so a match inside a comment or a string counts as well.
            // A file is listed once even if it contains both texts.
            if (text.Contains("GamePlayManager.Instance", StringComparison.Ordinal) || text.Contains("using RaptorRails.Level;", StringComparison.Ordinal))
            {
                offenders.Add(Path.GetRelativePath(train, file));
            }
        }

        Assert.Empty(offenders);
    }

    /// <summary>
    /// The compiler fills in the path of this source file. From its folder tests/Game.Tests/Train,
    /// three steps up lead through Game.Tests and tests to the repository root, so moving the file
    /// to another depth breaks the result.
    /// </summary>
    private static string Repo([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>A level that only listens: what it hears, one line a report.</summary>
    private sealed class FakeLevel : ITrainControls, ITrainReports
    {
        public List<string> Heard { get; } = new();

        public float Throttle { get; set; }

        public bool Brake { get; set; }

        public int SpeedLimit { get; set; }

        public bool PlatformOnLeft { get; set; } = true;

        public bool TakeStops { get; set; } = true;

        public void SpeedLimitSign(int limit) => Heard.Add("limit " + limit);

        /// <summary>
        /// The dinosaur is named on entry only, so the exit line is the same whatever is passed.
        /// </summary>
        public void HornZone(bool entered, GameObject? dinosaur) => Heard.Add(entered ? "horn in " + dinosaur?.Name : "horn out");

        public void SwitchWindow(eDIRECTION_TO_CHANGE expected) => Heard.Add("switch " + expected);

        public void StationSide(bool left) => Heard.Add(left ? "platform left" : "platform right");

        public bool StationStopReached()
        {
            // The line is added before the answer is given, so refused stops are counted as well
            // as accepted ones.
            Heard.Add("stop");
            return TakeStops;
        }

        /// <summary>
        /// A null respawn point leaves the name blank and does not throw.
        /// </summary>
        public void Crashed(GameObject? respawnPoint, int speedLimitThere) => Heard.Add($"crash at {respawnPoint?.Name}, limit {speedLimitThere}");

        public void SignalPassed() => Heard.Add("signal passed");

        public void TracksideCamera(Transform? camera) => Heard.Add("camera");

        public void TracksideCameraEnd() => Heard.Add("camera end");

        public void InstructionZone(e_INSTRUCTION_STATE instruction) => Heard.Add("instruction " + instruction);
    }
}
