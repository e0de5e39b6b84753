/*
 * Checks the trackside parts that change by themselves: speed signs that pick a face, boards that
 * flip pictures, surfaces that scroll and parts that turn. No train or level is needed; each test
 * builds a bare object, adds the component and looks at its material or rotation. The signs settle
 * as soon as their component is added, while the other parts advance only when Run ticks the frame
 * loop.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Train;

[Collection("World")]
public sealed class TracksideAnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// World, frame loop and time scale are static and may hold what an earlier test left, so they
    /// are reset before as well as after each test.
    /// </summary>
    public TracksideAnimatorTests()
    {
        World.Reset();
        FrameLoop.Reset();
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    private static void Run(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(dt);
        }
    }

    private static Material[] Faces()
    {
        var faces = new Material[8];
        for (int i = 0; i < 8; i++)
        {
            // The faces follow the order of SignLimits, so the index of a limit there is also the
            // index of its face.
            faces[i] = new Material("Face" + TriggerTextureChanges.SignLimits[i]);
        }

        return faces;
    }

    [Theory]
    [InlineData(25, 0)]
    [InlineData(30, 1)]
    [InlineData(50, 2)]
    [InlineData(60, 3)]
    [InlineData(80, 4)]
    [InlineData(100, 5)]
    [InlineData(130, 6)]
    [InlineData(150, 7)]
    [InlineData(70, -1)]   // no sign shows 70: the authored face stays
    public void A_speed_sign_shows_the_face_of_its_limit(int limit, int face)
    {
        Material[] faces = Faces();
        var authored = new Material("Authored");
        var sign = new GameObject("Sign");
        MeshRenderer r = sign.AddComponent<MeshRenderer>();
        // The record goes on before the texture component, and so does the renderer. No tick runs
        // before the checks, so the face is chosen while that component is being added and both
        // must already be there.
        sign.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.SpeedLimiter, SpeedLimit = limit });
        TriggerTextureChanges t = sign.AddComponent(new TriggerTextureChanges { _textueres = faces, _tex = authored });
        Material expected = face >= 0 ? faces[face] : authored;
        Assert.Same(expected, t._tex);
        Assert.Same(expected, r.SharedMaterial);
    }

    [Fact]
    public void A_sign_of_another_kind_is_left_as_it_is()
    {
        var sign = new GameObject("Sign");
        MeshRenderer r = sign.AddComponent<MeshRenderer>();
        var own = new Material("Own");
        r.SharedMaterial = own;
        // 50 is a limit that has a face, so the kind alone keeps this sign unchanged.
        sign.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.Horn, SpeedLimit = 50 });
        TriggerTextureChanges t = sign.AddComponent(new TriggerTextureChanges { _textueres = Faces() });
        Assert.Null(t._tex);
        Assert.Same(own, r.SharedMaterial);
    }

    [Fact]
    public void A_board_flips_through_its_pictures_for_ever()
    {
        var board = new GameObject("Board");
        MeshRenderer r = board.AddComponent<MeshRenderer>();
        var pictures = new[] { new Texture(1, 1, "A"), new Texture(1, 1, "B"), new Texture(1, 1, "C") };
        board.AddComponent(new SignBoardSwitchMaterial { textures = pictures, duration = 0.5f });
        var seen = new List<Texture?>();
        for (int i = 0; i < 8; i++)
        {
            // A picture lasts 0.5 s, or 30 frames. Sampling after the first frame of each span and
            // then running the other 29 keeps the reading away from the moment of the flip. Eight
            // samples go round the three pictures twice and two further.
            Run(1);
            seen.Add(r.Material.MainTexture);
            Run(29);
        }

        Assert.Equal(new Texture?[] { pictures[0], pictures[1], pictures[2], pictures[0], pictures[1], pictures[2], pictures[0], pictures[1] }, seen);
    }

    [Fact]
    public void A_board_without_pictures_keeps_its_own_face()
    {
        var board = new GameObject("Board");
        MeshRenderer r = board.AddComponent<MeshRenderer>();
        var face = new Texture(1, 1, "Painted");
        var own = new Material("Own") { MainTexture = face };
        r.SharedMaterial = own;
        board.AddComponent<SignBoardSwitchMaterial>();

        Run(60);

        // no copy of the material made and nothing painted over the authored face
        Assert.Same(own, r.SharedMaterial);
        Assert.Same(face, own.MainTexture);
    }

    [Fact]
    public void Uv_mapping_scrolls_the_flagged_axes_at_their_rates()
    {
        var lava = new GameObject("Lava");
        MeshRenderer r = lava.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("LavaMat") { MainTextureOffset = new Vector2(0.25f, 0.5f) };
        // Y has a rate but no flag yet, so it must stand still. After 60 frames, one second, X has
        // moved by 0.6 from its authored 0.25.
        UVMapping uv = lava.AddComponent(new UVMapping { mf_XSpeed = 0.6f, mf_YSpeed = 2f, mb_IsXMovement = true });
        Run(60);
        Assert.Equal(0.25f + 0.6f, r.Material.MainTextureOffset.X, 2);
        Assert.Equal(0.5f, r.Material.MainTextureOffset.Y, 4);
        uv.mb_IsYMovement = true;
        Run(30);
        // 30 frames at a rate of 2 add 1, giving 1.5: the offset starts from the authored 0.5 and
        // is not wrapped back below 1.
        Assert.Equal(0.5f + 1f, r.Material.MainTextureOffset.Y, 2);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_turning_part_turns_at_its_rate_whatever_the_frame_time(float dt)
    {
        var fan = new GameObject("Fan");
        fan.AddComponent(new rotateComponent { yy = 45f, speed = 2f });
        // Runs one second either way, as 60 short frames or 20 long ones. 45 degrees times a speed
        // of 2 makes 90, and a turn counted per frame would differ between the two.
        Run((int)MathF.Round(1f / dt), dt);
        Assert.Equal(90f, fan.Transform.LocalEulerAngles.Y, 1);
    }
}
