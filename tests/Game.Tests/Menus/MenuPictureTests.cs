using Engine.Loop;
using Engine.Render;
using RaptorRails.Menus.LevelSelection;
using SceneWorld = Engine.Scene.World;

namespace Game.Tests.Menus;

/// <summary>The level details' pictures: rendered from the game's art, they show their subject, differ by theme and are made once.</summary>
[Collection("World")]
public class MenuPictureTests
{
    public MenuPictureTests()
    {
        SceneWorld.Reset();
        FrameLoop.Reset();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(2, 8)]
    public void A_scenery_picture_shows_ground_below_and_sky_above(int theme, int k)
    {
        Texture t = MenuPictures.SceneryPicture(theme, k).Texture;
        Dump(t);
        Color32 sky = t.GetPixel(t.Width / 2, 2);
        Color32 ground = t.GetPixel(t.Width / 2, t.Height - 3);
        Assert.NotEqual(sky, ground);
        if (theme == 1)
        {
            // the Forest's near ground is grass or ballast, not the pale sky
            Assert.True(ground.B < ground.G || ground.R > ground.B, $"ground pixel {ground}");
            Assert.True(sky.B > sky.R, $"sky pixel {sky}");
        }
        else
        {
            Assert.True(ground.R < 150 && ground.G < 150, $"lava ground pixel {ground} should be dark basalt");
        }
    }

    [Fact]
    public void Pictures_are_made_once_and_the_themes_differ()
    {
        Assert.Same(MenuPictures.SceneryPicture(1, 2), MenuPictures.SceneryPicture(1, 2));
        Assert.NotSame(MenuPictures.SceneryPicture(1, 2), MenuPictures.SceneryPicture(2, 2));
        Assert.Equal(MenuPictures.SceneryCount, MenuPictures.SceneryOf(2).Length);
    }

    [Fact]
    public void A_train_picture_shows_the_train_in_its_livery()
    {
        Texture t = MenuPictures.TrainPicture(5).Texture;
        Dump(t);

        // the Tigress is orange: a good share of the picture is warm orange
        int orange = t.Pixels.Count(p => p.R > 170 && p.G > 60 && p.G < 200 && p.B < 90 && p.R - p.G > 50);
        Assert.True(orange > t.Pixels.Length / 40, $"only {orange} orange pixels of {t.Pixels.Length}");
        Assert.Same(MenuPictures.TrainPicture(5), MenuPictures.TrainPicture(5));
    }

    /// <summary>With RR_DUMP_PICTURES set to a folder, the pictures are written there as PPM files to look at.</summary>
    private static void Dump(Texture t)
    {
        string? dir = Environment.GetEnvironmentVariable("RR_DUMP_PICTURES");
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }

        using var f = File.Create(Path.Combine(dir, t.Name + ".ppm"));
        byte[] head = System.Text.Encoding.ASCII.GetBytes($"P6 {t.Width} {t.Height} 255\n");
        f.Write(head);
        foreach (Color32 p in t.Pixels)
        {
            f.WriteByte(p.R);
            f.WriteByte(p.G);
            f.WriteByte(p.B);
        }
    }
}
