/*
 * Checks how the update manager decides which steps a module needs and reads their descriptors
 * from a content server. A test usually writes a live module, places step descriptors in the
 * server folder, sets the server address and versions, and runs the check while stepping frames.
 * Results are read from the callback, the manager's lists and the requests the server recorded.
 * The address must be set before the versions, since setting it drops them.
 */
using Reef.Core;
using Shoal.Server;

namespace Shoal.Tests.Update;

/// <summary>
/// Shares static engine state with the other tests of this collection, so they must run one at a
/// time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VersionCheckTests : IDisposable
{
    private readonly UpdateWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The shape a descriptor needs: a size line, then a line with a hash of 32 hex digits.
    /// </summary>
    private const string GoodDescriptor = "size:1234\nmd5:0123456789abcdef0123456789abcdef\n";

    /// <summary>
    /// Installs a module that has no files at the given version, with nothing shipped, and loads
    /// the lists so that the manager knows the version to start from.
    /// </summary>
    private void Live(string module, int major, int minor)
    {
        ContentFixtures.WriteModule(world.Live, ModuleTree.Of(module, major, minor));
        ContentFixtures.WriteShipped(world.Shipped);
        string? error = "not called";
        world.Manager.InitData(e => error = e);
        Assert.Null(error);
    }

    /// <summary>
    /// The server folder holds one text file per step, named after it, such as m_1_3.txt.
    /// </summary>
    private void Descriptor(string step, string text = GoodDescriptor) => ContentFixtures.WriteText(world.ServerRoot + "/" + step + ".txt", text);

    /// <summary>
    /// Collects the calls in a list and steps three more frames after the first, so a check that
    /// reports twice is noticed.
    /// </summary>
    private List<(string? Error, bool Need)> Check()
    {
        var calls = new List<(string?, bool)>();
        world.Manager.CheckWebModule((e, need) => calls.Add((e, need)));
        world.StepUntilTransfer(() => calls.Count > 0);
        world.Step(3);
        return calls;
    }

    /// <summary>
    /// Within one major the steps are the minors after the live one, so 1.2 to 1.4 gives 1.3 and
    /// 1.4. A higher major starts again at its minor 0 and skips the majors between: 0.0 to 2.1
    /// gives 2.0 and 2.1. An equal or lower server version gives no steps.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 4, "m_1_3 m_1_4")]
    [InlineData(1, 5, 2, 0, "m_2_0")]
    [InlineData(0, 0, 0, 3, "m_0_1 m_0_2 m_0_3")]
    [InlineData(0, 0, 2, 1, "m_2_0 m_2_1")]
    [InlineData(1, 5, 1, 5, "")]
    [InlineData(2, 0, 1, 9, "")]
    [InlineData(3, 12, 3, 13, "m_3_13")]
    public void Steps_run_from_the_live_to_the_server_version(int liveMajor, int liveMinor, int major, int minor, string steps)
    {
        var names = ResourceUpdateManager.StepsBetween(new ContentVersion(liveMajor, liveMinor), new ContentVersion(major, minor))
            .Select(v => ResourceUpdateManager.StepName("m", v));

        Assert.Equal(steps, string.Join(' ', names));
    }

    [Fact]
    public void No_server_versions_report_no_update_before_the_call_returns()
    {
        world.Manager.InitWebData("http://127.0.0.1:1/");
        var calls = new List<(string?, bool)>();

        // No frames are stepped, so the report must come from inside the call.
        world.Manager.CheckWebModule((e, need) => calls.Add((e, need)));

        Assert.Equal([(null, false)], calls);
    }

    [Fact]
    public void Each_step_descriptor_is_read_and_listed_with_the_module_detail()
    {
        Live("m", 1, 2);
        // Windows line ends, mixed-case hex and lines after the second must all be accepted.
        Descriptor("m_1_3", "size:10\r\nmd5:0123456789ABCDEF0123456789abcdef\r\nextra line\r\n");
        // The values go by line position, not by label: "length" and "hash" work as well as "size"
        // and "md5". Spaces around the number are dropped, and so is what follows a second colon.
        Descriptor("m_1_4", "length : 20 : ignored\nhash:ffffffffffffffffffffffffffffffff");
        Descriptor("n_0_1");
        using var cap = new LogCapture();
        world.Manager.InitWebData(world.Server.BaseUrl);
        world.Manager.SetModuleInfo("m", 1, 4);
        world.Manager.SetModuleInfo("n", 0, 1);
        // An empty name must leave no trace in the requests, steps or details below.
        world.Manager.SetModuleInfo("", 9, 9);

        var calls = Check();

        Assert.Equal([(null, true)], calls);
        // One request per step, in module order and then version order.
        Assert.Equal(["m_1_3.txt", "m_1_4.txt", "n_0_1.txt"], world.Server.Requests.Select(r => r.Path));
        Assert.Equal([new("m_1_3", "m"), new("m_1_4", "m"), new KeyValuePair<string, string>("n_0_1", "n")], world.Manager.NeedUpdateModule);
        var info = world.Manager.dictWillDownload["m_1_4"];
        Assert.Equal(("m", 20L, "ffffffffffffffffffffffffffffffff", 0L), (info.Name, info.TotalLength, info.Hash, info.StartPos));
        Assert.Equal(10, world.Manager.dictWillDownload["m_1_3"].TotalLength);
        // One entry per module, however many steps it takes. "n" is not installed, so its range
        // begins at 0.0.
        Assert.Equal(
            [("m", 1, 2, 1, 4), ("n", 0, 0, 0, 1)],
            world.Manager.WillUpdateModuleDetail.Select(d => (d.name, d.begin_major, d.begin_minor, d.end_major, d.end_minor)));
        Assert.Contains("Change Module Base URL to " + world.Server.BaseUrl, cap.Messages(LogLevel.Info));
        Assert.Contains("[SetModuleInfo] name:m setver:1.4", cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_module_that_is_up_to_date_costs_no_request()
    {
        Live("m", 1, 5);
        using var cap = new LogCapture();
        world.Manager.InitWebData(world.Server.BaseUrl);
        world.Manager.SetModuleInfo("m", 1, 5);
        var calls = new List<(string?, bool)>();

        world.Manager.CheckWebModule((e, need) => calls.Add((e, need)));

        Assert.Equal([(null, false)], calls);
        Assert.Contains("[CheckWebModule]:m不需要更新", cap.Messages(LogLevel.Info));
        Assert.Empty(world.Server.Requests);
    }

    /// <summary>
    /// In order: no colon in the size line, no colon in the hash line, no hash line, a size that is
    /// no number, a negative size, a hash of 31 digits, and one of 32 characters that ends in a
    /// non-hex letter.
    /// </summary>
    [Theory]
    [InlineData("size 10\nmd5:0123456789abcdef0123456789abcdef")]
    [InlineData("size:10\nmd5 0123456789abcdef0123456789abcdef")]
    [InlineData("size:10")]
    [InlineData("size:ten\nmd5:0123456789abcdef0123456789abcdef")]
    [InlineData("size:-10\nmd5:0123456789abcdef0123456789abcdef")]
    [InlineData("size:10\nmd5:0123456789abcdef0123456789abcde")]
    [InlineData("size:10\nmd5:0123456789abcdef0123456789abcdeg")]
    public void A_malformed_descriptor_fails_with_the_step_name(string text)
    {
        Live("m", 1, 0);
        Descriptor("m_1_1", text);
        world.Manager.InitWebData(world.Server.BaseUrl);
        world.Manager.SetModuleInfo("m", 1, 1);

        var calls = Check();

        // The error text is the bare step name, which tells the caller which descriptor was bad.
        Assert.Equal([("m_1_1", false)], calls);
        Assert.Empty(world.Manager.dictWillDownload);
    }

    [Fact]
    public void A_failing_step_ends_the_check_there_with_one_report()
    {
        Live("m", 1, 0);
        // The descriptor for m_1_2 is left out, so the second of three steps gets a 404.
        Descriptor("m_1_1");
        Descriptor("m_1_3");
        world.Manager.InitWebData(world.Server.BaseUrl);
        world.Manager.SetModuleInfo("m", 1, 3);

        var calls = Check();

        Assert.Single(calls);
        Assert.Contains("404", calls[0].Error);
        Assert.False(calls[0].Need);
        Assert.Equal(["m_1_1"], world.Manager.dictWillDownload.Keys);
        // A step is listed as needed before its descriptor is read, so the failed m_1_2 appears
        // here but not among the downloads. The check stops there, and m_1_3 is neither listed nor
        // requested.
        Assert.Equal(["m_1_1", "m_1_2"], world.Manager.NeedUpdateModule.Select(p => p.Key));
        Assert.DoesNotContain(world.Server.Requests, r => r.Path == "m_1_3.txt");
    }

    [Fact]
    public void A_server_error_on_a_descriptor_is_reported_with_the_request_error()
    {
        Live("m", 1, 0);
        Descriptor("m_1_1");
        // The descriptor exists, so the failure comes from the injected status alone.
        world.Server.Faults.Add(FaultRule.Status("m_1_1.txt", 500));
        world.Manager.InitWebData(world.Server.BaseUrl);
        world.Manager.SetModuleInfo("m", 1, 1);

        var calls = Check();

        Assert.Single(calls);
        Assert.Contains("500", calls[0].Error);
    }

    [Fact]
    public void Server_versions_keep_the_order_of_their_first_setting_and_refuse_unsafe_names()
    {
        using var cap = new LogCapture();
        world.Manager.SetModuleInfo("b", 1, 0);
        world.Manager.SetModuleInfo("a", 1, 0);
        // Setting "b" again replaces its version but keeps its place ahead of "a".
        world.Manager.SetModuleInfo("b", 2, 5);
        // Names that could lead out of a module's folder are refused with a warning each, while a
        // negative version raises.
        world.Manager.SetModuleInfo("../x", 1, 0);
        world.Manager.SetModuleInfo("a/b", 1, 0);

        Assert.Equal(["b", "a"], world.Manager.dictModuleInfo.Keys);
        Assert.Equal(new ContentVersion(2, 5), world.Manager.dictModuleInfo["b"]);
        Assert.Equal(2, cap.Messages(LogLevel.Warning).Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Manager.SetModuleInfo("c", -1, 0));

        // A new server address discards the versions set so far.
        world.Manager.InitWebData("https://cdn.test/");
        Assert.Empty(world.Manager.dictModuleInfo);
    }

    [Theory]
    [InlineData("http://10.1.2.3/steps/", true, false)]
    [InlineData("http://cdn.test/", true, false)]
    [InlineData("http://127.0.0.1:8080/", true, true)]
    [InlineData("http://localhost/", true, true)]
    [InlineData("http://[::1]:99/", true, true)]
    [InlineData("https://cdn.test/", true, true)]
    [InlineData("http://cdn.test/", false, true)]
    public void Plain_http_is_taken_only_from_loopback_while_https_is_required(string url, bool required, bool allowed)
    {
        // A static setting; disposing the world resets it for the next test.
        ContentServerPolicy.RequireHttps = required;

        Assert.Equal(allowed, ContentServerPolicy.Check(url) is null);
    }

    [Fact]
    public void A_check_against_a_plain_http_server_elsewhere_fails_before_any_request()
    {
        Live("m", 1, 0);
        world.Manager.InitWebData("http://cdn.test/");
        world.Manager.SetModuleInfo("m", 1, 1);
        var calls = new List<(string?, bool)>();

        world.Manager.CheckWebModule((e, need) => calls.Add((e, need)));

        // The refusal arrives before the call returns, and no step has been listed by then.
        Assert.Equal([("content server must use https: http://cdn.test/", false)], calls);
        Assert.Empty(world.Manager.NeedUpdateModule);
    }
}
