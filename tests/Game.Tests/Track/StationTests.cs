/*
 * Tests the station stop from the manager's side: a test adds its stations, calls OnStationStop
 * and runs time up to just before and just after the moments when something should change. The
 * constructor builds the train and connects it to the manager, and Station appends stops in the
 * order they will be reached. A stop with more to come lasts 6 s and then gives play back; the
 * last one lasts 2 s and completes the level. LastStopTests checks that short stop in a level that
 * has no other.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Stations;

namespace Game.Tests.Track;

/// <summary>
/// Station stops with a standing train beside its platforms: two compartments whose doors slide
/// open on the platform side, boarding points by each door, and passengers waiting on both sides.
/// </summary>
[Collection("World")]
public sealed class StationTests : IDisposable
{
    /// <summary>
    /// How far a door leaf slides along z. The train is set up with it and Open judges by it, so
    /// the two stay in step.
    /// </summary>
    private const float DoorSlide = 0.6f;

    private readonly LevelRig rig;
    private readonly TrainMovementScript train;
    private readonly Doors[] doors = new Doors[2];

    public StationTests()
        : this(3)
    {
    }

    private StationTests(int stops)
    {
        // The times belong to the stretches between stops: the countdown is set to 40 after the
        // first stop and to 25 after the second.
        rig = new LevelRig(stops: stops, times: [90, 40, 25]);
        var body = new GameObject("Train");
        body.Transform.Position = new Vector3(0f, 0f, -100f);
        var left = new GameObject?[2];
        var right = new GameObject?[2];
        for (int c = 0; c < 2; c++)
        {
            // The compartments are 12 apart, which with the train at z -100 puts their door points
            // at world z -100 and -112.
            float z = c * -12f;
            doors[c] = new Doors
            {
                _DoorLF = Leaf(body, "DoorLF" + c, new Vector3(-1.5f, 1f, z - 0.6f)),
                _DoorLB = Leaf(body, "DoorLB" + c, new Vector3(-1.5f, 1f, z + 0.6f)),
                _DoorRF = Leaf(body, "DoorRF" + c, new Vector3(1.5f, 1f, z - 0.6f)),
                _DoorRB = Leaf(body, "DoorRB" + c, new Vector3(1.5f, 1f, z + 0.6f)),
            };
            left[c] = Leaf(body, "LeftPoint" + c, new Vector3(-2f, 0.9f, z));
            right[c] = Leaf(body, "RightPoint" + c, new Vector3(2f, 0.9f, z));
        }

        // a standing train with no wheels: only its doors and boarding points take part
        train = body.AddComponent(new TrainMovementScript
        {
            _LeftSideDoorPoints = left,
            _RightSideDoorPoints = right,
            _CompartmentDoors = doors,
            _fDoorOpenXVal = 0.3f,
            _fDoorOpenZVal = -DoorSlide, // the front leaf slides forward (-Z)
        });
        // Manager and train are joined in both directions before the tour ends and play begins,
        // since the stops in these tests work the train's doors through the manager.
        rig.Manager.ts = train;
        train.Connect(rig.Manager, rig.Manager); // as the level hands its trains
        rig.EndTour();
    }

    public void Dispose() => rig.Dispose();

    private GamePlayManager M => rig.Manager;

    private static GameObject Leaf(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        return go;
    }

    private static GameObject Waiting(string name, Vector3 at, int variant)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        PassengerFigure.Build(go, new Color32(60, 120, 200), variant);
        return go;
    }

    /// <summary>Station <paramref name="i"/>: its stop volume, its blocker and its passengers.</summary>
    private (BoxCollider Stop, GameObject Blocker, GameObject[] Left, GameObject[] Right) Station(int i, int left, int right)
    {
        var stop = new GameObject("StationStop" + (i + 1)).AddComponent<BoxCollider>();
        stop.IsTrigger = true;
        var blocker = new GameObject("RoadBlocker" + (i + 1));
        var l = new GameObject[left];
        var r = new GameObject[right];
        for (int k = 0; k < left; k++)
        {
            // Passengers stand 9 apart, so the first is level with the first compartment's door
            // point and the second, at z -109, is 3 along from the second's and 9 from the
            // first's. That makes their nearest doors differ.
            l[k] = Waiting($"S{i}L{k}", new Vector3(-6f, 0.9f, -100f - (k * 9f)), k);
        }

        for (int k = 0; k < right; k++)
        {
            r[k] = Waiting($"S{i}R{k}", new Vector3(6f, 0.9f, -100f - (k * 9f)), k + 5);
        }

        // The three collections are matched by position, so a station has to be added to all of
        // them together or the later ones would get another station's blocker or passengers.
        M._StationTrigger = [.. M._StationTrigger, stop];
        M._StationRoadBlocker = [.. M._StationRoadBlocker, blocker];
        M._StationCharacters = [.. M._StationCharacters, new StationCharacters { _characterInStationLeftSide = l, _characterInStationRightSide = r }];
        return (stop, blocker, l, r);
    }

    /// <summary>
    /// Both flags are required, and an object without a selector counts as not walking.
    /// </summary>
    private static bool Walking(GameObject p) => p.GetComponent<CharacterAnimSelector>() is { walk: true, NormalWalk: true };

    /// <summary>The first compartment's leaves on that side have slid out and apart.</summary>
    private bool LeftDoorsOpen => Open(doors[0]._DoorLF!, doors[0]._DoorLB!, -1.5f);

    private bool RightDoorsOpen => Open(doors[0]._DoorRF!, doors[0]._DoorRB!, 1.5f);

    private static bool Open(GameObject front, GameObject back, float closedX)
    {
        // Closed leaves are 1.2 apart and each slides 0.6, so fully open ones are 2.4 apart. The
        // limit is 1.2 + 1.8 * 0.6 = 2.28, nine tenths of the slide, and the front leaf must also
        // be out by more than 0.25 of its 0.3.
        float apart = MathF.Abs(front.Transform.LocalPosition.Z - back.Transform.LocalPosition.Z);
        return apart > 1.2f + (1.8f * DoorSlide) && MathF.Abs(front.Transform.LocalPosition.X) > MathF.Abs(closedX) + 0.25f;
    }

    [Fact]
    public void A_stop_opens_the_platform_doors_walks_the_passengers_to_the_nearest_doors_and_departs_after_6_s()
    {
        var (stop, blocker, left, right) = Station(0, left: 2, right: 1);
        Station(1, 1, 0);
        M.mb_IsStationLeftSide = true;
        train.CloseDoor(); // what the opening views do with the doors the train starts with open
        rig.Run(1f);
        Assert.False(LeftDoorsOpen);

        M.OnStationStop();
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        Assert.Contains(rig.EventsOf("warning"), e => e.GetProperty("text").GetString() == "Escaped");
        // The doors and the first steps are due within this 0.6 s, well before the passengers can
        // have arrived.
        rig.Run(0.6f);
        Assert.True(LeftDoorsOpen);
        Assert.False(RightDoorsOpen);
        Assert.True(Walking(left[0]) && Walking(left[1]));
        Assert.False(Walking(right[0]));

        // halfway: each walks towards its own nearest door point, the one beside it
        rig.Run(2.5f);
        // 3.1 s into the stop the first passenger, going from x -6 to x -2, should be near x -4
        // and still at its own z, while the second has left z -109 for the door point at -112.
        Assert.InRange(left[0].Transform.Position.X, -5f, -3f);
        Assert.InRange(left[0].Transform.Position.Z, -100.5f, -99.5f);
        Assert.InRange(left[1].Transform.Position.Z, -111.5f, -109f);
        Assert.Equal(new Vector3(6f, 0.9f, -100f), right[0].Transform.Position);

        rig.Run(2.7f); // 5.8 s into the stop
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        Assert.True(blocker.ActiveSelf);
        Assert.True(stop.Enabled);

        rig.Run(0.4f); // 6.2 s: the stop is over
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.False(blocker.ActiveSelf);
        Assert.False(stop.Enabled);
        Assert.Equal(1, M._iStationNo);
        Assert.Equal(2, rig.Data.mi_NoOfStops);
        // The countdown has been running for a few frames since it was set to 40, so it is
        // compared to the whole second.
        Assert.Equal(40f, GameTimerHandler.Instance!.mf_LevelCompleteTimer, 0);
        Assert.False(left[0].ActiveSelf || left[1].ActiveSelf); // boarded
        Assert.True(right[0].ActiveSelf);
        rig.Run(0.6f);
        Assert.False(LeftDoorsOpen);

        rig.Run(0.6f);
        Assert.Contains(rig.EventsOf("warning"), e => e.GetProperty("text").GetString() == "Go Ahead for Next Station");
    }

    [Fact]
    public void Three_stops_six_six_then_two_seconds_with_the_platform_side_of_each_and_completion_at_the_last()
    {
        var s0 = Station(0, left: 1, right: 0);
        var s1 = Station(1, left: 1, right: 2);
        var s2 = Station(2, left: 1, right: 1);

        M.mb_IsStationLeftSide = true;
        M.OnStationStop();
        // 6.1 s is just past the end of a stop that is not the last; only this station's blocker
        // may be gone by then.
        rig.Run(6.1f);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.False(s0.Blocker.ActiveSelf);
        Assert.True(s1.Blocker.ActiveSelf);

        M.mb_IsStationLeftSide = false; // the side volume before the second station
        M.OnStationStop();
        rig.Run(0.6f);
        Assert.True(RightDoorsOpen);
        Assert.False(LeftDoorsOpen);
        Assert.True(Walking(s1.Right[0]) && Walking(s1.Right[1]));
        Assert.False(Walking(s1.Left[0]));
        rig.Run(5.5f);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(2, M._iStationNo);
        Assert.Equal(25f, GameTimerHandler.Instance!.mf_LevelCompleteTimer, 0);
        Assert.False(s1.Blocker.ActiveSelf);
        Assert.Equal(1, rig.Data.mi_NoOfStops);

        M.mb_IsStationLeftSide = true;
        M.OnStationStop();
        // The last stop is shorter: at 1.9 s it is still on, and at 2.1 s the level is complete.
        rig.Run(1.9f);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        Assert.True(Walking(s2.Left[0]));
        rig.Run(0.2f);
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        Assert.False(s2.Left[0].ActiveSelf); // the completion hides the station's passengers
        Assert.True(s2.Right[0].ActiveSelf);
        // Unlike the blockers of the first two stations, the last one stays up, because completion
        // takes the place of a departure.
        Assert.True(s2.Blocker.ActiveSelf);
        Assert.Single(rig.EventsOf("complete"));
    }

    [Fact]
    public void A_passenger_with_no_door_within_1000_units_stays_where_it_is()
    {
        var s = Station(0, left: 1, right: 0);
        // From x -1200 the nearest left door point, at x -2, is 1198 away and so over the limit,
        // while the station's own passenger has only 4 to go.
        GameObject far = Waiting("Far", new Vector3(-1200f, 0.9f, -100f), 3);
        M._StationCharacters[0]!._characterInStationLeftSide = [s.Left[0], far];
        M.OnStationStop();
        rig.Run(3f);
        Assert.True(Walking(s.Left[0]));
        Assert.False(Walking(far));
        Assert.Equal(new Vector3(-1200f, 0.9f, -100f), far.Transform.Position);
    }

    [Fact]
    public void With_passengers_only_on_the_other_side_the_doors_open_but_nobody_walks()
    {
        // The left side is an empty array, so this also shows that a stop with nobody to send
        // still opens its doors.
        var s = Station(0, left: 0, right: 2);
        M.mb_IsStationLeftSide = true;
        M.OnStationStop();
        rig.Run(1f);
        Assert.True(LeftDoorsOpen);
        Assert.False(Walking(s.Right[0]) || Walking(s.Right[1]));
    }

    [Fact]
    public void A_continue_offer_showing_when_the_stop_ends_holds_the_stop()
    {
        var s = Station(0, left: 1, right: 0);
        M.OnStationStop();
        rig.Run(5f);
        // The offer comes up 5 s into a 6 s stop. At 6.5 s the stop would be over, but the state,
        // the stops left, the blocker and the station number must all be as they were.
        RaptorRails.Level.Popups.Show(rig.Popup(GamePlayManager.VideoPopupCrashName));
        rig.Run(1.5f);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        Assert.Equal(3, rig.Data.mi_NoOfStops);
        Assert.True(s.Blocker.ActiveSelf);
        Assert.Equal(0, M._iStationNo);
    }
}

/// <summary>The one-stop level.</summary>
[Collection("World")]
public sealed class LastStopTests : IDisposable
{
    private readonly LevelRig rig = new(stops: 1, times: [90]);

    public LastStopTests() => rig.EndTour();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_single_stop_completes_the_level_after_2_s()
    {
        // With one stop in the level the first is also the last, so the 2 s rule applies at once
        // and the count of stops falls from 1 to 0.
        rig.Manager.OnStationStop();
        rig.Run(1.9f);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        rig.Run(0.2f);
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        Assert.Equal(0, rig.Data.mi_NoOfStops);
        Assert.Single(rig.EventsOf("complete"));
    }
}
