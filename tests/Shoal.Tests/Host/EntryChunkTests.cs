/*
 * Boots the launcher over a temporary content folder whose entry chunks are broken or missing,
 * then reads the captured log. Control passes along a chain: the launch script calls InitFinished,
 * which leads to updater.script.main, and its main calls CheckFinished, which leads to brelk.main.
 * A test spoils one link and writes a plain working updater when the fault lies further on, so
 * that the boot gets as far as the stage under test.
 */
using Reef.Assets;
using Reef.Core;

namespace Shoal.Tests.Host;

/// <summary>
/// Entry chunks that are empty, define no <c>main</c> or do not open: each stage that cannot start says so in the
/// log, naming the module or the file, and nothing outside the content stands in for it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EntryChunkTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so no chunk written by one test is found by
    /// another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoal-entry-" + Guid.NewGuid().ToString("N"));
    private readonly HostFixture host = new(RuntimePlatform.Android, editor: true);
    private readonly LogCapture log = new();

    public EntryChunkTests()
    {
        Directory.CreateDirectory(root);
        // Set after the host field is built, because building the fixture resets the host's static
        // state.
        ResourceLoaderConfig.RootPath = root;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        // Deleted last, once the reset has ended the run that reads from this folder.
        Directory.Delete(root, recursive: true);
    }

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Everything logged above Info level, used as the failure message where a bare true or false
    /// would not show what went wrong.
    /// </summary>
    private string Problems() => string.Join("\n", log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));

    [Fact]
    public void An_empty_launch_script_is_logged_as_not_deciphering_and_nothing_starts()
    {
        var launcher = HostFixture.StartupObject("x = 1");
        // Replaces the valid script before the first frame is stepped. That x is still unset
        // afterwards shows that neither the old script nor the empty one ran.
        launcher.StartupScript = new TextAsset([]);
        HostFixture.Frames(2);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("does not decipher"));
        Assert.Null(launcher.ScriptEnv!.RawGet<object>("x"));
    }

    public static TheoryData<string, string, string> EntriesWithoutMain => new()
    {
        // which stage's entry, its file under the root, its text
        { "updater.script.main", "updater/script/main.lua.txt", "" },
        { "updater.script.main", "updater/script/main.lua.txt", "local x = 1" },
        { "brelk.main", "brelk/main.lua.txt", "" },
        { "brelk.main", "brelk/main.lua.txt", "-- nothing here" },
    };

    [Theory]
    [MemberData(nameof(EntriesWithoutMain))]
    public void A_stage_whose_entry_chunk_defines_no_main_logs_an_error_naming_the_module(string module, string file, string text)
    {
        Write(file, System.Text.Encoding.UTF8.GetBytes(text));
        // A plain updater that goes straight on, unless the updater is the entry under test.
        if (module != "updater.script.main")
            Write("updater/script/main.lua.txt", "function main() Launcher.Instance:CheckFinished('x') end"u8.ToArray());
        HostFixture.StartupObject("Launcher.Instance:InitFinished()");

        // Eight frames let the boot pass through the updater and reach the second stage.
        HostFixture.Frames(8);

        // Exactly one error is allowed, so a stage that cannot start must not set off further
        // errors or repeat its own.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("'" + module + "'", error, StringComparison.Ordinal);
        Assert.Contains("defines no main", error, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> DamagedChunks => new()
    {
        // the module's compiled chunk under the root, and what it holds
        { "updater/script/main.luac.bytes", "empty" },
        { "updater/script/main.luac.bytes", "garbage" },
        { "brelk/main.luac.bytes", "empty" },
        { "brelk/main.luac.bytes", "garbage" },
    };

    [Theory]
    [MemberData(nameof(DamagedChunks))]
    public void A_chunk_that_does_not_decipher_stops_its_stage_naming_the_file_and_the_reason(string file, string content)
    {
        // The garbage case is 28 bytes counting up from 1, which were never enciphered, so it
        // tests content that is present but wrong, where the other case tests content with no
        // bytes at all.
        Write(file, content == "empty" ? [] : [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28]);
        if (!file.StartsWith("updater", StringComparison.Ordinal))
            Write("updater/script/main.lua.txt", "function main() Launcher.Instance:CheckFinished('x') end"u8.ToArray());
        HostFixture.StartupObject("Launcher.Instance:InitFinished()");

        HostFixture.Frames(8);

        // A chunk that cannot be opened surfaces as a warning with a timer prefix, whereas an
        // entry without main is logged as an error.
        var warning = Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("Timer Error:", StringComparison.Ordinal));
        // Joined with a forward slash because the message is compared as text with the path as the
        // loader writes it.
        Assert.Contains(root + "/" + file, warning, StringComparison.Ordinal);
        Assert.Contains("does not decipher", warning, StringComparison.Ordinal);
        // A damaged chunk must not be reported as a missing one, which would send the reader
        // looking for the wrong fault.
        Assert.DoesNotContain("not found", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_module_the_content_lacks_is_not_looked_for_in_the_working_folder()
    {
        var working = Path.Combine(Directory.GetCurrentDirectory(), "brelk");
        // Remembered so that the clean-up removes the folder only if this test made it.
        var created = !Directory.Exists(working);
        Directory.CreateDirectory(working);
        // This is where a search of the working folder would look for brelk.main, since the dot in
        // a module name stands for a folder. The content root is given no such module.
        var stray = Path.Combine(working, "main.lua");
        File.WriteAllText(stray, "Debug.Log('stray file ran') function main() end");
        try
        {
            Write("updater/script/main.lua.txt", "function main() Launcher.Instance:CheckFinished('x') end"u8.ToArray());
            HostFixture.StartupObject("Launcher.Instance:InitFinished()");

            HostFixture.Frames(8);

            Assert.False(log.Contains("stray file ran"), Problems());
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("module 'brelk.main' not found", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(stray);
            // This delete is not recursive and needs an empty folder, so the stray file has to go
            // first.
            if (created) Directory.Delete(working);
        }
    }
}
