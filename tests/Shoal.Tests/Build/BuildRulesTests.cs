/*
 * Checks naming and version rules of the build directly, without building anything: the update
 * steps between two versions, the bundle name derived from an updater asset's path, and the
 * lower-casing of asset keys.
 */
using System.Globalization;
using Shoal.Build;
using Shoal.Build.Content;

namespace Shoal.Tests.Build;

public sealed class BuildRulesTests
{
    /// <summary>
    /// Within one major version the steps are the minors after the old one, up to the new one. A
    /// higher major starts again at minor 0 and skips the majors between: 0.0 to 2.1 gives 2_0 and
    /// 2_1, nothing of 1. An equal or older target gives no steps.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.4", "m_1_3 m_1_4")]
    [InlineData("1.5", "2.0", "m_2_0")]
    [InlineData("0.0", "0.3", "m_0_1 m_0_2 m_0_3")]
    [InlineData("0.0", "2.1", "m_2_0 m_2_1")]
    [InlineData("1.5", "1.5", "")]
    [InlineData("2.0", "1.9", "")]
    public void Steps_follow_the_players_stepping_rule(string from, string to, string steps)
    {
        Assert.True(ModuleVersion.TryParse(from, out var f));
        Assert.True(ModuleVersion.TryParse(to, out var t));

        Assert.Equal(steps, string.Join(" ", t.StepsFrom(f).Select(v => v.StepName("m"))));
    }

    /// <summary>
    /// Only the last extension goes, so bar.9.png keeps its ".9"; a path without one gives null.
    /// </summary>
    [Theory]
    [InlineData("Updater/UI/Main.png", "updater/ui/main.bundle")]
    [InlineData("Updater/Scenes/Update.scene", "updater/scenes/update.bundle")]
    [InlineData("updater/ui/bar.9.png", "updater/ui/bar.9.bundle")]
    [InlineData("Updater/NoExtension", null)]
    public void Updater_bundles_are_named_after_the_path_without_its_extension(string path, string? bundle) =>
        Assert.Equal(bundle, BundlePlanner.LiteBundleName(path));

    [Fact]
    public void Asset_map_keys_and_updater_bundle_names_lower_case_the_same_under_any_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // In Turkish an upper-case I lower-cases to a dotless ı, which would make a key nobody asks for.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("updater/icon.bundle", BundlePlanner.LiteBundleName("Updater/ICON.png"));
            var module = new ContentModule("m", "/nowhere", new ModuleVersion(1, 0), ModuleStage.Game, new ModuleManifest());
            var asset = new PlannedAsset(new PlannedBundle(module, "m/a.bundle"), AssetKind.Text, "M/INFO.txt", "M/INFO.txt", new AssetManifest(), true);
            Assert.Equal("m/info.txt", asset.Key);
        }
        finally
        {
            // Restored even when an assertion fails, or later tests on this thread would run in
            // Turkish.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
