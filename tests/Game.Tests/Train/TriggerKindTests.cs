/*
 * Runs a real train into track volumes and checks what the engine's collision handler does with
 * them. A test puts a volume around or ahead of the engine, adds any companion component the kind
 * works with, and steps frames so that the physics reports the entry or exit. The effects are then
 * read from the level manager, the train, the handler and GlobalVariables. Volumes carry either a
 * track record or a tutorial instruction, and the record wins when both are present. The train,
 * level and game state are rebuilt with a new bench for each test case.
 */
using Engine.Physics;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Train.Signals;
using RaptorRails.Train.Switching;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Train;

/// <summary>Every kind of track volume, met by the real train through the physics.</summary>
[Collection("World")]
public sealed class TriggerKindTests : IDisposable
{
    /// <summary>
    /// The engine starts 100 m along the line, so a volume from 94 to 106 m surrounds it and one
    /// from 110 m on lies ahead.
    /// </summary>
    private readonly TrainBench b = new();

    public TriggerKindTests()
    {
        // rolling slowly, so a station volume does not stop it on the spot
        b.Consist.Speed = 3f;
        // A known sum, so that a penalty of 100 reads as 200.
        b.Manager.mi_XPPoint = 300;
    }

    public void Dispose() => b.Dispose();

    /// <summary>A volume of that kind around the engine (it is entered on the next step).</summary>
    private TriggerPropertiesForTrain AroundEngine(eTRIGGER_STATE kind, int limit = 0) => b.Record(kind, 94f, 106f, limit);

