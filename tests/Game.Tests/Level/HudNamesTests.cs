using System.Reflection;
using Engine.Scene;
using RaptorRails.Level;

namespace Game.Tests.Level;

/// <summary>Every name of the HUD's table is an object the HUD and its popups really have.</summary>
[Collection("World")]
public sealed class HudNamesTests : IDisposable
{
    private readonly LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Every_name_in_the_table_is_built()
    {
        var missing = new List<string>();
        foreach (FieldInfo f in typeof(HudNames).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            string name = (string)f.GetValue(null)!;
            if (GameObject.FindIncludingInactive(name) == null)
            {
                missing.Add($"{f.Name} (\"{name}\")");
            }
        }

        Assert.Empty(missing);
    }
}
