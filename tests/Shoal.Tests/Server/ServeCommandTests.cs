/*
 * Covers the serve command at two levels. The first tests call CommandLine.Parse directly, with a
 * function standing in for the environment; the others launch the server assembly as a child
 * process and judge it by its output, exit code and HTTP answers. Those that serve pass port 0, so
 * the system picks a free port, and wait for the first output line as the sign that the server is
 * ready.
 */
using System.Diagnostics;
using Reef.Net;
using Shoal.Server;

namespace Shoal.Tests.Server;

public sealed class ServeCommandTests : IDisposable
{
    private readonly ServerFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Behaves as an environment in which no variable is set.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void Arguments_give_root_port_bind_and_the_password_from_the_named_variable()
    {
        var (options, faults) = CommandLine.Parse(
            ["--root", "/srv/steps", "--port", "9000", "--bind", "0.0.0.0", "--cert", "c.pfx", "--cert-password-env", "SHOAL_PW", "--quiet"],
            name => name == "SHOAL_PW" ? "s3cret" : null);

        Assert.Equal("/srv/steps", options.Root);
        Assert.Equal(9000, options.Port);
        Assert.Equal("0.0.0.0", options.BindAddress);
        Assert.Equal("c.pfx", options.CertificatePath);
        Assert.Equal("s3cret", options.CertificatePassword);
        Assert.Null(options.Log);
        Assert.Empty(faults);
        // Printing or logging the options must not reveal the password.
        Assert.DoesNotContain("s3cret", options.ToString());
    }

    [Fact]
    public void The_defaults_are_loopback_and_port_8080()
    {
        var (options, _) = CommandLine.Parse(["--root", "x"], NoEnvironment);

        Assert.Equal("127.0.0.1", options.BindAddress);
        Assert.Equal(8080, options.Port);
        Assert.Null(options.CertificatePath);
    }

    /// <summary>
    /// In turn: no root, a port above 65535, a negative port, a host name where an IP address is
    /// needed, a password variable without a certificate, a variable that is not set, an unknown
    /// option, and an option without its value.
    /// </summary>
    [Theory]
    [InlineData("--port", "80")]
    [InlineData("--root", "x", "--port", "70000")]
    [InlineData("--root", "x", "--port", "-1")]
    [InlineData("--root", "x", "--bind", "localhost")]
    [InlineData("--root", "x", "--cert-password-env", "PW")]
    [InlineData("--root", "x", "--cert", "c.pfx", "--cert-password-env", "UNSET_VARIABLE")]
    [InlineData("--root", "x", "--color", "blue")]
    [InlineData("--root")]
    public void Unusable_arguments_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args, NoEnvironment));

    [Fact]
    public void Faults_are_read_from_the_rules_file()
    {
        var rules = folder.Write("rules.json", """[ { "path": "*.zip", "fault": "status", "amount": 500 } ]""");

        var (_, faults) = CommandLine.Parse(["--root", folder.Root, "--faults", rules], NoEnvironment);

        Assert.Equal([FaultRule.Status("*.zip", 500)], faults);
    }

    [Fact]
    public void The_command_serves_the_folder_until_stopped_and_never_prints_the_password()
    {
        folder.Write("steps/m1_1_2.zip", ServerFolder.Content(4096));
        var rules = folder.Write("rules.json", """[ { "path": "broken.zip", "fault": "status", "amount": 500 } ]""");
        var start = new ProcessStartInfo(DotnetHost(), [typeof(ContentServer).Assembly.Location, "--root", folder.Root, "--port", "0", "--faults", rules])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["SHOAL_TEST_PW"] = "never-shown-pw";
        using var process = Process.Start(start)!;
        try
        {
            var first = ReadLine(process.StandardOutput);
            Assert.NotNull(first);
            Assert.StartsWith("shoal-serve: serving ", first);
            // The URL follows the last " at ", which is four characters long. Searching from the
            // end keeps a folder path containing the same text from being mistaken for it.
            var baseUrl = first![(first.LastIndexOf(" at ", StringComparison.Ordinal) + 4)..];
            Assert.StartsWith("http://127.0.0.1:", baseUrl);

            using var ok = WebRequest.Get(baseUrl + "steps/m1_1_2.zip");
            using var broken = WebRequest.Get(baseUrl + "broken.zip");
            // The requests run one after the other, so the log line for this one comes first and
            // can be checked below.
            ok.SendWebRequest().Wait(20_000);
            broken.SendWebRequest().Wait(20_000);

            Assert.Equal(ServerFolder.Content(4096), ok.downloadHandler!.data);
            Assert.Equal(500, broken.responseCode);
            Assert.Equal("GET /steps/m1_1_2.zip -> 200", ReadLine(process.StandardOutput));
        }
        finally
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
        // ReadToEnd returns only when the process has closed its streams, so it has to come after
        // the kill.
        Assert.DoesNotContain("never-shown-pw", process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd());
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void The_command_stops_gracefully_on_a_termination_signal(string signal)
    {
        folder.Write("steps/m1_1_2.zip", ServerFolder.Content(4096));
        var start = new ProcessStartInfo(DotnetHost(), [typeof(ContentServer).Assembly.Location, "--root", folder.Root, "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        try
        {
            var first = ReadLine(process.StandardOutput);
            Assert.StartsWith("shoal-serve: serving ", first);
            // Uses the system's kill utility because Process.Kill ends a process outright and
            // gives it no chance to shut down in order. This needs a Unix-like system.
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit(10_000);

            Assert.True(process.WaitForExit(5_000), "shoal-serve still runs 5 s after SIG" + signal);
            // Exit code 0 and the closing message show that the signal was handled; a process
            // ended by the signal itself would report a non-zero code.
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("shoal-serve: stopped", process.StandardOutput.ReadToEnd());
        }
        finally
        {
            // Cleans up only if an assertion failed while the server was still running.
            if (!process.HasExited)
                process.Kill();
        }
    }

    [Fact]
    public void The_command_exits_with_2_and_the_usage_for_bad_arguments()
    {
        var start = new ProcessStartInfo(DotnetHost(), [typeof(ContentServer).Assembly.Location, "--port", "1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Drains the error stream before waiting, since a child blocked on a full pipe would never
        // exit.
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("--root is required", error);
        Assert.Contains(CommandLine.Usage, error);
    }

    /// <summary>
    /// Returns null both at the end of the stream and after 30 seconds without a line, so a silent
    /// child fails an assertion instead of hanging the test run.
    /// </summary>
    private static string? ReadLine(StreamReader reader)
    {
        var line = reader.ReadLineAsync();
        return line.Wait(30_000) ? line.Result : null;
    }

    /// <summary>
    /// Prefers the host named by the variable; when it is unset or empty, "dotnet" is looked up on
    /// the path.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