    /// <summary>
    /// One body serves all these kinds: the state is set so that an effect would show, and every
    /// value is checked for every kind, which also catches a kind that touches something it should
    /// leave alone.
    /// </summary>
    [Theory]
    [InlineData(eTRIGGER_STATE.None)]
    [InlineData(eTRIGGER_STATE.SpeedLimiter)]
    [InlineData(eTRIGGER_STATE.Horn)]
    [InlineData(eTRIGGER_STATE.HornGateClose)]
    [InlineData(eTRIGGER_STATE.DirectionChangeEnable)]
    [InlineData(eTRIGGER_STATE.StationStop)]
    [InlineData(eTRIGGER_STATE.DirectionChangeDisable)]
    [InlineData(eTRIGGER_STATE.AITrainStart)]
    [InlineData(eTRIGGER_STATE.AICarStart)]
    [InlineData(eTRIGGER_STATE.TrainSignalAlert)]
    [InlineData(eTRIGGER_STATE.TrainSignalAlertExit)]
    [InlineData(eTRIGGER_STATE.LeftTrainStationTrigger)]
    [InlineData(eTRIGGER_STATE.RightTrainStationTrigger)]
    [InlineData(eTRIGGER_STATE.StaticCameraEntry)]
    [InlineData(eTRIGGER_STATE.StaticCameraExit)]
    public void Entering_a_volume_does_what_its_kind_says(eTRIGGER_STATE kind)
    {
        var gm = b.Manager;
        // Starting from Right keeps three outcomes apart: Left for a switch window, None for its
        // end, Right for no change.
        gm.mDirectionToChange = eDIRECTION_TO_CHANGE.Right;
        // The side starts opposite to what the two station-side kinds set: false before Left, true
        // before Right.
        gm.mb_IsStationLeftSide = kind != eTRIGGER_STATE.LeftTrainStationTrigger;
        // The camera flag is on only for the exit kind, so that kind has something to clear.
        gm.isStaticCamera = kind == eTRIGGER_STATE.StaticCameraExit;
        TriggerPropertiesForTrain record = AroundEngine(kind, limit: 80);
        GameObject v = record.GameObject;
        var dino = new GameObject("Dino");
        var gates = new[] { new GameObject("GateA"), new GameObject("GateB") };
        gates[0].Transform.LocalEulerAngles = new System.Numerics.Vector3(80f, 0f, 0f);
        // These stay null unless the kind needs them, and the null checks further down skip the
        // matching assertions.
        OnTriggerFunctionalities? crossing = null;
        AIWayPointMovement? aiTrain = null;
        TrainSignalController? signal = null;
        var camera = new GameObject("BridgeCamera");
        switch (kind)
        {
            case eTRIGGER_STATE.Horn:
                record.Dino = dino;
                break;
            case eTRIGGER_STATE.HornGateClose:
                crossing = v.AddComponent(new OnTriggerFunctionalities { _ArrayOfObjects = gates });
                break;
            case eTRIGGER_STATE.DirectionChangeEnable:
                record.mDirection = eDIRECTION_TO_CHANGE.Left;
                break;
            case eTRIGGER_STATE.AITrainStart:
            case eTRIGGER_STATE.AICarStart:
                aiTrain = new GameObject("AITrain").AddComponent<AIWayPointMovement>();
                v.AddComponent(new TrainAIEnableOnTrigger { _TrainAIScript = aiTrain });
                break;
            case eTRIGGER_STATE.TrainSignalAlert:
                signal = v.AddComponent<TrainSignalController>();
                break;
            case eTRIGGER_STATE.StaticCameraEntry:
                v.AddComponent(new TrainStaticCamera { _staticCameraTransform = camera.Transform });
                break;
        }

        // Companions must be on the volume by now, since this step reports the entry.
        b.Step();
        // The record is remembered for every kind, even None.
        Assert.Same(record, b.Engine._TriggerScript);
        // 10 is the limit a train starts with; only a speed sign replaces it.
        Assert.Equal(kind == eTRIGGER_STATE.SpeedLimiter ? 80 : 10, b.Train.m_iSpeedLimiterValue);
        Assert.Equal(kind == eTRIGGER_STATE.Horn, gm.mb_HornEnabled);
        Assert.Equal(kind == eTRIGGER_STATE.Horn ? dino : null, gm._DineREf);
        Assert.Equal(
            kind switch
            {
                eTRIGGER_STATE.DirectionChangeEnable => eDIRECTION_TO_CHANGE.Left,
                eTRIGGER_STATE.DirectionChangeDisable => eDIRECTION_TO_CHANGE.None,
                _ => eDIRECTION_TO_CHANGE.Right,
            },
            gm.mDirectionToChange);
        Assert.Equal(kind == eTRIGGER_STATE.StationStop, b.Engine.mb_IsStationTriggered);
        // Only a station stop has its collider remembered; the exit tests below build on that.
        Assert.Equal(kind == eTRIGGER_STATE.StationStop ? v.GetComponent<Collider>() : null, b.Engine._cCollider);
        // Passing the end of a signal costs 100 XP here: 300 becomes 200.
        Assert.Equal(kind != eTRIGGER_STATE.TrainSignalAlertExit ? 300 : 200, gm.mi_XPPoint);
        // The last arm always gives true, since the Left kind is taken above; true is the starting
        // value that other kinds must keep.
        Assert.Equal(kind switch
        {
            eTRIGGER_STATE.LeftTrainStationTrigger => true,
            eTRIGGER_STATE.RightTrainStationTrigger => false,
            _ => kind != eTRIGGER_STATE.LeftTrainStationTrigger,
        }, gm.mb_IsStationLeftSide);
        Assert.Equal(kind == eTRIGGER_STATE.StaticCameraEntry, gm.isStaticCamera);
        if (crossing != null)
        {
            Assert.Equal(eTRIGGER_STATE.None, crossing.mTriggerState);
        }

        if (aiTrain != null)
        {
            Assert.True(aiTrain.mb_IsStart);
        }

        if (signal != null)
        {
            Assert.True(signal.mb_IsEnableUpdate);
        }

        if (kind == eTRIGGER_STATE.StaticCameraEntry)
        {
            Assert.Equal(e_CAMERA_MODE.BridgeView_1, GlobalVariables.mCameraMode);
        }

        // None of these kinds pauses or ends the level on entry.
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
    }

    [Fact]
    public void A_trackside_camera_entry_without_its_camera_is_ignored()
    {
        // The record stands alone here, with no TrainStaticCamera on its volume, so the entry has
        // no camera to switch to.
        AroundEngine(eTRIGGER_STATE.StaticCameraEntry);
        b.Step();
        Assert.False(b.Manager.isStaticCamera);
    }

    [Fact]
    public void A_companion_kind_without_its_companion_changes_nothing_and_breaks_nothing()
    {
        // Record makes a new object per call, so two volumes overlap at the engine and both are
        // entered, neither with a signal controller or an AI train to start.
        AroundEngine(eTRIGGER_STATE.TrainSignalAlert);
        AroundEngine(eTRIGGER_STATE.AITrainStart);
        b.Step(3);
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
    }

