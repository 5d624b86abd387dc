/*
 * Tests how InitData reads the module lists of the shipped and live folders. The shipped side
 * starts from dirs.txt, which names the modules, and reads one filelist.txt for each into
 * streamingResList; the live side looks through the module folders and fills localResList. Each
 * test writes text files first, then calls InitData once and compares the two dictionaries, the
 * callback's argument and the logged warnings. Three outcomes are kept apart: an error passed to
 * the callback, a warning with the entry skipped, and an exception without any callback.
 */
using Reef.Core;

namespace Shoal.Tests.Update;

[Collection(EngineCollection.Name)]
public sealed class FileListTests : IDisposable
{
    private readonly UpdateWorld world = new();

    public void Dispose() => world.Dispose();

    private string? InitData()
    {
        // The start value differs from null, so a callback that never came is not mistaken for
        // success.
        string? result = "not called";
        world.Manager.InitData(e => result = e);
        return result;
    }

    [Fact]
    public void Dirs_with_crlf_ends_blank_lines_and_blanks_name_exactly_the_modules()
    {
        ContentFixtures.WriteModule(world.Shipped, ModuleTree.Of("ui", 1, 0, ("a.txt", "a")));
        ContentFixtures.WriteModule(world.Shipped, ModuleTree.Of("main", 2, 3, ("b.txt", "b")));
        // Mixes padded names, a tab and empty lines; trimming has to leave exactly "ui" and
        // "main", in file order.
        ContentFixtures.WriteText(world.Shipped + "/dirs.txt", "  ui \r\n\r\n\tmain\r\n\r\n");

        Assert.Null(InitData());

        Assert.Equal(["ui", "main"], world.Manager.streamingResList.Keys);
        Assert.Equal(new ContentVersion(2, 3), world.Manager.streamingResList["main"].Version);
        Assert.Equal(["main/b.txt"], world.Manager.streamingResList["main"].Files.Keys);
    }

    /// <summary>
    /// The same version passes or fails on the final line break alone; with it, the module is
    /// accepted with an empty file list.
    /// </summary>
    [Theory]
    [InlineData("2\t7", true)]
    [InlineData("2\t7\n", false)]
    public void A_shipped_list_needs_a_line_break_after_its_version(string list, bool fails)
    {
        ContentFixtures.WriteText(world.Shipped + "/dirs.txt", "m\n");
        ContentFixtures.WriteText(world.Shipped + "/m/filelist.txt", list);

        var error = InitData();

        Assert.Equal(fails ? "m fetch file list error!!!!" : null, error);
        if (!fails)
            Assert.Empty(world.Manager.streamingResList["m"].Files);
    }

    /// <summary>
    /// A major of -1 marks a line that must be refused. Blanks, a plus sign, leading zeros and
    /// further fields are accepted, so " +3 \t 04 " is 3.4, while a missing field, a fraction or
    /// 99999999999, which exceeds an int, is not.
    /// </summary>
    [Theory]
    [InlineData("2\t7\tmore text", 2, 7)]
    [InlineData(" +3 \t 04 ", 3, 4)]
    [InlineData("2", -1, -1)]
    [InlineData("2\t", -1, -1)]
    [InlineData("\t7", -1, -1)]
    [InlineData("2\tseven", -1, -1)]
    [InlineData("2.5\t1", -1, -1)]
    [InlineData("99999999999\t1", -1, -1)]
    public void Version_lines(string line, int major, int minor)
    {
        ContentFixtures.WriteText(world.Shipped + "/dirs.txt", "m\n");
        ContentFixtures.WriteText(world.Shipped + "/m/filelist.txt", line + "\nfp\tm/a.txt\n");

        var error = InitData();

        if (major < 0)
        {
            Assert.Equal("m fetch version code error!!!!", error);
            Assert.Empty(world.Manager.streamingResList);
        }
        else
        {
            Assert.Null(error);
            Assert.Equal(new ContentVersion(major, minor), world.Manager.streamingResList["m"].Version);
        }
    }

    [Fact]
    public void Shipped_read_errors_come_back_through_the_callback_and_keep_the_modules_read_before()
    {
        ContentFixtures.WriteModule(world.Shipped, ModuleTree.Of("first", 1, 0, ("a.txt", "a")));
        // Neither "second" nor "third" has a folder. Reading ends at "second" and keeps "first",
        // which was read before it.
        ContentFixtures.WriteText(world.Shipped + "/dirs.txt", "first\nsecond\nthird\n");
        using var cap = new LogCapture();

        var error = InitData();

        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(error, cap.Messages(LogLevel.Warning));
        Assert.Equal(["first"], world.Manager.streamingResList.Keys);
    }

