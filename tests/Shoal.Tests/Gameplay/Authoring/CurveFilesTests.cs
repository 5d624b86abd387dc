/*
 * Checks that CurveFiles saves and opens curves inside one folder, refuses names that lead out of
 * it, and keeps the old file when a save fails. Each test works in its own temporary folder, and
 * failures show as null or false together with a logged error.
 */
using Reef.Core;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Gameplay.Authoring;

[Collection(EngineCollection.Name)]
public sealed class CurveFilesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_saved_curve_opens_equal_and_the_save_leaves_no_temporary_file()
    {
        var files = new CurveFiles(temp.Path);
        var curve = CurveWriterTests.ParseQuietly("{\"ID\":3,\"Desc\":\"d\",\"Datas\":[{\"StaySec\":1},{\"WayPoint\":{\"x\":2,\"y\":1,\"z\":0}},{}]}");

        Assert.True(files.Save("sub/c.json", curve));
        // The second save has to replace an existing file, which the first did not.
        Assert.True(files.Save("sub/c.json", curve));
        var again = files.Open("sub/c.json");

        Assert.NotNull(again);
        CurveWriterTests.AssertSameCurve(curve, again);
        Assert.Equal(["c.json"], Directory.GetFiles(temp.File("sub")).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(".")]
    public void Paths_outside_the_folder_are_refused_for_open_and_save(string name)
    {
        // The root is a subfolder, so a name that escapes by one level would land in the temporary
        // folder, where the last assertion looks for it.
        var files = new CurveFiles(temp.File("inner"));
        using var cap = new LogCapture();

        Assert.Null(files.Resolve(name));
        Assert.False(files.Save(name, new FishingDatas()));
        Assert.Null(files.Open(name));
        // Three refused calls leave two errors.
        Assert.Equal(2, cap.Messages(LogLevel.Error).Count);
        Assert.False(File.Exists(temp.File("outside.json")));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_whole()
    {
        var files = new CurveFiles(temp.Path);
        var curve = CurveWriterTests.ParseQuietly("{\"ID\":1,\"Datas\":[{},{}]}");
        Assert.True(files.Save("c.json", curve));
        var before = File.ReadAllText(temp.File("c.json"));
        // A folder where the temporary file would go makes the write fail after the old file was read.
        Directory.CreateDirectory(temp.File("c.json.tmp"));
        // The new ID makes the new text differ from the old, so a partial overwrite would show.
        curve.ID = 2;
        using var cap = new LogCapture();

        Assert.False(files.Save("c.json", curve));

        Assert.Equal(before, File.ReadAllText(temp.File("c.json")));
        Assert.Single(cap.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_missing_or_malformed_file_opens_as_none_with_an_error()
    {
        var files = new CurveFiles(temp.Path);
        // This is valid JSON, but its top level is an array and not the object a curve needs.
        File.WriteAllText(temp.File("bad.json"), "[1,2]");
        using var cap = new LogCapture();

        Assert.Null(files.Open("missing.json"));
        Assert.Null(files.Open("bad.json"));
        Assert.Equal(2, cap.Messages(LogLevel.Error).Count);
    }
}
