using System.Diagnostics;
using AssetManager;
using Reef.Core;
using Shoal.Server;
using Facts = Shoal.ResourceLoaderConfig.HostFacts;

namespace Shoal.Tests.Update;

/// <summary>
/// A fresh engine and update manager over real folders in a temp root: the persistent data folder (live source
/// folder "src" and cache folder "cache"), the streaming assets folder (shipped "src") and a folder that a real
/// content server on 127.0.0.1 serves. A host behaviour runs the frame-stepped routines; frames are stepped at
/// a fixed dt. Disposing stops the server and deletes the root.
/// </summary>
internal sealed class UpdateWorld : IDisposable
{
    public const float Dt = 1f / 30f;

    private ContentServer? server;

    public UpdateWorld()
    {
        ResetStatics();
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Streaming);
        Directory.CreateDirectory(ServerRoot);
        ResourceLoaderConfig.TestHost = new Facts(RuntimePlatform.Android, false, Root + "/app/Data", Persistent, Streaming);
        var go = new GameObject("UpdateHost");
        Host = go.AddComponent<Behaviour>();
        EnvHelper.MainBehaviour = Host;
    }

    public string Root { get; } = (Path.GetTempPath() + "shoal-upd-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public string Persistent => Root + "/persistent";

    public string Streaming => Root + "/streaming";

    public string ServerRoot => Root + "/server";

    /// <summary>The live source folder.</summary>
    public string Live => Persistent + "/src";

    /// <summary>The cache folder.</summary>
    public string Cache => Persistent + "/cache";

    /// <summary>The shipped source folder.</summary>
    public string Shipped => Streaming + "/src";

    public Behaviour Host { get; }

    public ResourceUpdateManager Manager => ResourceUpdateManager.Instance;

    public int Frames { get; private set; }

    /// <summary>The content server over <see cref="ServerRoot"/>, started on first use.</summary>
    public ContentServer Server
    {
        get
        {
            if (server is null)
            {
                server = new ContentServer(new ContentServerOptions { Root = ServerRoot });
                server.Start();
            }
            return server;
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(Dt);
            Frames++;
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; bounded by frames for frame-only work.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
            Step();
        Assert.True(done(), "the condition did not hold within " + maxFrames + " frames");
    }

    /// <summary>
    /// Steps frames while a real transfer runs on other threads, until <paramref name="done"/> holds; bounded by
    /// a generous wall-clock limit so a broken transfer fails the test instead of hanging it.
    /// </summary>
    public void StepUntilTransfer(Func<bool> done, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Step();
            Thread.Yield();
        }
        Assert.True(done(), "the transfer did not end within " + seconds + " s");
    }

    public void Dispose()
    {
        server?.Dispose();
        ResetStatics();
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }

    private static void ResetStatics()
    {
        Engine.Reset();
        EnvHelper.Reset();
        ResourceLoaderConfig.Reset();
        ResourceUpdateManager.Destroy();
        AssetBundleLoader.Destroy();
        ContentServerPolicy.Reset();
    }
}
