/*
 * Builds a small two-module content folder several times and checks the update steps written to a
 * server folder between one build and the next. A step is a pair named after module, major and
 * minor, such as game_1_1: a zip with the files and the new file list, and a text descriptor with
 * the zip's size and digest. Most tests follow one order: build v1, change files, set the version,
 * then build v2 with v1 as the previous build. The helpers read archives, descriptors and folder
 * trees into memory so that they can be compared as plain values.
 */
using System.IO.Compression;
using AssetManager;
using Shoal.Build;
using Shoal.Server;

namespace Shoal.Tests.Build;

// Update steps from one build to the next, read back as the player's update reads them: descriptor, archive, list.
public sealed class UpdateStepsTests : IDisposable
{
    /// <summary>
    /// The replacement is case-sensitive, so only the upper-case VERSION is filled in and the
    /// lower-case version key stays. Both assets go into art.bundle, so editing config.txt shows up
    /// as a changed bundle.
    /// </summary>
    private const string GameModule = """
        { "version": "VERSION", "bundles": [
          { "name": "art.bundle", "assets": [
            { "type": "texture", "path": "Game/Logo.png", "file": "logo.png" },
            { "type": "text", "path": "Game/Config.txt", "file": "config.txt" } ] } ] }
        """;

    private readonly ContentFolder content = new();

    public UpdateStepsTests()
    {
        // The updater's manifest is fixed at 1.0, while the game's is written through
        // SetGameVersion so that tests can rewrite it later.
        content.Write("game/logo.png", ContentFolder.LogoPng)
            .Write("game/config.txt", "speed = 3\n")
            .Write("game/main.lua", "function main(...) end\n")
            .Write("game/old.lua", "return 1\n")
            .Write("updater/module.json", """{ "version": "1.0", "stage": "updater" }""")
            .Write("updater/script/main.lua", "function main(...) end\n");
        SetGameVersion("1.0");
    }

    public void Dispose() => content.Dispose();

    private void SetGameVersion(string version) => content.Write("game/module.json", GameModule.Replace("VERSION", version, StringComparison.Ordinal));

    /// <summary>
    /// One file edited, one added in a new folder and one deleted. The version is left alone, so a
    /// test has to raise it itself or expect the build to fail.
    /// </summary>
    private void ChangeGame()
    {
        content.Write("game/main.lua", "function main(...) print('v2') end\n")
            .Write("game/new/extra.lua", "return 2\n")
            .Delete("game/old.lua");
    }

    private string Server(string name) => content.Temp(Path.Combine("srv", name));

