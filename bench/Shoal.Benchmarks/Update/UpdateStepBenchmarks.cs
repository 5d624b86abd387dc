/*
 * Measures the same update twice, once with command-line tools and once through the host's update
 * manager. Setup writes a random archive with its description, then builds and starts the content
 * server, which both benchmarks download from. Before each iteration the persistent tree is
 * rebuilt, so downloads, extracted files and installed files of the previous one are gone. The
 * host benchmark drives its asynchronous stages by stepping the engine until a callback sets a
 * flag; the tool benchmark runs its processes one after another. A failure in either throws, so a
 * broken update is not reported as a time.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using AssetManager;
using BenchmarkDotNet.Attributes;
using Reef.Core;
using Debug = Reef.Core.Debug;
using Engine = Reef.Core.Engine;
using Facts = Shoal.ResourceLoaderConfig.HostFacts;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Shoal.Benchmarks.Update;

/// <summary>
/// One 200 MiB update step over loopback, end to end: the host's download (worker, 512 KiB reads), MD5 check,
/// frame-stepped extraction and installation by moves, against curl, md5sum, unzip and mv doing the same to the
/// same archive from the same content server (shoal-serve, run as its own process) in the same run. The step
/// holds 40 files of 5 MiB of random bytes (content that is already compressed, as bundles are), deflated.
/// Needs curl and unzip on the PATH (apt-get install curl unzip).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class UpdateStepBenchmarks
{
    private const int FileCount = 40;
    private const int FileSize = 5 * 1024 * 1024;
    private const string Step = "main_1_1";

    /// <summary>
    /// Everything the benchmark writes lies under this folder, named by process id, so Cleanup can
    /// remove it in one call.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "shoal-bench-update-" + Environment.ProcessId);
    private Process? server;
    private string baseUrl = "";

    private string ServerRoot => work + "/server";

    private string Persistent => work + "/persistent";

    private string Live => Persistent + "/src";

    private string Cache => Persistent + "/cache";

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(ServerRoot);
        var random = new Random(7);
        // The list opens with a version line, then holds one line per file: its MD5 in lower-case
        // hex, a tab, and its path under main/.
        var files = new StringBuilder("1\t1\n");
        var archive = ServerRoot + "/" + Step + ".zip";
        using (var zip = new ZipArchive(File.Create(archive), ZipArchiveMode.Create))
        {
            var bytes = new byte[FileSize];
            for (var i = 0; i < FileCount; i++)
            {
                random.NextBytes(bytes);
                var path = "res/part" + i.ToString("00") + ".bin";
                // The entry stream is closed before the next entry is created, because an archive
                // in Create mode allows one open entry at a time.
                using (var entry = zip.CreateEntry(path, CompressionLevel.Fastest).Open())
                    entry.Write(bytes);
                files.Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append("\tmain/").Append(path).Append('\n');
            }
            // Written last, since it needs the hash of each file. The stream is declared after the
            // archive and so is disposed before it.
            using var list = zip.CreateEntry("filelist.txt", CompressionLevel.Fastest).Open();
            list.Write(Encoding.UTF8.GetBytes(files.ToString()));
        }
        // The archive must be closed by now: disposing it writes the central directory, and the
        // size and MD5 have to cover the finished file.
        File.WriteAllText(ServerRoot + "/" + Step + ".txt",
            "size:" + new FileInfo(archive).Length + "\nmd5:" + Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(archive))) + "\n");
        StartServer();
        Debug.ConsoleEnabled = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server is stopped before its root folder is deleted. It is null when Setup failed
        // before starting it.
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit();
        }
        server?.Dispose();
        if (Directory.Exists(work))
            Directory.Delete(work, recursive: true);
    }

    [IterationSetup]
    public void FreshLiveTree()
    {
        // The cache lies inside this folder, so both benchmarks have to download and extract
        // again.
        if (Directory.Exists(Persistent))
            Directory.Delete(Persistent, recursive: true);
        Directory.CreateDirectory(Live + "/main");
        // The live list says 1 and 0 where the archive's list says 1 and 1, which leaves the step
        // to be installed.
        File.WriteAllText(Live + "/main/filelist.txt", "1\t0\n");
        Directory.CreateDirectory(work + "/streaming/src");
        File.WriteAllText(work + "/streaming/src/dirs.txt", "\n");
    }

    [Benchmark(Baseline = true)]
    public void CurlMd5sumUnzipMv()
    {
        Directory.CreateDirectory(Cache);
        var zip = Cache + "/" + Step + ".zip";
        var folder = Cache + "/" + Step;
        Run("curl", "-sS", "--fail", "-o", zip, baseUrl + Step + ".zip");
        Run("md5sum", zip);
        Run("unzip", "-q", "-o", zip, "-d", folder);
        Run("bash", "-c", "cd \"$0\" && find . -type f | while read -r f; do mkdir -p \"$1/${f%/*}\"; mv -f \"$f\" \"$1/$f\"; done", folder, Live + "/main");
    }

    [Benchmark]
    public void HostUpdateStep()
    {
        // Iterations share one process, so static state is reset first. The host facts are set
        // before the manager's Instance is taken.
        Engine.Reset();
        ResourceLoaderConfig.Reset();
        ResourceUpdateManager.Destroy();
        AssetBundleLoader.Destroy();
        ResourceLoaderConfig.TestHost = new Facts(RuntimePlatform.Android, false, work + "/app", Persistent, work + "/streaming");
        EnvHelper.MainBehaviour = new GameObject("bench").AddComponent<Behaviour>();
        var manager = ResourceUpdateManager.Instance;
        manager.InitData(Expect);
        manager.InitWebData(baseUrl);
        manager.SetModuleInfo("main", 1, 1);
        var checkedOk = false;
        // The flag takes the value of need, not just the fact of an answer: if no update is
        // needed, the wait below runs into its timeout.
        manager.CheckWebModule((e, need) =>
        {
            Expect(e);
            checkedOk = need;
        });
        StepUntil(() => checkedOk);
        manager.InitCache();
        manager.CheckUpdateModule();
        var downloaded = false;
        manager.DownloadFiles(null, () => downloaded = true, (s, m) => throw new InvalidOperationException(s + " " + m));
        StepUntil(() => downloaded);
        manager.CheckDownloadFile((s, m) => Expect(s));
        var unzipped = false;
        manager.UnzipDownloadFile(null, () => unzipped = true, s => throw new InvalidOperationException(s));
        StepUntil(() => unzipped);
        var installed = false;
        // No frames are stepped after this call, so the callback has to have run by the time it
        // returns.
        manager.CopyToBase(null, () => installed = true);
        // part39 is the last of the 40 files, numbered from 00; changing FileCount means changing
        // this name.
        if (!installed || !File.Exists(Live + "/main/res/part39.bin"))
            throw new InvalidOperationException("the step was not installed");
    }

    /// <summary>
    /// The manager's callbacks pass null for success and a message for failure.
    /// </summary>
    private static void Expect(string? error)
    {
        if (error is not null)
            throw new InvalidOperationException(error);
    }

    // The frame loop as the player runs it, without a frame cap: the download advances on its worker meanwhile.
    private static void StepUntil(Func<bool> done)
    {
        // The condition is tested before each step, so a stage that is already done costs no
        // frame. There is no sleep between steps.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Engine.Step(1f / 60f);
            if (clock.Elapsed > TimeSpan.FromMinutes(5))
                throw new TimeoutException("the update step did not end");
        }
    }

    private static void Run(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, UseShellExecute = false })
                            ?? throw new InvalidOperationException(tool + " did not start");
        // Output is read to its end before waiting, because a tool that fills the pipe would
        // otherwise never exit.
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException(tool + " exited with " + process.ExitCode);
    }

    private void StartServer()
    {
        var repo = RepoRoot();
        var artifacts = work + "/serve-build";
        // The build output goes under the work folder, so it is removed with the rest, and the
        // path of the server's dll below depends on it.
        Run("dotnet", "build", repo + "/src/Shoal.Server", "-c", "Release", "--artifacts-path", artifacts, "-nologo", "-v", "q");
        var port = FreePort();
        server = Process.Start(new ProcessStartInfo("dotnet",
            [artifacts + "/bin/Shoal.Server/release/shoal-serve.dll", "--root", ServerRoot, "--port", port.ToString(), "--quiet"])
        { UseShellExecute = false })
                 ?? throw new InvalidOperationException("shoal-serve did not start");
        // The trailing slash matters: file names are appended directly.
        baseUrl = "http://127.0.0.1:" + port + "/";
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(30) && !server.HasExited)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is disposed on return, which
        // frees the port for the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Three levels up from this source file's folder: Update, Shoal.Benchmarks and bench lead to
    /// the repository root.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "../../.."));
}
