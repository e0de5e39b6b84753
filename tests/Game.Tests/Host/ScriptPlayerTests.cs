/*
 * Drives a ScriptPlayer through the frame loop in steps of 0.1 s and compares which input it sends
 * on which frame. Play resets the shared engine state, parses the script, ticks the loop and
 * returns the player with its Recorder, which serves as both the input receiver and the finder of
 * controls. Frames count from 1 and frame n begins at (n - 1) * 0.1 s, so a line at 0.5 s fires on
 * frame 6.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using RaptorRails.Host;

namespace Game.Tests.Host;

/// <summary>
/// Play resets static engine state, and xUnit does not run classes of the same collection in
/// parallel.
/// </summary>
[Collection("World")]
public class ScriptPlayerTests
{
    private sealed class Recorder : IScriptInput, IScriptTargets
    {
        public List<string> Events { get; } = new();

        public long Frame { get; set; }

        public void TouchDown(Vector2 p) => Events.Add($"{Frame} down {p.X},{p.Y}");

        public void TouchMove(Vector2 p) => Events.Add($"{Frame} move {p.X},{p.Y}");

        public void TouchUp(Vector2 p) => Events.Add($"{Frame} up {p.X},{p.Y}");

        public void KeyDown(string key) => Events.Add($"{Frame} keydown {key}");

        public void KeyUp(string key) => Events.Add($"{Frame} keyup {key}");

        public void Back() => Events.Add($"{Frame} back");

        public bool IsKey(string key) => true;

        /// <summary>
        /// Only "A" is found, at 100,50; for another name the reason given here turns up in the
        /// player's failures.
        /// </summary>
        public bool TryFind(string name, out Vector2 at, out string whyNot)
        {
            at = name == "A" ? new Vector2(100, 50) : default;
            whyNot = name == "A" ? "" : $"no active control named \"{name}\"";
            return name == "A";
        }

        public bool TrySliderDrag(string name, float value, out Vector2 from, out Vector2 to, out string whyNot)
        {
            from = new Vector2(10, 600);
            // The track starts at 10 and is 200 wide, so a value of 0.5 ends the drag at 110.
            to = new Vector2(10 + (200 * value), 600);
            whyNot = "";
            return name == "S";
        }
    }

    private static (Recorder Rec, ScriptPlayer Player) Play(string text, int frames, float timeScale = 1f)
    {
        const float dt = 0.1f;
        World.Reset();
        FrameLoop.Reset();
        Engine.Timing.Time.TimeScale = timeScale;
        Application.ResetQuit();
        HostClock.Detach();
        HostClock.Attach();
        var rec = new Recorder();
        var player = new ScriptPlayer(ScriptParser.Parse(text, "t.txt"), rec, rec);
        FrameLoop.AddSystem(player);
        for (int i = 1; i <= frames && !Application.QuitRequested; i++)
        {
            // Set before the tick, so that events sent during it carry this frame's number.
            rec.Frame = i;
            FrameLoop.Tick(dt);
        }

        HostClock.Detach();
        return (rec, player);
    }

    [Fact]
    public void LinesFireOnTheFirstFrameThatBeginsAtTheirTimeAndSpreadOverFrames()
    {
        (Recorder rec, ScriptPlayer player) = Play("0 tap A\n0.5 key Space\n1 slider S 0.5\n1 back\n2 quit", 40);

        // The slider takes frames 11 to 14, so the back that is also due at 1 s waits until frame
        // 15.
        Assert.Equal(
            new[]
            {
                "1 down 100,50", "2 up 100,50",
                "6 keydown Space", "7 keyup Space",
                "11 down 10,600", "12 move 60,600", "13 move 110,600", "14 up 110,600",
                "15 back",
            },
            rec.Events);
        Assert.True(Application.QuitRequested);
        Assert.Equal(21, HostClock.Frames);
        Assert.True(player.Finished);
        Assert.Empty(player.Failures);
        Application.ResetQuit();
    }

    [Fact]
    public void AControlThatIsNotOnScreenIsAFailureNamingTheLine()
    {
        (Recorder rec, ScriptPlayer player) = Play("# look for it\n0.2 tap Missing\n0.3 up A\n0.4 tap A", 10);

        Assert.Equal(new[] { "5 down 100,50", "6 up 100,50" }, rec.Events);
        Assert.Equal(2, player.Failures.Count);
        Assert.StartsWith("t.txt, line 2: tap Missing at 0.2 s: no active control named \"Missing\"", player.Failures[0]);
        Assert.StartsWith("t.txt, line 3: up A", player.Failures[1]);
        Assert.Contains("no touch is held", player.Failures[1]);
    }

    [Fact]
    public void DownAndUpHoldTheTouchInBetween()
    {
        (Recorder rec, ScriptPlayer player) = Play("0 down A\n0.3 tap A\n0.5 up A", 10);

        // The refused tap sends neither a down nor an up, so the first touch lasts until frame 6.
        Assert.Equal(new[] { "1 down 100,50", "6 up 100,50" }, rec.Events);
        Assert.Single(player.Failures);
        Assert.Contains("line 2", player.Failures[0]);
        Assert.Contains("already held", player.Failures[0]);
    }

    [Fact]
    public void ScriptTimeIsUnscaledSoAPausedGameStillAdvancesIt()
    {
        try
        {
            (Recorder rec, _) = Play("0.5 key P", 8, timeScale: 0f);
            Assert.Equal(new[] { "6 keydown P", "7 keyup P" }, rec.Events);
        }
        finally
        {
            // The scale is static and would otherwise stay at 0 for later tests.
            Engine.Timing.Time.TimeScale = 1f;
        }
    }
}
