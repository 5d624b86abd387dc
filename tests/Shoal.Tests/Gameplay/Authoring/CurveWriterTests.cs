/*
 * Checks that a curve written by CurveWriter and parsed again by FishingDatas is the same curve,
 * for the sample files in the content folder and for hand-made edge values. It also pins the keys
 * and their order, the derived total duration and the refusal of numbers JSON cannot hold. The
 * static helpers at the end parse, round-trip and compare curves, and the other authoring tests
 * use them too.
 */
using System.Text.Json;
using Reef.Core;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Gameplay.Authoring;

[Collection(EngineCollection.Name)]
public sealed class CurveWriterTests
{
    /// <summary>
    /// Yields one test case per JSON file under a fish_curve folder. Backslashes are turned into
    /// slashes for the match, so it works with Windows paths too, and the paths are relative, so
    /// the case names do not depend on where the content lies.
    /// </summary>
    public static TheoryData<string> SampleCurves()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*.json", SearchOption.AllDirectories))
        {
            if (file.Replace('\\', '/').Contains("/fish_curve/", StringComparison.Ordinal))
                data.Add(Path.GetRelativePath(RepoPaths.Content, file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SampleCurves))]
    public void Every_sample_curve_reads_back_equal_after_writing(string relative)
    {
        var curve = FishingDatas.ParseFrom(File.ReadAllText(Path.Combine(RepoPaths.Content, relative)));

        var again = RoundTrip(curve);

        AssertSameCurve(curve, again);
    }

    // Edge values: no way points, one, stays, 3D, negative and tiny numbers, text that needs escaping.
    [Theory]
    [InlineData("{\"ID\":0,\"Desc\":\"\",\"Duration\":0,\"Datas\":[]}")]
    [InlineData("{\"ID\":4294967295,\"Desc\":\"鱼 \\\"quoted\\\" \\\\ \\n tab\\t\",\"Duration\":1,\"Is3D\":true,\"Datas\":[{\"WayPoint\":{\"x\":1e-7,\"y\":-0.1,\"z\":3.4028235e38}}]}")]
    [InlineData("{\"ID\":7,\"Desc\":\"stays\",\"Duration\":1,\"Datas\":[{\"WayPoint\":{\"x\":0,\"y\":0,\"z\":0},\"StaySec\":2.5,\"Duration\":1.1},{\"WayPoint\":{\"x\":1,\"y\":2,\"z\":3},\"StaySec\":-1,\"Velocity\":0.3333333,\"AnimationName\":\"swim\"},{\"WayPoint\":{\"x\":-4,\"y\":0,\"z\":0},\"Rotation\":{\"x\":0,\"y\":180,\"z\":-90},\"Scale\":{\"x\":-1,\"y\":1,\"z\":0.5},\"StaySec\":9}]}")]
    public void Edge_values_read_back_equal_and_the_file_holds_exactly_the_keys_the_reader_takes(string json)
    {
        // The inputs leave out keys on purpose, so they are parsed with the log captured.
        var curve = ParseQuietly(json);
        var text = CurveWriter.Write(curve);

        using (var document = JsonDocument.Parse(text))
        {
            var root = document.RootElement;
            // The sequences are compared in order, so a missing, extra or moved key fails.
            Assert.Equal(["ID", "Desc", "Duration", "Is3D", "Datas"], root.EnumerateObject().Select(p => p.Name));
            foreach (var way in root.GetProperty("Datas").EnumerateArray())
            {
                Assert.Equal(["WayPoint", "Rotation", "Scale", "Velocity", "AnimationName", "Duration", "StaySec"], way.EnumerateObject().Select(p => p.Name));
                Assert.Equal(["x", "y", "z"], way.GetProperty("Scale").EnumerateObject().Select(p => p.Name));
            }
        }
        // Capturing starts after the input was parsed, so an entry here can come just from reading
        // the written text.
        using var cap = new LogCapture();
        var again = FishingDatas.ParseFrom(text);
        // Every key is there, so reading the written file says nothing.
        Assert.Empty(cap.Entries);
        AssertSameCurve(curve, again);
    }

    [Fact]
    public void The_written_duration_is_the_derived_total_whatever_the_object_held()
    {
        // The total is 2 + 1 + 3 = 6: travel and stay of the first two way points. The last one's
        // 7 and 4 are not counted.
        var curve = ParseQuietly("{\"Datas\":[{\"Duration\":2,\"StaySec\":1},{\"Duration\":3},{\"Duration\":7,\"StaySec\":4}]}");
        curve.Duration = 99f;

        using var document = JsonDocument.Parse(CurveWriter.Write(curve));

        Assert.Equal(6f, document.RootElement.GetProperty("Duration").GetSingle());
    }

    [Fact]
    public void A_curve_holding_a_number_that_JSON_cannot_carry_is_refused()
    {
        var curve = ParseQuietly("{\"Datas\":[{},{}]}");
        // JSON has no form for NaN, so the writer must throw, and its message names the field.
        curve.Datas[1].WayPoint.y = float.NaN;

        var e = Assert.Throws<ArgumentException>(() => CurveWriter.Write(curve));
        Assert.Contains("WayPoint.y", e.Message);
    }

    internal static FishingDatas RoundTrip(FishingDatas curve) => FishingDatas.ParseFrom(CurveWriter.Write(curve));

    /// <summary>
    /// Swallows what the parser logs about incomplete input, so that it does not reach a capture
    /// the calling test opens later.
    /// </summary>
    internal static FishingDatas ParseQuietly(string json)
    {
        using var cap = new LogCapture();
        return FishingDatas.ParseFrom(json);
    }

    /// <summary>
    /// Duration and RealDuration are compared although neither is simply copied: RealDuration has
    /// no key in the file, so it must come out the same when derived again.
    /// </summary>
    internal static void AssertSameCurve(FishingDatas expected, FishingDatas actual)
    {
        Assert.Equal((expected.ID, expected.Desc, expected.Is3D, expected.Duration, expected.RealDuration),
            (actual.ID, actual.Desc, actual.Is3D, actual.Duration, actual.RealDuration));
        // Checked before the loop, so a shorter result fails here instead of by an index out of
        // range.
        Assert.Equal(expected.Datas.Count, actual.Datas.Count);
        for (var i = 0; i < expected.Datas.Count; i++)
        {
            var e = expected.Datas[i];
            var a = actual.Datas[i];
            Assert.True(a.WayPoint.Compare(e.WayPoint), "WayPoint " + i);
            Assert.True(a.Rotation.Compare(e.Rotation), "Rotation " + i);
            Assert.True(a.Scale.Compare(e.Scale), "Scale " + i);
            Assert.Equal((e.Velocity, e.AnimationName, e.Duration, e.StaySec), (a.Velocity, a.AnimationName, a.Duration, a.StaySec));
        }
    }
}
