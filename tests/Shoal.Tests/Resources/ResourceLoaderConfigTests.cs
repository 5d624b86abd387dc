/*
 * Checks how ResourceLoaderConfig derives its folders from platform, editor flag, bundle mode and
 * host paths. Host replaces the real machine's facts with fixed ones, after which a test reads the
 * static properties and compares the paths. Those properties are computed on first read and then
 * kept, so a test has to set host, mode or root before it reads a path that depends on them. The
 * configuration is reset before and after each test to keep such values from leaking.
 */
using Reef.Core;
using Facts = Shoal.ResourceLoaderConfig.HostFacts;

namespace Shoal.Tests.Resources;

[Collection(EngineCollection.Name)]
public sealed class ResourceLoaderConfigTests : IDisposable
{
    /// <summary>
    /// Brought to the form the configuration returns, with forward slashes and no slash at the end,
    /// so expected paths can be built by plain concatenation.
    /// </summary>
    private static readonly string Cwd = Directory.GetCurrentDirectory().Replace('\\', '/').TrimEnd('/');

    /// <summary>
    /// The configuration is static and outlives the test instance. Resetting here drops whatever an
    /// earlier class left, and resetting in Dispose also covers a test that failed halfway.
    /// </summary>
    public ResourceLoaderConfigTests() => ResourceLoaderConfig.Reset();

    public void Dispose() => ResourceLoaderConfig.Reset();

    /// <summary>
    /// The defaults describe a player whose data folder is /app/Data. Setting new facts does not
    /// clear paths that were already computed.
    /// </summary>
    private static void Host(RuntimePlatform platform, bool editor = false, string data = "/app/Data", string? persistent = "/data/game", string streaming = "/app/Data/StreamingAssets") =>
        ResourceLoaderConfig.TestHost = new Facts(platform, editor, data, persistent, streaming);

    [Theory]
    [InlineData(RuntimePlatform.OSXPlayer, "osx")]
    [InlineData(RuntimePlatform.WindowsPlayer, "windows")]
    [InlineData(RuntimePlatform.WindowsEditor, "windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios")]
    [InlineData(RuntimePlatform.Android, "android")]
    [InlineData(RuntimePlatform.OSXEditor, null)]
    [InlineData(RuntimePlatform.LinuxPlayer, null)]
    [InlineData(RuntimePlatform.LinuxEditor, null)]
    public void Platform_folder_names(RuntimePlatform platform, string? name)
    {
        Host(platform);

        Assert.Equal(name, ResourceLoaderConfig.GetPlatformName(platform));
        Assert.Equal(name, ResourceLoaderConfig.GetPlatformName());
        // For a platform without a name the expected text is just "_ab", since C# joins a null
        // string as empty.
        Assert.Equal(name + "_ab", ResourceLoaderConfig.AssetBundleName);
    }

