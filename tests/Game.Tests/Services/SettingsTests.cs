/*
 * Checks how service settings are laid over a basis, both from a JSON text through
 * ServiceSettingsFile.Parse and from a path through ReadOver. Parse reports a refusal through its
 * out error and hands back the basis instance itself, so the tests compare by reference to show
 * that nothing was half applied. The last test writes its files in a temporary folder, which its
 * finally block deletes even when an assertion fails.
 */
using RaptorRails.Services;

namespace Game.Tests.Services;

/// <summary>The services' settings: the shipped file, the data folder's file over it, and refusals that name the field.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void The_shipped_file_is_read_whole()
    {
        string shipped = ServiceSettingsFile.ShippedPath;
        Assert.True(File.Exists(shipped), shipped);
        ServiceSettings s = ServiceSettingsFile.Parse(new ServiceSettings(), File.ReadAllText(shipped), out string? error);
        Assert.Null(error);
        Assert.Equal("MenuScene", s.nextSceneName);
        Assert.True(LinkRules.IsWebAddress(s.socialPageUrl));
        Assert.True(s.promoSuccessCode.Length is > 0 and <= 32);
    }

    /// <summary>
    /// The promo code here has 36 characters, past the 32 the shipped file is held to. A nested
    /// field is named with a dot and an array item by its index from zero, so the 3 in
    /// installedApps is reported as installedApps[1]. The last two texts have no field to name, so
    /// the kind of fault is looked for instead.
    /// </summary>
    [Theory]
    [InlineData("{\"rateBonus\": \"lots\"}", "\"rateBonus\"")]
    [InlineData("{\"rateBonus\": -5}", "\"rateBonus\"")]
    [InlineData("{\"promoSuccessCode\": \"ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789\"}", "\"promoSuccessCode\"")]
    [InlineData("{\"shareFBUrl\": \"javascript:alert(1)\"}", "\"shareFBUrl\"")]
    [InlineData("{\"storePageUrl\": \"file:///{id}\"}", "\"storePageUrl\"")]
    [InlineData("{\"secondNetwork\": {\"fillRate\": 1.5}}", "\"secondNetwork.fillRate\"")]
    [InlineData("{\"primaryNetwork\": {\"speed\": 1}}", "\"primaryNetwork.speed\"")]
    [InlineData("{\"promoCode\": \"X\"}", "\"promoCode\"")]
    [InlineData("{\"installedApps\": [\"com.whatsapp\", 3]}", "\"installedApps[1]\"")]
    [InlineData("{\"rateBonus\": 5,", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    public void A_malformed_file_is_refused_naming_the_field_and_the_values_before_it_stay(string json, string named)
    {
        ServiceSettings basis = new() { rateBonus = 9, promoSuccessCode = "KEEP" };
        ServiceSettings s = ServiceSettingsFile.Parse(basis, json, out string? error);
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.Same(basis, s);
    }

    [Fact]
    public void The_data_folders_file_replaces_only_the_fields_it_names_and_a_refused_one_changes_nothing()
    {
        string folder = Directory.CreateTempSubdirectory("rr-settings").FullName;
        try
        {
            ServiceSettings shipped = new() { rateBonus = 100, promoSuccessCode = "SHIP", nextSceneName = "MenuScene" };
            string path = Path.Combine(folder, ServiceSettingsFile.FileName);
            File.WriteAllText(path, "{ \"rateBonus\": 5, \"primaryNetwork\": { \"fillRate\": 0.25 } }");
            ServiceSettings s = ServiceSettingsFile.ReadOver(shipped, path, mustExist: false);
            Assert.Equal(5, s.rateBonus);
            Assert.Equal("SHIP", s.promoSuccessCode);
            Assert.Equal(0.25f, s.primaryNetwork.FillRate);
            // The nested object is merged field by field too: the file's primaryNetwork names only
            // fillRate, yet LoadDelay must still read 1.
            Assert.Equal(1f, s.primaryNetwork.LoadDelay);

            // The valid rateBonus comes before the bad nextSceneName, so getting shipped itself
            // back shows that a good field is not applied from a refused file.
            File.WriteAllText(path, "{ \"rateBonus\": 5, \"nextSceneName\": 12 }");
            Assert.Same(shipped, ServiceSettingsFile.ReadOver(shipped, path, mustExist: false));
            // With mustExist false a missing file is no fault and leaves the settings as they
            // were.
            Assert.Same(shipped, ServiceSettingsFile.ReadOver(shipped, Path.Combine(folder, "none.json"), mustExist: false));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