    [Fact]
    public void The_fake_direction_is_the_swipe_the_switch_takes_and_a_second_window_overwrites_the_first()
    {
        TriggerPropertiesForTrain first = b.Record(eTRIGGER_STATE.DirectionChangeEnable, 110f, 112f);
        first.mDirection = eDIRECTION_TO_CHANGE.Left;
        // With this flag set the manager takes mFakeDirection, so Right is expected although
        // mDirection says Left.
        first.mb_IsFakeDirectionAvalaiable = true;
        first.mFakeDirection = eDIRECTION_TO_CHANGE.Right;
        TriggerPropertiesForTrain second = b.Record(eTRIGGER_STATE.DirectionChangeEnable, 150f, 152f);
        second.mDirection = eDIRECTION_TO_CHANGE.Left;
        b.Record(eTRIGGER_STATE.DirectionChangeDisable, 190f, 192f);
        b.Consist.Speed = 20f;
        // The direction starts at None, so the first change comes from the first window.
        b.RunUntil(() => b.Manager.mDirectionToChange != eDIRECTION_TO_CHANGE.None, 5f);
        Assert.Equal(eDIRECTION_TO_CHANGE.Right, b.Manager.mDirectionToChange);
        b.RunUntil(() => b.Manager.mDirectionToChange == eDIRECTION_TO_CHANGE.Left, 5f);
        // Left can only come from the second window, because the first one gives Right. The first
        // was not closed in between; the new value simply replaces the old.
        Assert.Same(second, b.Engine._TriggerScript);
        b.RunUntil(() => b.Manager.mDirectionToChange == eDIRECTION_TO_CHANGE.None, 5f);
        // The closing volume lies at 190 to 192 m, so the engine's place shows that this volume,
        // and not the end of a window, cleared the direction.
        Assert.InRange(b.EngineAt, 180f, 200f);
    }

    [Fact]
    public void Leaving_a_horn_zone_unsounded_costs_100_xp_and_entering_it_again_reopens_it()
    {
        TriggerPropertiesForTrain zone = b.Record(eTRIGGER_STATE.Horn, 110f, 120f);
        var first = new GameObject("Dino1");
        zone.Dino = first;
        b.Consist.Speed = 20f;
        b.RunUntil(() => b.Manager.mb_HornEnabled, 5f);
        Assert.Same(first, b.Manager._DineREf);
        // The horn is not sounded, so the flag falls when the engine leaves the zone.
        b.RunUntil(() => !b.Manager.mb_HornEnabled, 5f);
        b.Step();
        Assert.Equal(200, b.Manager.mi_XPPoint);
        Assert.Contains(b.Rig.EventsOf("warning"), e => e.GetProperty("text").GetString() == "- 100XP");

        // back into the same zone: it opens again with its dinosaur
        var second = new GameObject("Dino2");
        // A different dinosaur shows that the reference is read from the record again on entry,
        // not kept from the first pass.
        zone.Dino = second;
        // A negative speed rolls the train backwards, so the zone is entered from its far end.
        b.Consist.Speed = -20f;
        b.RunUntil(() => b.Manager.mb_HornEnabled, 5f);
        Assert.Same(second, b.Manager._DineREf);
    }

    [Fact]
    public void Leaving_kinds_other_than_station_and_horn_does_nothing()
    {
        // False at the start, so the left-side volume has a visible effect, which must outlast the
        // exit.
        b.Manager.mb_IsStationLeftSide = false;
        b.Record(eTRIGGER_STATE.SpeedLimiter, 110f, 112f, limit: 50);
        b.Record(eTRIGGER_STATE.LeftTrainStationTrigger, 130f, 132f);
        b.Consist.Speed = 20f;
        // Three seconds at 20 m/s cover about 60 m, from 100 to around 160, so both volumes are
        // entered and left.
        b.Run(3f);
        Assert.Equal(50, b.Train.m_iSpeedLimiterValue);
        Assert.True(b.Manager.mb_IsStationLeftSide);
    }

    [Fact]
    public void Leaving_a_station_volume_that_is_not_the_remembered_one_still_clears_the_flag()
    {
        Collider a = b.Record(eTRIGGER_STATE.StationStop, 110f, 140f).GetComponent<Collider>()!;
        // This volume already holds the engine and overlaps the first from 110 to 115 m. The
        // engine therefore enters "other", then "a", which becomes the remembered one, and leaves
        // "other" while still inside "a".
        Collider other = b.Record(eTRIGGER_STATE.StationStop, 90f, 115f).GetComponent<Collider>()!;
        b.Consist.Speed = 15f;
        b.RunUntil(() => b.Engine._cCollider == a, 5f);
        Assert.True(b.Engine.mb_IsStationTriggered);
        // The exit clears the flag without comparing colliders, so the flag can be false while the
        // engine stands in a station volume.
        b.RunUntil(() => !b.Engine.mb_IsStationTriggered, 5f);

        // "other" was left first: the flag went, but "a" is still remembered and armed
        Assert.True(other.Enabled);
        Assert.Same(a, b.Engine._cCollider);
        Assert.True(a.Enabled);
    }