    [Fact]
    public void The_phone_player_takes_the_device_layout_under_the_persistent_data_folder()
    {
        Host(RuntimePlatform.Android);
        using var cap = new LogCapture();

        Assert.True(ResourceLoaderConfig.EnabledABMode); // the stored flag is false, but a player is always in bundle mode
        Assert.Equal("/data/game", ResourceLoaderConfig.RootPath);
        Assert.Equal("/data/game/src", ResourceLoaderConfig.LocalSrcPath);
        Assert.Equal("/data/game/cache", ResourceLoaderConfig.LocalCachePath);
        Assert.Equal("/app/Data/StreamingAssets", ResourceLoaderConfig.StreamingRootPath);
        Assert.Equal("/app/Data/StreamingAssets/src", ResourceLoaderConfig.StreamingSrcPath);
        // RootPath is read directly and also needed for the derived paths, yet one line is logged:
        // the line belongs to computing the root, not to reading it.
        Assert.Equal(["RootPath:/data/game"], cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_editor_with_bundle_mode_off_uses_the_resources_folder_under_the_current_directory()
    {
        Host(RuntimePlatform.LinuxEditor, editor: true);

        Assert.False(ResourceLoaderConfig.EnabledABMode);
        Assert.Equal(Cwd + "/Assets/Res", ResourceLoaderConfig.RootPath);
        // With bundle mode off the root itself is the source folder and no "src" is added. The
        // cache folder sits beside the data folder, so /app/Data gives /app/cache.
        Assert.Equal(ResourceLoaderConfig.RootPath, ResourceLoaderConfig.LocalSrcPath);
        Assert.Equal("/app/cache", ResourceLoaderConfig.LocalCachePath);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, false)]
    public void The_desktop_layout_in_bundle_mode_uses_the_bundle_build_output(RuntimePlatform platform, bool editor)
    {
        Host(platform, editor, data: "/proj/Data");
        // The editor row needs this flag to leave the loose resources folder. It must be set
        // before the first path is read, because the root is kept once computed.
        ResourceLoaderConfig.EnabledABMode = true;

        // The build path keeps its ".." segment, while the root made from it is folded to
        // /proj/windows_ab/src. That root already ends in "src", so LocalSrcPath adds no second
        // one.
        Assert.Equal("/proj/Data/../windows_ab/src", ResourceLoaderConfig.BuildAssetBundlePath);
        Assert.Equal("/proj/windows_ab/src", ResourceLoaderConfig.RootPath);
        Assert.Equal("/proj/windows_ab/src", ResourceLoaderConfig.LocalSrcPath);
        Assert.Equal("/proj/cache", ResourceLoaderConfig.LocalCachePath);
    }

    // Making the path absolute also folds repeated separators here, so two trailing slashes leave none either.
    [Theory]
    [InlineData("/var/mobile/game/", "/var/mobile/game")]
    [InlineData("/var/mobile/./app/../game", "/var/mobile/game")]
    [InlineData("/var/mobile/game//", "/var/mobile/game")]
    [InlineData("relative/game", null)]
    public void The_root_is_absolute_without_relative_segments_or_a_trailing_slash(string persistent, string? root)
    {
        Host(RuntimePlatform.IPhonePlayer, persistent: persistent);

        // A null expectation marks the relative row, whose result depends on where the tests run:
        // "relative/game" is placed under the current directory.
        Assert.Equal(root ?? Cwd + "/" + persistent, ResourceLoaderConfig.RootPath);
    }

    [Fact]
    public void Backslashes_become_slashes_except_in_the_bundle_build_path()
    {
        Host(RuntimePlatform.Android, data: @"C:\game\Data", persistent: @"D:\user\game", streaming: @"C:\game\Data\StreamingAssets");

        Assert.DoesNotContain('\\', ResourceLoaderConfig.RootPath);
        Assert.DoesNotContain('\\', ResourceLoaderConfig.LocalSrcPath);
        Assert.DoesNotContain('\\', ResourceLoaderConfig.LocalCachePath);
        Assert.Equal("C:/game/Data/StreamingAssets", ResourceLoaderConfig.StreamingRootPath);
        Assert.Equal("C:/game/Data/StreamingAssets/src", ResourceLoaderConfig.StreamingSrcPath);
        Assert.Equal(@"C:\game\Data/../android_ab/src", ResourceLoaderConfig.BuildAssetBundlePath);
    }

    [Fact]
    public void A_root_set_by_hand_is_stored_unchanged_silently_and_reaches_paths_not_yet_computed()
    {
        Host(RuntimePlatform.Android);
        using var cap = new LogCapture();

        ResourceLoaderConfig.RootPath = "/mine/";

        Assert.Equal("/mine/", ResourceLoaderConfig.RootPath);
        // The setter does no clean-up, so the slash at the end stays and joining "/src" gives a
        // double slash. Callers that set the root must pass it in the form they want back.
        Assert.Equal("/mine//src", ResourceLoaderConfig.LocalSrcPath);
        Assert.Empty(cap.Entries);
    }

    [Fact]
    public void Derived_paths_once_computed_do_not_follow_a_later_root()
    {
        Host(RuntimePlatform.Android);
        // Reading both paths here is what fixes them. Without these reads they would be computed
        // after the changes below and follow the new root.
        var src = ResourceLoaderConfig.LocalSrcPath;
        var cache = ResourceLoaderConfig.LocalCachePath;

        ResourceLoaderConfig.RootPath = "/elsewhere";
        ResourceLoaderConfig.TestHost = new Facts(RuntimePlatform.Android, false, "/x", "/y", "/z");

        Assert.Equal(src, ResourceLoaderConfig.LocalSrcPath);
        Assert.Equal(cache, ResourceLoaderConfig.LocalCachePath);
        Assert.Equal("/z", ResourceLoaderConfig.StreamingRootPath); // not computed before, so it reads the new facts
        ResourceLoaderConfig.LocalSrcPath = "/set/src";
        Assert.Equal("/set/src", ResourceLoaderConfig.LocalSrcPath);
    }

    [Fact]
    public void Without_a_persistent_folder_the_root_fails_and_is_tried_again_later()
    {
        Host(RuntimePlatform.Android, persistent: null);

        // The failed read must store nothing, or the second read could not succeed with the new
        // facts. ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => ResourceLoaderConfig.RootPath);

        Host(RuntimePlatform.Android, persistent: "/later");
        Assert.Equal("/later", ResourceLoaderConfig.RootPath);
    }

    [Fact]
    public void An_empty_text_set_by_hand_is_recomputed_on_the_next_read()
    {
        Host(RuntimePlatform.Android);

        // An empty text counts as not computed yet, so assigning it discards the stored value, and
        // the next read derives the path from the host facts again.
        ResourceLoaderConfig.RootPath = "";
        ResourceLoaderConfig.BuildAssetBundlePath = "";

        Assert.Equal("/data/game", ResourceLoaderConfig.RootPath);
        Assert.Equal("/app/Data/../android_ab/src", ResourceLoaderConfig.BuildAssetBundlePath);
        Assert.Equal("Assets/Res/", ResourceLoaderConfig.resPath);
    }
}
