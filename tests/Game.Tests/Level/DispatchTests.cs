/*
 * Checks which button names are accepted in a given game state and instruction. The table test
 * sets the global state through Prepare, sends one name to the manager's Dispatch and compares the
 * returned bool with the row's list, for both the controller's and the enabler's set of names. The
 * other two tests press buttons through OnButtonClick or the HUD and look at the resulting state,
 * so they also cover what happens ahead of the lookup. The state is global, so it has to be set
 * again before a name is tried.
 */
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Level;

/// <summary>Which names each state takes, for the level controller's table and the level enabler's.</summary>
[Collection("World")]
public sealed class DispatchTests : IDisposable
{
    private const string Back = "OstrelBackButton";

    /// <summary>
    /// The names tried against each row. "Nothing" appears in no row, so it checks that an unknown
    /// name is refused everywhere; a button missing from this list would go untested.
    /// </summary>
    private static readonly string[] AllNames =
    [
        "CameraButton", "Horn", "InsOkButton", "PauseButton", "Light", "Halt", Back, "NextLevel", "Retry", "Home",
        "MoreGames", "Share", "Resume", "Sound", "Exit", "PlayOn", "Rate", "Cancel", "Later", "BrakeButton", "WatchVideo", "Nothing",
    ];

    private readonly LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The states are strings parsed in the test. An empty last column means that the state takes
    /// no name. The enabler's rows differ from the controller's: under Signals, for example, it
    /// still takes the back button, while the controller takes just InsOkButton.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string> Table => new()
    {
        // state, instruction, exit prompt from driving?, enabler's table?, names handled (the rest are ignored)
        { "GamePlay", "NoInstruction", false, false, "CameraButton Horn InsOkButton PauseButton Light OstrelBackButton" },
        { "GamePlay", "Signals", false, false, "InsOkButton" },
        { "GamePlay", "CameraButton", false, false, "CameraButton InsOkButton" },
        { "GamePlay", "Horn", false, false, "Horn InsOkButton" },
        { "GamePlay", "Break", false, false, "InsOkButton Halt" },
        { "GamePlay", "NoInstruction", false, true, "CameraButton Horn InsOkButton PauseButton OstrelBackButton" },
        { "GamePlay", "Signals", false, true, "InsOkButton OstrelBackButton" },
        { "GamePlay", "Break", false, true, "InsOkButton OstrelBackButton" },
        { "LevelComplete", "NoInstruction", false, false, "NextLevel Retry Home OstrelBackButton MoreGames Share" },
        { "LevelFailed", "NoInstruction", false, false, "Retry Home OstrelBackButton MoreGames" },
        { "Pause", "NoInstruction", false, false, "MoreGames Resume Retry Home Sound OstrelBackButton" },
        { "Instruction", "Signals", false, false, "InsOkButton Halt" },
        { "ExitPopUp", "NoInstruction", true, false, "OstrelBackButton Exit PlayOn" },
        { "ExitPopUp", "NoInstruction", false, false, "OstrelBackButton PlayOn Exit" },
        { "Share", "NoInstruction", false, false, "OstrelBackButton Share Cancel" },
        { "Rate", "NoInstruction", false, false, "Rate Cancel Later OstrelBackButton" },
        { "InitialDelay", "NoInstruction", false, false, "" },
        { "Station", "NoInstruction", false, false, "" },
        { "Crash", "NoInstruction", false, false, "" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Names_each_state_takes(string state, string instruction, bool fromDriving, bool enabler, string handled)
    {
        var expected = new HashSet<string>(handled.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        foreach (string name in AllNames)
        {
            // Repeated for each name, because a name that was taken may have changed the state,
            // the instruction or the time scale, and the next name would then be tried in the
            // wrong state.
            Prepare(Enum.Parse<eGAME_STATE>(state), Enum.Parse<e_INSTRUCTION_STATE>(instruction), fromDriving);
            bool took = rig.Manager.Dispatch(name, enabler);
            // Checks both directions: a listed name that is refused fails, and so does an unlisted
            // one that is taken.
            Assert.True(expected.Contains(name) == took, $"{state}/{instruction}: \"{name}\" {(took ? "was taken" : "was ignored")}");
        }
    }

    [Fact]
    public void The_controller_clears_a_stale_instruction_flag_first_and_the_enabler_does_not()
    {
        // The flag is raised after Prepare, so that it contradicts NoInstruction; that mismatch is
        // what makes it stale.
        Prepare(eGAME_STATE.GamePlay, e_INSTRUCTION_STATE.NoInstruction, false);
        rig.Manager.IsInstructionAvlaiable = true;
        new LevelEnablerHarness().Press("PauseButton");
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);

        rig.Manager.OnButtonClick("PauseButton");
        // A press on pause passes through Station first; the Pause state itself lands later.
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
    }

    [Fact]
    public void Pause_and_back_are_ignored_under_an_instruction_but_the_camera_steps_take_the_camera_button()
    {
        rig.EndTour();
        rig.Manager.ChangeInstructionState(e_INSTRUCTION_STATE.CameraButton);
        rig.Tap(HudNames.Pause);
        rig.Back();
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.False(rig.IsShown(GamePlayManager.ExitCanvasName));

        // The view is read after the refused presses, so the rise by one comes from the camera tap
        // alone.
        int view = rig.Manager.iCameraCurrentView;
        rig.Tap(HudNames.Camera);
        Assert.Equal(view + 1, rig.Manager.iCameraCurrentView);
    }

    private void Prepare(eGAME_STATE state, e_INSTRUCTION_STATE instruction, bool fromDriving)
    {
        // Undoes a freeze that the name tried before may have left behind.
        Engine.Timing.Time.TimeScale = 1f;
        GlobalVariables.mGameState = state;
        rig.Manager.ChangeInstructionState(instruction);
        // Feeds the table's "exit prompt from driving" column.
        GamePlayManager.InPlayArea = fromDriving;
    }

    /// <summary>
    /// Gives the test a LevelEnabler on a game object of its own, so that a press goes through the
    /// enabler's OnButtonClick and not the manager's.
    /// </summary>
    private sealed class LevelEnablerHarness
    {
        private readonly LevelEnabler enabler = new Engine.Scene.GameObject("Enabler").AddComponent<LevelEnabler>();

        public void Press(string name) => enabler.OnButtonClick(name);
    }
}
