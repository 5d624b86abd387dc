/*
 * Checks PathUtility against the real file system: making folders, removing files and trees, and
 * copying one tree over another. xUnit builds a new instance for each test, so the constructor
 * gives that test a folder of its own under the temp directory and Dispose removes it. Write fills
 * it with plain .NET calls and P turns relative parts into absolute paths, so the starting state
 * does not depend on the code under test. A few cases use a bare name or a drive's root instead,
 * outside that folder. Tests of logged failures open a LogCapture before the call and read its
 * entries afterwards.
 */
using Reef.Core;

namespace Shoal.Tests.Common;

public sealed class PathUtilityTests : IDisposable
{
    /// <summary>
    /// The Guid keeps tests that run at the same time, and leftovers of an aborted run, from
    /// sharing a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoal-path-" + Guid.NewGuid().ToString("N"));

    public PathUtilityTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, so the check lets Dispose pass if the folder
        // is already gone.
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Parts must be relative: Path.Combine drops what stands before a rooted part, and the result
    /// would leave the test's folder.
    /// </summary>
    private string P(params string[] parts) => Path.Combine([root, .. parts]);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        // File.WriteAllText does not create folders, so the parents come first. An existing file
        // is replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void EnsureExistFileDirectory_creates_every_missing_level_and_is_idempotent()
    {
        var file = P("a", "b", "c.txt");

        PathUtility.EnsureExistFileDirectory(file);
        Assert.True(Directory.Exists(P("a", "b")));
        // The last part of the path is taken as a file name: its folders are made, the file is
        // not.
        Assert.False(File.Exists(file));

        File.WriteAllText(file, "kept");
        PathUtility.EnsureExistFileDirectory(file);
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [Fact]
    public void EnsureExistFileDirectory_on_a_bare_name_logs_the_path_then_the_error_and_returns()
    {
        var name = "bare-" + Guid.NewGuid().ToString("N") + ".txt";
        using var cap = new LogCapture();

        PathUtility.EnsureExistFileDirectory(name);

        var entries = cap.Entries.ToList();
        // The index is kept so that the last check looks at later entries alone: the error has to
        // follow the path line. The Guid in the name keeps an unrelated entry from matching.
        var info = entries.FindIndex(e => e.Level == LogLevel.Info && e.Message == "EnsureExistFileDirectory:" + name);
        Assert.True(info >= 0);
        Assert.Contains(entries.Skip(info + 1), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EnsureExistFileDirectory_with_a_file_in_the_way_logs_instead_of_throwing()
    {
        Write("blocker", "x");
        // "blocker" is a file, so no folder can be made beneath it. Returning normally is part of
        // the check, since an exception would fail the test.
        var file = P("blocker", "inner", "f.txt");
        using var cap = new LogCapture();

        PathUtility.EnsureExistFileDirectory(file);

        Assert.Contains("EnsureExistFileDirectory:" + file, cap.Messages(LogLevel.Info));
        Assert.True(File.Exists(P("blocker")));
    }

    [Fact]
    public void EnsureExistDirectory_creates_nested_folders_and_leaves_existing_content()
    {
        PathUtility.EnsureExistDirectory(P("x", "y", "z"));
        Assert.True(Directory.Exists(P("x", "y", "z")));

        Write(Path.Combine("x", "y", "z", "f.txt"), "kept");
        PathUtility.EnsureExistDirectory(P("x", "y", "z"));
        Assert.Equal("kept", File.ReadAllText(P("x", "y", "z", "f.txt")));
    }

    [Fact]
    public void EnsureExistDirectory_lets_a_file_system_error_reach_the_caller()
    {
        Write("plain", "x");
        // Unlike EnsureExistFileDirectory, which logs, this method lets the exception out.
        // ThrowsAny also accepts types derived from IOException.
        Assert.ThrowsAny<IOException>(() => PathUtility.EnsureExistDirectory(P("plain", "sub")));
    }

    [Fact]
    public void EnsureNotExistDirectory_removes_the_tree_and_ignores_a_missing_one()
    {
        Write(Path.Combine("gone", "deep", "f.txt"), "x");

        PathUtility.EnsureNotExistDirectory(P("gone"));
        Assert.False(Directory.Exists(P("gone")));

        PathUtility.EnsureNotExistDirectory(P("gone"));
        Assert.True(Directory.Exists(root));
    }

    [Fact]
    public void EnsureNotExistFileDirectory_removes_the_whole_folder_of_the_file_and_keeps_its_parent()
    {
        Write(Path.Combine("parent", "dir", "target.txt"), "t");
        Write(Path.Combine("parent", "dir", "sibling.txt"), "s");
        Write(Path.Combine("parent", "dir", "sub", "deep.txt"), "d");
        Write(Path.Combine("parent", "other.txt"), "o");

        // The folder part of the argument is what counts: "dir" goes together with sibling.txt and
        // "sub", while other.txt one level up stays.
        PathUtility.EnsureNotExistFileDirectory(P("parent", "dir", "target.txt"));

        Assert.False(Directory.Exists(P("parent", "dir")));
        Assert.True(File.Exists(P("parent", "other.txt")));
    }

    [Fact]
    public void EnsureNotExistFileDirectory_on_a_bare_name_deletes_nothing()
    {
        // A bare name has no folder part. Were it resolved against the working directory, that
        // folder would be the one to delete, so its survival is checked.
        var cwd = Directory.GetCurrentDirectory();
        PathUtility.EnsureNotExistFileDirectory("no-folder-part.txt");
        Assert.True(Directory.Exists(cwd));
    }

    [Fact]
    public void EnsureNotExistFileDirectory_refuses_to_delete_a_file_system_root()
    {
        // The folder of this path is the root itself, so both calls name the real root of a drive,
        // not something under the temp folder. Assert.Throws wants exactly IOException, not a
        // derived type.
        Assert.Throws<IOException>(() => PathUtility.EnsureNotExistFileDirectory(Path.DirectorySeparatorChar + "some-file"));
        Assert.Throws<IOException>(() => PathUtility.EnsureNotExistDirectory(Path.GetPathRoot(root)!));
        Assert.True(Directory.Exists(root));
    }

    [Fact]
    public void EnsureNotExistFile_deletes_a_file_and_ignores_a_missing_one()
    {
        Write("f.txt", "x");

        PathUtility.EnsureNotExistFile(P("f.txt"));
        Assert.False(File.Exists(P("f.txt")));

        PathUtility.EnsureNotExistFile(P("f.txt"));
        // Here the parent folder is missing too, a case in which File.Delete alone throws
        // DirectoryNotFoundException.
        PathUtility.EnsureNotExistFile(P("missing", "f.txt"));
    }

    [Fact]
    public void CopyFolder_copies_the_tree_overwrites_same_names_and_keeps_destination_only_files()
    {
        Write(Path.Combine("src", "a.txt"), "new a");
        Write(Path.Combine("src", "sub", "b.txt"), "b");
        Write(Path.Combine("src", "sub", "deeper", "c.txt"), "c");
        Directory.CreateDirectory(P("src", "empty"));
        // The old text is longer than the new one, so an overwrite that did not truncate would
        // leave its tail and break the comparison.
        Write(Path.Combine("dst", "a.txt"), "old a, longer than the new one");
        Write(Path.Combine("dst", "only-here.txt"), "kept");

        var result = PathUtility.CopyFolder(P("src"), P("dst"));

        Assert.Equal(1, result);
        Assert.Equal("new a", File.ReadAllText(P("dst", "a.txt")));
        Assert.Equal("b", File.ReadAllText(P("dst", "sub", "b.txt")));
        Assert.Equal("c", File.ReadAllText(P("dst", "sub", "deeper", "c.txt")));
        Assert.True(Directory.Exists(P("dst", "empty")));
        Assert.Equal("kept", File.ReadAllText(P("dst", "only-here.txt")));
        // The full listing catches stray files beside the copies. Order is needed because GetFiles
        // promises no order.
        Assert.Equal(
            new[] { "a.txt", "only-here.txt" },
            Directory.GetFiles(P("dst")).Select(f => Path.GetFileName(f)).Order().ToArray());
    }

    [Fact]
    public void CopyFolder_creates_missing_destination_parents()
    {
        Write(Path.Combine("src", "a.txt"), "a");

        Assert.Equal(1, PathUtility.CopyFolder(P("src"), P("x", "y", "dst")));
        Assert.Equal("a", File.ReadAllText(P("x", "y", "dst", "a.txt")));
    }

    [Fact]
    public void CopyFolder_from_a_missing_source_creates_the_destination_logs_and_returns_0()
    {
        using var cap = new LogCapture();

        var result = PathUtility.CopyFolder(P("missing"), P("dst"));

        Assert.Equal(0, result);
        // The folder exists although the result is 0, so its presence does not tell a caller that
        // the copy worked.
        Assert.True(Directory.Exists(P("dst")));
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains(P("missing"), StringComparison.Ordinal));
    }

    [Fact]
    public void CopyFolder_logs_a_failed_subdirectory_copies_the_others_and_returns_1()
    {
        Write(Path.Combine("src", "top.txt"), "t");
        Write(Path.Combine("src", "bad", "x.txt"), "x");
        Write(Path.Combine("src", "good1", "y.txt"), "y");
        Write(Path.Combine("src", "good2", "z.txt"), "z");
        // A file where the subdirectory's copy must go makes that one inner call fail.
        Write(Path.Combine("dst", "bad"), "in the way");
        using var cap = new LogCapture();

        var result = PathUtility.CopyFolder(P("src"), P("dst"));

        // A subfolder's failure shows in the log and not in the return value, so 1 does not
        // promise a complete copy.
        Assert.Equal(1, result);
        Assert.Equal("t", File.ReadAllText(P("dst", "top.txt")));
        Assert.Equal("y", File.ReadAllText(P("dst", "good1", "y.txt")));
        Assert.Equal("z", File.ReadAllText(P("dst", "good2", "z.txt")));
        Assert.Equal("in the way", File.ReadAllText(P("dst", "bad")));
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains(P("src", "bad"), StringComparison.Ordinal));
    }

    [Fact]
    public void CopyFolder_that_fails_on_a_file_keeps_what_was_copied_and_leaves_no_temporary_file()
    {
        Write(Path.Combine("src", "a.txt"), "a");
        Write(Path.Combine("src", "b.txt"), "b");
        // A directory in place of a destination file makes that file's copy fail.
        Directory.CreateDirectory(P("dst", "b.txt"));
        File.WriteAllText(P("dst", "b.txt", "keep.txt"), "keep");

        var result = PathUtility.CopyFolder(P("src"), P("dst"));

        // A file that fails directly in the source folder gives 0, unlike a failed subfolder,
        // which leaves the result at 1.
        Assert.Equal(0, result);
        Assert.True(File.Exists(P("dst", "b.txt", "keep.txt")));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(P("dst")), e => e.EndsWith(".copying", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("save.dat.copying")]
    [InlineData("save.dat.tmp")]
    [InlineData(".save.dat.copying")]
    public void CopyFolder_keeps_a_destination_file_whose_name_looks_like_a_temporary_one(string own)
    {
        Write(Path.Combine("src", "save.dat"), "new");
        // The name differs from save.dat by a prefix or suffix alone. A temporary name picked
        // without regard to existing files could overwrite this one, or delete it in the clean-up.
        Write(Path.Combine("dst", own), "the player's own file");

        var result = PathUtility.CopyFolder(P("src"), P("dst"));

        Assert.Equal(1, result);
        Assert.Equal("new", File.ReadAllText(P("dst", "save.dat")));
        Assert.Equal("the player's own file", File.ReadAllText(P("dst", own)));
        Assert.Equal(2, Directory.GetFiles(P("dst")).Length);
    }

    [Theory]
    [InlineData("src")]
    [InlineData("src/inner")]
    public void CopyFolder_into_itself_is_refused_instead_of_recursing(string dest)
    {
        Write(Path.Combine("src", "a.txt"), "a");
        using var cap = new LogCapture();

        // Splitting on '/' lets P join the parts with the platform's separator.
        var result = PathUtility.CopyFolder(P("src"), P(dest.Split('/')));

        Assert.Equal(0, result);
        // The refusal comes before the destination is created, unlike the case of a missing
        // source. With src/inner made first, a walk through src could find its own output and
        // descend into it.
        Assert.False(Directory.Exists(P("src", "inner")));
        Assert.NotEmpty(cap.Messages(LogLevel.Error));
    }
}