    /// <summary>
    /// Entries are copied out because their streams end with the archive. ToDictionary throws on a
    /// repeated key, so an archive that holds a name twice fails here.
    /// </summary>
    private static Dictionary<string, byte[]> Entries(string zip)
    {
        using var archive = ZipFile.OpenRead(zip);
        return archive.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        });
    }

    /// <summary>
    /// The expected form is a size line followed by an md5 line, for example size:120 and then md5:
    /// with the hex digits.
    /// </summary>
    private static (long Size, string Md5) Descriptor(string path)
    {
        var lines = File.ReadAllText(path).Split('\n');
        Assert.StartsWith("size:", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("md5:", lines[1], StringComparison.Ordinal);
        return (long.Parse(lines[0]["size:".Length..], System.Globalization.CultureInfo.InvariantCulture), lines[1]["md5:".Length..]);
    }

    /// <summary>
    /// Keys are relative paths with forward slashes, so trees from different roots can be compared
    /// with each other and with zip entry names.
    /// </summary>
    private static Dictionary<string, byte[]> Tree(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void A_step_holds_exactly_the_changed_files_and_the_whole_list_and_turns_the_old_tree_into_the_new_one()
    {
        content.Build("v1");
        ChangeGame();
        SetGameVersion("1.1");
        content.Build("v2", previous: "v1", server: "srv");
        var v1 = new ShippedFolder(content.Temp("v1"));
        var v2 = new ShippedFolder(content.Temp("v2"));

        Assert.Equal(["game_1_1.txt", "game_1_1.zip"], Directory.GetFiles(content.Temp("srv")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var (size, md5) = Descriptor(Server("game_1_1.txt"));
        Assert.Equal(new FileInfo(Server("game_1_1.zip")).Length, size);
        Assert.Equal(MD5Helper.ComputeFileMD5(Server("game_1_1.zip")).ToLowerInvariant(), md5);

        var before = v1.FileList("game").Files;
        var after = v2.FileList("game");
        Assert.Equal(new ContentVersion(1, 1), after.Version);
        // A file missing from the old list yields null and so counts as changed, while a deleted
        // file is not in the new list and never appears. The game/ prefix is cut because entry
        // names are relative to the module: game/new/extra.luac.bytes becomes
        // new/extra.luac.bytes.
        var changed = after.Files.Where(f => before.GetValueOrDefault(f.Key) != f.Value).Select(f => f.Key["game/".Length..]);
        var entries = Entries(Server("game_1_1.zip"));
        Assert.Equal(["filelist.txt", "main.luac.bytes", "new/extra.luac.bytes"], entries.Keys.Order(StringComparer.Ordinal));
        // The file list does not name itself, so it is added by hand before the comparison.
        Assert.Equal(changed.Append("filelist.txt").Order(StringComparer.Ordinal), entries.Keys.Order(StringComparer.Ordinal));
        foreach (var (entry, bytes) in entries)
            Assert.Equal(v2.Bytes("game/" + entry), bytes);

        // Installing the step over the old module and deleting what the new list does not name gives the new module.
        var live = content.Temp("live");
        // The step is unpacked first and the old files fill only the gaps, so a file present in
        // both keeps its new bytes.
        ZipFile.ExtractToDirectory(Server("game_1_1.zip"), Path.Combine(live, "game"));
        foreach (var (path, bytes) in Tree(v1.PathOf("game")))
        {
            var target = Path.Combine(live, "game", path);
            if (!File.Exists(target))
                File.WriteAllBytes(target, bytes);
        }
        foreach (var file in Directory.GetFiles(live, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(live, file).Replace('\\', '/');
            // Text files are spared because filelist.txt is not named in the list and would
            // otherwise be deleted. The file that has to go is game/old.luac.bytes.
            if (!relative.EndsWith(".txt", StringComparison.Ordinal) && !after.Files.ContainsKey(relative))
                File.Delete(file);
        }
        Assert.Equal(Tree(v2.PathOf("game")), Tree(Path.Combine(live, "game")));
    }

    [Fact]
    public void The_same_content_builds_the_same_bytes_and_needs_no_step()
    {
        // Both builds are at version 1.0 with nothing changed between them, so equal trees mean
        // the build is repeatable down to the byte.
        content.Build("a");
        content.Build("b", previous: "a", server: "srv");

        Assert.Equal(Tree(content.Temp("a")), Tree(content.Temp("b")));
        // GetFiles throws on a missing folder, so the server folder must exist even when no step
        // is written.
        Assert.Empty(Directory.GetFiles(content.Temp("srv")));
    }

    [Fact]
    public void A_change_that_keeps_the_version_fails_and_names_the_way_out()
    {
        content.Build("v1");
        ChangeGame();

        var e = Assert.Throws<ContentBuildException>(() => content.Build("v2", previous: "v1", server: "srv"));

        Assert.Contains("module game changed", e.Message, StringComparison.Ordinal);
        Assert.Contains("--version game=MAJOR.MINOR", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_version_that_goes_back_fails()
    {
        // Nothing but the version changes. The minor rises from 0 to 9, yet 1.9 is still the lower
        // version because the major is compared first.
        SetGameVersion("2.0");
        content.Build("v1");
        SetGameVersion("1.9");

        var e = Assert.Throws<ContentBuildException>(() => content.Build("v2", previous: "v1", server: "srv"));

        Assert.Contains("goes back from version 2.0 to 1.9", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Skipped_versions_get_list_only_steps_unless_the_server_has_them_already()
    {
        content.Build("v1");
        ChangeGame();
        // Version 1.2 is already on the server with dummy text, so a rewritten file would be
        // noticed.
        Directory.CreateDirectory(content.Temp("srv"));
        File.WriteAllText(Server("game_1_2.txt"), "kept");
        File.WriteAllText(Server("game_1_2.zip"), "kept");

        // The versions argument overrides the manifest, which still says 1.0. Going from 1.0 to
        // 1.3 passes through 1.1 and 1.2, and only the last step carries the changed files.
        content.Build("v2", previous: "v1", server: "srv", versions: new Dictionary<string, ModuleVersion> { ["game"] = new(1, 3) });

        Assert.Equal(["filelist.txt"], Entries(Server("game_1_1.zip")).Keys);
        Assert.Equal("kept", File.ReadAllText(Server("game_1_2.zip")));
        Assert.Equal(["filelist.txt", "main.luac.bytes", "new/extra.luac.bytes"], Entries(Server("game_1_3.zip")).Keys.Order(StringComparer.Ordinal));
        // The list in the skipped step is already the final one of the new build, not a list made
        // for 1.1.
        Assert.Equal(new ShippedFolder(content.Temp("v2")).Bytes("game/filelist.txt"), Entries(Server("game_1_1.zip"))["filelist.txt"]);
    }

    [Fact]
    public void A_new_major_starts_with_a_step_that_carries_the_whole_module_since_players_of_every_older_version_land_on_it()
    {
        content.Build("v1");
        // This change first ships in 1.1, inside art.bundle. It is therefore no part of the
        // difference between v2 and v3, but the 2_0 step must still hold it.
        content.Write("game/config.txt", "speed = 4\n");
        SetGameVersion("1.1");
        content.Build("v2", previous: "v1", server: "srv");
        ChangeGame();
        SetGameVersion("2.1");

        content.Build("v3", previous: "v2", server: "srv");

        // A player at 1.0 asks for 2_0 and 2_1 only: between them they must bring the change made in 1.1 too.
        var v3 = new ShippedFolder(content.Temp("v3"));
        var first = Entries(Server("game_2_0.zip"));
        Assert.Equal(Tree(v3.PathOf("game")).Keys.Order(StringComparer.Ordinal), first.Keys.Order(StringComparer.Ordinal));
        foreach (var (entry, bytes) in first)
            Assert.Equal(v3.Bytes("game/" + entry), bytes);
        // The 2_1 step holds only the difference from v2, so art.bundle is absent: it has not
        // changed since 1.1.
        Assert.Equal(["filelist.txt", "main.luac.bytes", "new/extra.luac.bytes"], Entries(Server("game_2_1.zip")).Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Without_a_previous_build_every_module_steps_up_from_nothing_with_all_its_files()
    {
        content.Build("v1", server: "srv");
        var shipped = new ShippedFolder(content.Temp("v1"));

        foreach (var module in new[] { "game", "updater" })
        {
            var entries = Entries(Server(module + "_1_0.zip"));
            Assert.Equal(Tree(shipped.PathOf(module)).Keys.Order(StringComparer.Ordinal), entries.Keys.Order(StringComparer.Ordinal));
        }
        // Two modules with one archive and one descriptor each make four files, so no further
        // steps were written.
        Assert.Equal(4, Directory.GetFiles(content.Temp("srv")).Length);
    }

    [Fact]
    public async Task The_content_server_serves_each_step_at_the_base_address_plus_its_name()
    {
        content.Build("v1");
        ChangeGame();
        SetGameVersion("1.1");
        content.Build("v2", previous: "v1", server: "srv");
        using var server = new ContentServer(new ContentServerOptions { Root = content.Temp("srv") });
        await server.StartAsync();
        using var http = new HttpClient();

        // The name is appended with no separator, so the base address has to end with a slash.
        var descriptor = await http.GetStringAsync(server.BaseUrl + "game_1_1.txt");
        var archive = await http.GetByteArrayAsync(server.BaseUrl + "game_1_1.zip");

        // The descriptor is rebuilt from the downloaded archive and compared whole, which also
        // fixes the lower-case hex and the closing line break.
        Assert.Equal("size:" + archive.Length + "\nmd5:" + Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(archive)) + "\n", descriptor);
    }
}
