/*
 * Checks the help card and its short-lived hint against a small running level. Most tests make a
 * DesktopRig, which attaches the desktop controls and steps frames, send keys through it, then ask
 * UiQuery what is shown or topmost at a screen point. The card's canvas does not exist until F1 or
 * Build makes it, so a test must do one of those before it looks for the card. Input, world and
 * game state are reached through statics, so the class sits in the World collection, whose tests
 * xUnit runs one at a time, and a rig must be disposed before the next test.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Level;
using Game.Tests.LevelFormat;
using RaptorRails.Core;
using RaptorRails.Desktop;
using RaptorRails.Level;

namespace Game.Tests.Desktop;

[Collection("World")]
public sealed class HelpOverlayTests
{
    /// <summary>
    /// The HUD objects, by name, that have to stay reachable under the open card. A HUD control
    /// that gains a key must be added here by hand, or the reach test will not look at it.
    /// </summary>
    private static readonly string[] HudControls =
    [
        KeyboardDriving.ThrottleName, KeyboardDriving.DirectionName, KeyboardDriving.BrakeName, KeyboardDriving.HornName,
        KeyboardDriving.CameraName, KeyboardDriving.PauseName, KeyboardDriving.LightName,
    ];

    [Fact]
    public void F1_opens_the_card_over_everything_and_F1_closes_it()
    {
        using var rig = new DesktopRig();
        Assert.False(rig.Help.IsOpen);
        Assert.Null(rig.Help.Canvas); // nothing is built until it is asked for

        // Tap steps two frames, down and then up, so the key is released again before the checks
        // and the next Tap counts as a new press.
        rig.Tap(KeyCode.F1);
        Assert.True(rig.Help.IsOpen);
        GameObject card = rig.Help.Canvas!.Transform.Find(HelpCard.CardName)!.GameObject;
        Assert.True(UiQuery.IsShown(card));

        // a press on the card lands on the card, not on what is under it
        Vector2 centre = UiQuery.ScreenCenterOf(card)!.Value;
        Assert.True(Under(UiQuery.TopmostAt(centre), card.Transform));

        rig.Tap(KeyCode.F1);
        Assert.False(rig.Help.IsOpen);
        Assert.False(UiQuery.IsShown(card));
        // The same screen point is asked again, because closing has to take the card out of hit
        // testing as well as out of sight.
        Assert.False(Under(UiQuery.TopmostAt(centre), card.Transform));
    }

    /// <summary>
    /// A null hit counts as not under the root, so the negative checks also pass when nothing lies
    /// at the point.
    /// </summary>
    private static bool Under(GameObject? hit, Transform root) => hit != null && hit.Transform.IsChildOf(root);

    [Fact]
    public void Escape_closes_the_card_and_goes_no_further_then_reaches_the_level_again()
    {
        using var rig = new DesktopRig();
        rig.Tap(KeyCode.F1);
        // The card uses up this first back; had it reached the level too, the state would already
        // be ExitPopUp.
        rig.Level.Back();
        Assert.False(rig.Help.IsOpen);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.False(rig.Level.IsShown(GamePlayManager.ExitCanvasName));

        rig.Level.Back(); // the card is closed: the back action is the level's again
        Assert.Equal(eGAME_STATE.ExitPopUp, LevelRig.State);
        Assert.True(rig.Level.IsShown(GamePlayManager.ExitCanvasName));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_open_card_pauses_nothing_and_leaves_every_hud_control_to_its_key(int width, int height)
    {
        using var rig = new DesktopRig(width, height);
        rig.Tap(KeyCode.F1);
        Assert.True(rig.Help.IsOpen);
        foreach (string name in HudControls)
        {
            Assert.True(KeyPointer.Reachable(rig.Control(name)), $"{name} is under the card at {width}x{height}");
        }

        // At 60 frames a second, 45 frames hold W for 0.75 s, which gives about half throttle. One
        // frame then adds about 0.011, so the range allows about one frame less or nearly two
        // more. The value has to stay after the key is up.
        rig.Down(KeyCode.W, 45);
        rig.Up(KeyCode.W);
        Assert.InRange(rig.Throttle.Value, 0.49f, 0.52f);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.True(rig.Help.IsOpen);
    }

    [Theory]
    [InlineData(1280, 720, 17f)]
    [InlineData(1920, 1080, 25f)]
    public void Every_line_of_the_card_fits_its_place_and_is_big_enough_to_read(int width, int height, float smallestPixels)
    {
        using var rig = new DesktopRig(width, height);
        // Build makes the canvas before the key is pressed, and the measurements below are taken
        // from it, so F1 has to show this same canvas and not a second one.
        Canvas canvas = rig.Help.Build();
        rig.Tap(KeyCode.F1);
        float scale = canvas.ComputeScaleFactor(width, height);
        GameObject card = canvas.Transform.Find(HelpCard.CardName)!.GameObject;
        Rect bounds = UiQuery.ScreenRectOf(card)!.Value;
        Assert.True(bounds.XMin >= 0f && bounds.YMin >= 0f && bounds.XMax <= width && bounds.YMax <= height, $"card at {bounds}");

        List<Text> texts = card.GetComponentsInChildren<Text>();
        // Four cells a row and at least six other texts: 13 rows, for example, need 4 * 13 + 6 =
        // 58. The count also keeps the loop below from passing on an empty card.
        Assert.True(texts.Count >= (4 * ControlsTable.Rows.Length) + 6);
        foreach (Text t in texts)
        {
            Assert.True(t.FontSize * scale >= smallestPixels, $"\"{t.Content}\" is {t.FontSize * scale} px");
            // Text and box are both in canvas units, so no scale factor is applied here, unlike
            // the pixel check above. The width must fit fully, while a line may be up to 6 units
            // taller than its box.
            Rect r = t.RectTransform.Rect;
            Assert.True(t.PreferredWidth <= r.Width, $"\"{t.Content}\" needs {t.PreferredWidth} of {r.Width}");
            Assert.True(t.LineHeight <= r.Height + 6f, $"\"{t.Content}\" is {t.LineHeight} tall in {r.Height}");
        }
    }

    [Fact]
    public void The_card_lists_every_control_of_the_readme_in_its_order()
    {
        List<ControlRow> readme = ReadmeControls();
        Assert.True(readme.Count >= 13, $"the README's Controls table has {readme.Count} rows");
        var listed = new List<ControlRow>(ControlsTable.Rows);
        // The help row is taken out of both lists, so its place may differ between them; Remove
        // does nothing if the row is absent. The other rows must match in content and order.
        listed.Remove(ControlsTable.HelpRow);
        readme.Remove(ControlsTable.HelpRow);
        Assert.Equal(readme, listed);

        using var rig = new DesktopRig();
        Transform card = rig.Help.Build().Transform.Find(HelpCard.CardName)!;
        for (int i = 0; i < ControlsTable.Rows.Length; i++)
        {
            // The text objects are found by row index, and an empty cell has to appear as "-" on
            // the card, while the table and the README keep it empty.
            ControlRow row = ControlsTable.Rows[i];
            Assert.Equal(row.Action, card.Find("HelpAction" + i)!.GameObject.GetComponent<Text>()!.Content);
            Assert.Equal(row.Mouse.Length == 0 ? "-" : row.Mouse, card.Find("HelpMouse" + i)!.GameObject.GetComponent<Text>()!.Content);
            Assert.Equal(row.Keyboard.Length == 0 ? "-" : row.Keyboard, card.Find("HelpKeys" + i)!.GameObject.GetComponent<Text>()!.Content);
            Assert.Equal(row.Gamepad.Length == 0 ? "-" : row.Gamepad, card.Find("HelpPad" + i)!.GameObject.GetComponent<Text>()!.Content);
        }
    }

    [Fact]
    public void The_hint_shows_for_the_first_seconds_of_hud_time_then_goes()
    {
        using var rig = new DesktopRig();
        GameObject hint = rig.Hud.Transform.Find(HelpHint.ObjectName)!.GameObject;
        Assert.True(UiQuery.IsShown(hint));
        Assert.False(Under(UiQuery.TopmostAt(UiQuery.ScreenCenterOf(hint)!.Value), hint.Transform)); // it never takes a touch

        // its clock stops while the HUD is away
        rig.Hud.Enabled = false;
        // This is longer than the whole show time, so a clock that ran on would have hidden the
        // hint by the step that follows.
        rig.Run(HelpHint.ShowSeconds + 2f);
        rig.Hud.Enabled = true;
        rig.Step();
        Assert.True(hint.ActiveSelf);

        // Counted in HUD time, leaving out the few single frames: Show - Fade - 1 is before the
        // fade, where alpha is the full 0.72; Fade / 2 + 1 more makes Show - Fade / 2, the middle
        // of the fade; another Fade makes Show + Fade / 2, past the end.
        rig.Run(HelpHint.ShowSeconds - HelpHint.FadeSeconds - 1f);
        Assert.Equal(1f, hint.GetComponent<Image>()!.Alpha / 0.72f, 2);
        rig.Run(HelpHint.FadeSeconds * 0.5f + 1f);
        Assert.True(hint.GetComponent<Image>()!.Alpha < 0.72f);
        rig.Run(HelpHint.FadeSeconds);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Opening_the_card_retires_the_hint()
    {
        using var rig = new DesktopRig();
        GameObject hint = rig.Hud.Transform.Find(HelpHint.ObjectName)!.GameObject;
        rig.Tap(KeyCode.F1);
        rig.Tap(KeyCode.F1);
        rig.Step();
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void In_a_scene_without_the_hud_F1_still_opens_the_card_and_nothing_drives()
    {
        // No LevelRig is made here, so the test clears the statics, ticks a frame by hand and
        // tears the world down itself. The finally does that even when a check fails, so nothing
        // is left for the next test.
        LevelRig.ResetStatics();
        try
        {
            GameObject desktop = DesktopModule.Attach();
            Assert.Null(desktop.GetComponent<KeyboardDriving>());
            InputSystem.InjectKey(KeyCode.F1);
            FrameLoop.Tick(1f / 60f);
            Assert.True(desktop.GetComponent<HelpOverlay>()!.IsOpen);
        }
        finally
        {
            World.Reset();
            FrameLoop.Reset();
        }
    }

    /// <summary>The rows of the README's Controls table (action, mouse, keyboard, gamepad).</summary>
    private static List<ControlRow> ReadmeControls()
    {
        string[] lines = File.ReadAllLines(Path.Combine(LevelPaths.Repo, "README.md"));
        var rows = new List<ControlRow>();
        bool inside = false;
        foreach (string line in lines)
        {
            // A level-two heading opens or ends the section; a deeper one such as "### " does not
            // match and leaves it as it was.
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                inside = line.Trim() == "## Controls";
                continue;
            }

            if (!inside || !line.StartsWith('|') || line.StartsWith("|---", StringComparison.Ordinal))
            {
                continue;
            }

            // The outer pipes go first, so "| a | b | | d |" gives four cells with the third
            // empty. An empty last cell needs a space between its pipes: "||" at the end would be
            // trimmed whole, leaving three cells, and the row would be skipped.
            string[] cells = line.Trim().Trim('|').Split('|');
            if (cells.Length != 4 || cells[0].Trim() == "action")
            {
                continue;
            }

            rows.Add(new ControlRow(cells[0].Trim(), cells[1].Trim(), cells[2].Trim(), cells[3].Trim()));
        }

        return rows;
    }
}