    [Fact]
    public void Live_lists_skip_folders_without_a_list_and_lists_with_a_bad_or_empty_version_line()
    {
        ContentFixtures.WriteShipped(world.Shipped);
        ContentFixtures.WriteModule(world.Live, ModuleTree.Of("good", 1, 4, ("x.txt", "x")));
        Directory.CreateDirectory(world.Live + "/nolist");
        ContentFixtures.WriteText(world.Live + "/bad/filelist.txt", "one\nfp\tbad/x\n");
        ContentFixtures.WriteText(world.Live + "/empty/filelist.txt", "");
        using var cap = new LogCapture();

        Assert.Null(InitData());

        Assert.Equal(["good"], world.Manager.localResList.Keys);
        // Exactly two warnings: the folder without a list is passed over silently, while an
        // unreadable version line is logged under the folder's path.
        Assert.Equal(
            [world.Live + "/bad fetch version code error!!!!", world.Live + "/empty fetch version code error!!!!"],
            cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Live_lists_are_read_at_any_line_end()
    {
        ContentFixtures.WriteShipped(world.Shipped);
        // One list holds a lone CR, a CRLF and an LF, and its last line has no line end; each must
        // still separate or finish an entry.
        ContentFixtures.WriteText(world.Live + "/m/filelist.txt", "1\t2\rf1\tm/a\r\nf2\tm/b\nf3\tm/c");

        Assert.Null(InitData());

        Assert.Equal(["m/a", "m/b", "m/c"], world.Manager.localResList["m"].Files.Keys);
        Assert.Equal("f3", world.Manager.localResList["m"].Files["m/c"]);
    }

    [Fact]
    public void A_missing_live_folder_means_no_live_modules()
    {
        ContentFixtures.WriteShipped(world.Shipped);

        Assert.Null(InitData());

        Assert.Empty(world.Manager.localResList);
        Assert.False(Directory.Exists(world.Live));
    }

    /// <summary>
    /// The negative versions are well-formed numbers, and still they raise, unlike the malformed
    /// version lines that are reported through the callback.
    /// </summary>
    public static TheoryData<string, string> BrokenLists => new()
    {
        { "live", "1\t0\nfp\tm/a\nfp2\tm/a\n" },
        { "shipped", "1\t0\nfp\tm/a\nfp2\tm/a\n" },
        { "live", "-1\t0\n" },
        { "shipped", "1\t-2\n" },
        { "dirs", "m\nm\n" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_path_named_twice_a_module_named_twice_or_a_negative_version_raises_without_calling_back(string where, string text)
    {
        // Starts from valid shipped content and then overwrites one file, so the exception can
        // only come from the broken text.
        ContentFixtures.WriteModule(world.Shipped, ModuleTree.Of("m", 1, 0, ("a", "a")));
        ContentFixtures.WriteText(world.Shipped + "/dirs.txt", "m\n");
        var target = where switch
        {
            "live" => world.Live + "/m/filelist.txt",
            "shipped" => world.Shipped + "/m/filelist.txt",
            _ => world.Shipped + "/dirs.txt",
        };
        ContentFixtures.WriteText(target, text);
        var called = false;

        Assert.Throws<InvalidDataException>(() => world.Manager.InitData(_ => called = true));

        Assert.False(called);
    }

    [Theory]
    [InlineData("m/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("m\\..\\x")]
    [InlineData("other/x.txt")]
    [InlineData("m/./x")]
    [InlineData("m//x")]
    [InlineData("m/")]
    public void A_list_path_outside_its_module_is_logged_and_skipped(string path)
    {
        ContentFixtures.WriteText(world.Shipped + "/dirs.txt", "m\n../up\n");
        ContentFixtures.WriteText(world.Shipped + "/m/filelist.txt", "1\t0\nfp\t" + path + "\nfp\tm/ok.txt\n");
        using var cap = new LogCapture();

        Assert.Null(InitData());

        Assert.Equal(["m"], world.Manager.streamingResList.Keys);
        Assert.Equal(["m/ok.txt"], world.Manager.streamingResList["m"].Files.Keys);
        // One warning is for the "../up" line in dirs.txt and one for the bad path; the valid
        // entry after it is still read.
        Assert.Equal(2, cap.Messages(LogLevel.Warning).Count);
    }
}
