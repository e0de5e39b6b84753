/*
 * Checks the painted speed signs against the switch that picks their faces, then reads the
 * pictures back pixel by pixel. Limits, faces and the switch's own table are matched by position,
 * so an index into one must hold for the others. The switch test puts a built sign and the switch
 * on one object and runs a single frame to let the material change. World and the frame loop are
 * static, so the constructor resets both before each case.
 */
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Core;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Art.WorldArt;

/// <summary>The speed signs' faces: one painted face per posted limit, in the order the sign's switch picks them.</summary>
[Collection("World")]
public sealed class SignArtTests
{
    public SignArtTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    /// <summary>
    /// xUnit calls this static method to list the cases, without an instance and so without the
    /// constructor's reset. It may only read the table of limits, not anything in the world.
    /// </summary>
    public static TheoryData<int> Limits()
    {
        var data = new TheoryData<int>();
        foreach (int l in SpeedSignArt.Limits)
        {
            data.Add(l);
        }

        return data;
    }

    [Fact]
    public void The_faces_come_in_the_order_the_sign_switch_reads_them()
    {
        Assert.Equal(TriggerTextureChanges.SignLimits, SpeedSignArt.Limits);
        Assert.Equal(8, SpeedSignArt.Faces.Length);
        // Distinct leaves eight only if no two materials share a texture.
        Assert.Equal(8, SpeedSignArt.Faces.Select(m => m.MainTexture).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public void Every_posted_limit_has_a_face_with_its_number(int limit)
    {
        Material? face = SpeedSignArt.FaceFor(limit);
        Assert.NotNull(face);
        Texture t = face!.MainTexture!;
        Assert.Equal(SignTextures.SpeedFaceSize, t.Width);
        // Used for the middle column and the middle row alike, so the samples below count on a
        // square face.
        int mid = t.Width / 2;

        // a red ring at the rim, transparent corners, white inside, dark figures across the middle
        Color32 rim = t.GetPixel(mid, 3);
        Assert.True(rim.R > 180 && rim.G < 80, $"rim {rim}");
        Assert.True(t.GetPixel(0, 0).A < 20);
        Color32 inside = t.GetPixel(mid, (int)(t.Height * 0.2f));
        Assert.True(inside.R > 230 && inside.G > 230, $"inside {inside}");
        int dark = 0;
        // Scans a band 25 rows high and leaves out 20 columns at either side. A pixel counts only
        // when it is dark in red and green and nearly opaque, so neither the red ring nor a clear
        // corner can pass for a figure.
        for (int x = 20; x < t.Width - 20; x++)
        {
            for (int y = mid - 12; y <= mid + 12; y++)
            {
                Color32 p = t.GetPixel(x, y);
                if (p.R < 90 && p.G < 90 && p.A > 200)
                {
                    dark++;
                }
            }
        }

        Assert.True(dark > 150, $"only {dark} dark pixels for {limit}");

        // and each number is its own picture
        foreach (int other in SpeedSignArt.Limits)
        {
            if (other != limit)
            {
                // The pixels are compared one by one, so two separate textures with the same
                // painting still fail.
                Assert.NotEqual(t.Pixels, SpeedSignArt.FaceFor(other)!.MainTexture!.Pixels);
            }
        }
    }

    [Fact]
    public void A_limit_that_is_not_posted_gets_the_blank_face()
    {
        Assert.Null(SpeedSignArt.FaceFor(45));
        SpeedSignParts sign = SpeedSignArt.Build(45, new GameObject("Sign").Transform);
        Assert.Same(SpeedSignArt.Blank, sign.Face.SharedMaterial);
    }

    [Theory]
    [InlineData(25, 0)]
    [InlineData(80, 4)]
    [InlineData(150, 7)]
    public void The_sign_switch_shows_the_face_of_its_limit(int limit, int index)
    {
        var sign = new GameObject("SpeedSign1");
        sign.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.SpeedLimiter, SpeedLimit = limit });
        // Built for 50, which is none of the cases' limits, so the expected face cannot be there
        // from the build alone: the switch has to set it.
        SpeedSignParts parts = SpeedSignArt.Build(50, sign.Transform);
        sign.AddComponent(new TriggerTextureChanges { _textueres = SpeedSignArt.Faces });
        // The switch acts in the frame loop, so the material is looked at only after one tick.
        FrameLoop.Tick(1f / 60f);
        Assert.Same(SpeedSignArt.Faces[index], parts.Face.SharedMaterial);
    }

    [Fact]
    public void A_station_board_and_the_crossing_lamps_are_painted()
    {
        Texture board = SignTextures.NameBoard("Fernbrook");
        Assert.Contains(board.Pixels, p => p.R > 230 && p.G > 230 && p.B > 220);
        Texture[] frames = SignTextures.FlashFrames();
        Assert.Equal(2, frames.Length);
        Assert.NotEqual(frames[0].Pixels, frames[1].Pixels);
    }
}
