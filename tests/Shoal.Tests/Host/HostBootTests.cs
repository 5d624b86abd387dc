/*
 * Checks which scene HostBoot.Start loads and what HostBoot.Install registers. The HostFixture
 * constructor already calls Install, so these tests use only its static ResetAll, before and after
 * each test, and do the booting themselves.
 */
using Reef.Assets;
using Reef.Core;

namespace Shoal.Tests.Host;

[Collection(EngineCollection.Name)]
public sealed class HostBootTests : IDisposable
{
    public HostBootTests() => HostFixture.ResetAll();

    public void Dispose() => HostFixture.ResetAll();

    private static BuiltInSceneSource Scenes(params string[] names)
    {
        var source = new BuiltInSceneSource();
        // Each scene holds one object named after it, so a test can tell that the contents were
        // loaded and not just the name.
        foreach (var name in names)
            source.Add("InternalRes/" + name, SceneDocument.Parse("{ \"name\": \"" + name + "\", \"objects\": [ { \"name\": \"" + name + " object\" } ] }"));
        return source;
    }

    [Theory]
    [InlineData(new[] { "Launcher", "Placeholder" }, "InternalRes/Placeholder", "InternalRes/Launcher")]
    [InlineData(new[] { "Placeholder" }, "InternalRes/Placeholder", "InternalRes/Placeholder")]
    [InlineData(new[] { "Launcher" }, null, "InternalRes/Launcher")]
    public void Start_loads_the_start_up_scene_or_the_fallback_when_it_is_not_shipped(string[] shipped, string? fallback, string expected)
    {
        var loaded = HostBoot.Start(Scenes(shipped), drawFrames: false, fallback);

        Assert.Equal(expected, loaded);
        // Cutting off the folder prefix turns "InternalRes/Launcher" into the scene name
        // "Launcher".
        Assert.Equal(expected["InternalRes/".Length..], SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find(expected["InternalRes/".Length..] + " object"));
    }

    [Fact]
    public void Install_makes_the_engine_and_host_components_known_and_runs_twice_without_change()
    {
        HostBoot.Install(drawFrames: false);
        // The second call meets names that are already registered and must accept them without
        // throwing.
        HostBoot.Install(drawFrames: false);

        foreach (var name in new[] { "Launcher", "ApplicationHelper", "LuaBehaviour", "Camera", "Image" })
            Assert.NotNull(ComponentRegistry.Find(name));
        Assert.True(Reef.Java.JavaBridge.HasClass(DesktopJavaSide.ClassName));
    }
}
