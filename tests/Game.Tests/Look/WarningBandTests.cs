using Engine.Render;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Level;

namespace Game.Tests.Look;

/// <summary>The level's floating warning rises inside its own band and never crosses a read-out, at any window size.</summary>
[Collection("World")]
public sealed class WarningBandTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_warning_rises_under_the_read_outs_and_clears_them_all_the_way(int width, int height)
    {
        using var rig = new LevelRig();
        rig.EndTour();
        Screen.SetSize(width, height);
        rig.Step();

        Rect[] readouts =
        [
            ScreenRect("SpeedPanel"), ScreenRect("TimePanel"), ScreenRect("PauseButton"), ScreenRect("CameraButton"), ScreenRect("Light"),
        ];
        float readoutsBottom = readouts.Max(r => r.Y + r.Height);

        // what a station stop raises, at once and rising
        rig.Manager.SetWarningText("Escaped", Color.Yellow, 0f);
        float start = ScreenRect("WarningText").Y;
        float highest = start;
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            Rect w = ScreenRect("WarningText");
            if (LevelRig.TextOf("WarningText") != "Escaped")
            {
                break;
            }

            Assert.True(w.Y >= readoutsBottom, $"frame {i}: the warning's top is at {w.Y:0} px, over the read-outs that end at {readoutsBottom:0} px");
            highest = Math.Min(highest, w.Y);
        }

        // it floats up a good way before it goes
        Assert.True(start - highest > 40f * height / 720f, $"the warning rose only {start - highest:0} px");
        Assert.Equal(string.Empty, LevelRig.TextOf("WarningText"));

        // the next one starts from the band's floor again (one frame into its rise)
        rig.Manager.SetWarningText("250XP", Color.White, 0f);
        rig.Step();
        Assert.InRange(ScreenRect("WarningText").Y, start - (4f * height / 720f), start + 0.5f);
    }

    private static Rect ScreenRect(string name)
    {
        GameObject obj = GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no \"{name}\"");
        return RectTransform.Of(obj).ScreenRect;
    }
}
