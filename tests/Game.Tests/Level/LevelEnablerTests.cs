/*
 * Checks which of fifteen level objects is left active for a chosen level number. No frame is run,
 * so the selection has to happen while the component is being added.
 */
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Level;

[Collection("World")]
public sealed class LevelEnablerTests
{
    [Theory]
    [InlineData(7, "Level7")]
    [InlineData(1, "Level1")]
    [InlineData(16, "")]
    public void Only_the_chosen_level_stays_active(int level, string active)
    {
        // The level number is set after this reset and before the component is added, which reads
        // it.
        LevelRig.ResetStatics();
        GlobalVariables.iCurrentLevel = level;
        var levels = new GameObject?[15];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = new GameObject("Level" + (i + 1));
        }

        LevelEnabler enabler = new GameObject("LevelEnabler").AddComponent(new LevelEnabler { levels_all = levels });
        Assert.Equal("Level" + level, enabler.LevelName);
        foreach (GameObject? l in levels)
        {
            Assert.Equal(l!.Name == active, l.ActiveSelf);
        }

        Assert.Equal(eCURRENT_SCENE.GamePlay, GlobalVariables.mCurrentScene);
        World.Reset();
    }
}