    [Fact]
    public void Only_the_engine_hears_the_volumes()
    {
        // around the first coach only
        b.Record(eTRIGGER_STATE.SpeedLimiter, 84f, 88f, limit: 130);
        // Three frames at this speed move the train a few centimetres, so the coach stays inside
        // the volume and the engine stays well ahead of it.
        b.Consist.Speed = 0.5f;
        b.Step(3);
        Assert.Equal(10, b.Train.m_iSpeedLimiterValue);
        Assert.Null(b.Engine._TriggerScript);
    }

    /// <summary>
    /// The last three kinds have no instruction to show and stand for the case where nothing fires.
    /// </summary>
    [Theory]
    [InlineData(e_INSTRUCTION_TRIGGER.SpeedTrigger, e_INSTRUCTION_STATE.SpeedLimit)]
    [InlineData(e_INSTRUCTION_TRIGGER.ChangeDirectionLeft_Trigger, e_INSTRUCTION_STATE.ChangeDirection_Left)]
    [InlineData(e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger, e_INSTRUCTION_STATE.ChangeDirection_Right)]
    [InlineData(e_INSTRUCTION_TRIGGER.HornTrigger, e_INSTRUCTION_STATE.Horn)]
    [InlineData(e_INSTRUCTION_TRIGGER.StationStopTrigger, e_INSTRUCTION_STATE.Break)]
    [InlineData(e_INSTRUCTION_TRIGGER.AITrainSignalTrigger, e_INSTRUCTION_STATE.Signals)]
    [InlineData(e_INSTRUCTION_TRIGGER.RockFall, e_INSTRUCTION_STATE.RockFall)]
    [InlineData(e_INSTRUCTION_TRIGGER.NoTrigger, e_INSTRUCTION_STATE.NoInstruction)]
    [InlineData(e_INSTRUCTION_TRIGGER.DinoPass, e_INSTRUCTION_STATE.NoInstruction)]
    [InlineData(e_INSTRUCTION_TRIGGER.DinoChase, e_INSTRUCTION_STATE.NoInstruction)]
    public void A_tutorial_volume_shows_its_instruction_once(e_INSTRUCTION_TRIGGER kind, e_INSTRUCTION_STATE shown)
    {
        // A static value that an earlier case may have set; it is cleared so that the check on it
        // below shows this entry's effect.
        GlobalVariables.mInsTrigger = e_INSTRUCTION_TRIGGER.NoTrigger;
        GameObject v = b.Volume("Ins", 94f, 106f);
        v.AddComponent(new InstructionTriggerScript { mTriggerState = kind });
        b.Step();
        Collider c = v.GetComponent<Collider>()!;
        bool fires = shown != e_INSTRUCTION_STATE.NoInstruction;
        // Firing switches the volume's collider off, which is what limits the instruction to one
        // showing; a kind that shows nothing leaves it on.
        Assert.Equal(!fires, c.Enabled);
        if (shown is e_INSTRUCTION_STATE.ChangeDirection_Left or e_INSTRUCTION_STATE.ChangeDirection_Right)
        {
            // Both directions share one main state, and the side is held in the sub-state only.
            Assert.Equal(e_INSTRUCTION_STATE.ChangeDirection, GlobalVariables.mInsState);
            Assert.Equal(shown, GlobalVariables.mInsSubState);
        }
        else
        {
            Assert.Equal(shown, GlobalVariables.mInsState);
        }

        // Only the speed kind leaves its mark in mInsTrigger.
        Assert.Equal(kind == e_INSTRUCTION_TRIGGER.SpeedTrigger ? e_INSTRUCTION_TRIGGER.SpeedTrigger : e_INSTRUCTION_TRIGGER.NoTrigger, GlobalVariables.mInsTrigger);
        if (fires)
        {
            // The instruction is set on the entry step, but the game state is checked only after
            // 0.3 s, which leaves time for the change to Instruction.
            b.Run(0.3f);
            Assert.Equal(eGAME_STATE.Instruction, TrainBench.State);
        }
    }

    [Fact]
    public void A_record_wins_over_an_instruction_on_the_same_volume()
    {
        TriggerPropertiesForTrain r = AroundEngine(eTRIGGER_STATE.SpeedLimiter, limit: 30);
        // A horn instruction alone would set the state to Horn, as the theory above shows, so
        // NoInstruction at the end means the record kept it from running.
        r.GameObject.AddComponent(new InstructionTriggerScript { mTriggerState = e_INSTRUCTION_TRIGGER.HornTrigger });
        b.Step();
        Assert.Equal(30, b.Train.m_iSpeedLimiterValue);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
    }
}
