/*
 * Checks how curve JSON becomes FishingDatas objects: which keys are read, which defaults fill
 * gaps, which input fails, and how the two durations are derived. Small string builders assemble
 * the JSON, and the tests pass it to the parser and compare fields. Missing keys show up only in
 * the log, so tests about them open a LogCapture before parsing. The last tests cover cloning and
 * the conversions of CustomVector3.
 */
using System.Text.Json;
using Reef.Core;
using Reef.Mathematics;

namespace Shoal.Tests.Gameplay;

// Curve files parsed from text as the curve loading hands them over; messages read through the log.
[Collection(EngineCollection.Name)]
public sealed class FishingDatasParseTests
{
    /// <summary>
    /// Holds all seven way point keys, so parsing it logs nothing, and any message in a test that
    /// uses it comes from the surrounding JSON.
    /// </summary>
    private const string FullPoint =
        "{\"WayPoint\":{\"x\":1,\"y\":2,\"z\":3},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1}," +
        "\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":5,\"StaySec\":0}";

    /// <summary>
    /// The numbers are concatenated through the current culture, so pass whole numbers; a fraction
    /// could be written with a decimal comma and break the JSON.
    /// </summary>
    private static string Point(float duration, float stay) =>
        "{\"WayPoint\":{\"x\":0,\"y\":0,\"z\":0},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1}," +
        "\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":" + duration + ",\"StaySec\":" + stay + "}";

    /// <summary>
    /// The Duration of 99 is a decoy: the parser replaces it with a derived value, so a 99 in a
    /// result would mean the file's number had leaked through.
    /// </summary>
    private static string Curve(string datas) => "{\"ID\":7,\"Desc\":\"d\",\"Duration\":99,\"Is3D\":true,\"Datas\":" + datas + "}";

    [Fact]
    public void Every_key_is_read_into_its_field_and_the_durations_are_derived_over_all_but_the_last_way_point()
    {
        using var cap = new LogCapture();

        // The ID is above the signed 32-bit maximum, so it only fits an unsigned field. Extra is
        // an unknown key that must be skipped silently, and the keys come in a different order
        // from the other test JSON.
        var curve = FishingDatas.ParseFrom(
            "{\"Desc\":\"zig\",\"ID\":4000000000,\"Is3D\":true,\"Duration\":99,\"Extra\":[1,2],\"Datas\":[" +
            "{\"WayPoint\":{\"x\":1.5,\"y\":-2,\"z\":3},\"Rotation\":{\"x\":0,\"y\":180,\"z\":-45},\"Scale\":{\"x\":-1,\"y\":2,\"z\":1}," +
            "\"Velocity\":2,\"AnimationName\":\"bite\",\"Duration\":2,\"StaySec\":1}," +
            Point(3, 0) + "," + Point(7, 4) + "]}");

        Assert.Equal((4000000000u, "zig", true, 3), (curve.ID, curve.Desc, curve.Is3D, curve.Datas.Count));
        var first = curve.Datas[0];
        Assert.True(first.WayPoint.Compare(new Vector3(1.5f, -2f, 3f)));
        Assert.True(first.Rotation.Compare(new Vector3(0f, 180f, -45f)));
        Assert.True(first.Scale.Compare(new Vector3(-1f, 2f, 1f)));
        Assert.Equal((2f, "bite", 2f, 1f), (first.Velocity, first.AnimationName, first.Duration, first.StaySec));
        // Duration adds travel and stays of all but the last way point: 2 + 1 + 3 + 0 = 6.
        // RealDuration adds travel alone, 2 + 3 = 5, and the first way point's velocity of 2 does
        // not shorten it.
        Assert.Equal((6f, 5f), (curve.Duration, curve.RealDuration));
        Assert.Empty(cap.Entries);
    }

    /// <summary>
    /// Columns are the JSON, the expected Duration and the expected warnings in order. Datas
    /// holding a number, null or an object counts as an empty list without a warning; only an
    /// absent key is reported. One way point makes no segment, so its 5 seconds do not count.
    /// </summary>
    public static TheoryData<string, float, string[]> DatasCases => new()
    {
        { "{\"ID\":1,\"Desc\":\"\",\"Duration\":50,\"Datas\":[]}", 0f, [] },
        { "{\"ID\":1,\"Desc\":\"\",\"Duration\":50,\"Datas\":5}", 0f, [] },
        { "{\"ID\":1,\"Desc\":\"\",\"Duration\":50,\"Datas\":null}", 0f, [] },
        { "{\"ID\":1,\"Desc\":\"\",\"Duration\":50,\"Datas\":{\"a\":1}}", 0f, [] },
        { "{\"ID\":1,\"Desc\":\"\",\"Duration\":50}", 0f, ["can't find Datas"] },
        { "{\"ID\":1,\"Desc\":\"\",\"Duration\":50,\"Datas\":[" + FullPoint + "]}", 0f, [] },
        { "{}", 0f, ["can't find ID", "can't find Desc", "can't find Duration", "can't find Datas"] },
    };

    [Theory]
    [MemberData(nameof(DatasCases))]
    public void A_curve_without_segments_has_no_durations_and_only_missing_keys_are_reported(string json, float duration, string[] warnings)
    {
        using var cap = new LogCapture();

        var curve = FishingDatas.ParseFrom(json);

        // The file's 50 must not survive: with no segment to add up, the derived value is 0.
        Assert.Equal((duration, 0f), (curve.Duration, curve.RealDuration));
        Assert.Equal(warnings, cap.Messages(LogLevel.Warning));
        Assert.Empty(cap.Messages(LogLevel.Info));
        Assert.False(curve.Is3D);
    }

    [Fact]
    public void A_way_point_with_only_an_x_takes_every_default_and_says_what_it_missed()
    {
        using var cap = new LogCapture();

        // The outer object has all its keys, so the messages below come from the way point alone.
        var curve = FishingDatas.ParseFrom(Curve("[{\"WayPoint\":{\"x\":1}}]"));

        var point = Assert.Single(curve.Datas);
        Assert.True(point.WayPoint.Compare(new Vector3(1f, 0f, 0f)));
        Assert.True(point.Rotation.Compare(Vector3.zero));
        Assert.True(point.Scale.Compare(Vector3.one));
        Assert.Equal((1f, "", 5f, 0f), (point.Velocity, point.AnimationName, point.Duration, point.StaySec));
        // The log level depends on the key: a missing Rotation, Scale, Velocity or vector
        // component is a warning, while AnimationName and Duration are only information. A missing
        // StaySec is not reported at all.
        Assert.Equal(
            ["CustomVector3 Parse: y is null", "CustomVector3 Parse: z is null", "can't find Rotation", "can't find Scale", "can't find Velocity"],
            cap.Messages(LogLevel.Warning));
        Assert.Equal(["can't find AnimationName", "can't find Duration"], cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void Keys_match_only_in_their_own_letter_case()
    {
        using var cap = new LogCapture();

        var curve = FishingDatas.ParseFrom("{\"id\":3,\"Desc\":\"\",\"Duration\":1,\"is3d\":true,\"datas\":[]}");

        Assert.Equal((0u, false), (curve.ID, curve.Is3D));
        // The lower-case is3d is ignored without a message, because a missing Is3D is not
        // reported; ID and Datas are.
        Assert.Equal(["can't find ID", "can't find Datas"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Derived_durations_count_stays_but_not_speed_and_a_second_update_adds_the_path_time_again()
    {
        var curve = FishingDatas.ParseFrom(Curve("[" + Point(2, 1) + "," + Point(3, 0) + "," + Point(7, 4) + "]"));
        // Changing the speed after the parse shows that neither duration divides by it.
        curve.Datas[0].Velocity = 4f;

        curve.UpdateDuration();

        // Duration is computed afresh, 2 + 1 + 3 = 6, but RealDuration is added to: 5 from the
        // parse plus 5 from this call gives 10. A caller that updates twice therefore gets a
        // doubled path time.
        Assert.Equal((6f, 10f), (curve.Duration, curve.RealDuration));
    }

    /// <summary>
    /// Covers broken or truncated text, a root that is not an object, and values of the wrong kind
    /// or range, such as a negative ID or 1e400, which overflows a float. Unlike Datas itself, the
    /// entries inside it are strict: a number or null there fails.
    /// </summary>
    public static TheoryData<string> MalformedFiles => new()
    {
        "",
        "not json",
        "{\"ID\":1,",
        "[]",
        "\"text\"",
        "null",
        "{\"ID\":-1}",
        "{\"ID\":1.5}",
        "{\"ID\":\"7\"}",
        "{\"Desc\":3}",
        "{\"Duration\":\"long\"}",
        "{\"Duration\":1e400}",
        "{\"Is3D\":1}",
        "{\"Datas\":[5]}",
        "{\"Datas\":[{}, null]}",
        "{\"Datas\":[{\"WayPoint\":[1,2,3]}]}",
        "{\"Datas\":[{\"Rotation\":null}]}",
        "{\"Datas\":[{\"Scale\":{\"x\":\"1\"}}]}",
        "{\"Datas\":[{\"Velocity\":true}]}",
        "{\"Datas\":[{\"AnimationName\":5}]}",
        "{\"Datas\":[{\"StaySec\":{}}]}",
        // Escapes of a lone surrogate, which no text can hold, in values and in property names at every level.
        "{\"Desc\":\"\\uD800\"}",
        "{\"Desc\":\"a\\uDFFFb\"}",
        "{\"\\uDFFF\":5}",
        "{\"ID\":1,\"\\uD800\\uD800\":true}",
        "{\"Other\":[{\"deep\":\"\\uDC00\"}]}",
        "{\"Datas\":[{\"AnimationName\":\"\\uDC00\"}]}",
        "{\"Datas\":[{\"\\uD800\":1}]}",
        "{\"Datas\":[{\"WayPoint\":{\"\\uDBFF\":1}}]}",
        "{\"Datas\":[{\"Scale\":{\"x\":1,\"y\\uDC00\":2}}]}",
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Text_that_is_not_a_curve_object_or_holds_a_value_of_the_wrong_kind_fails_the_parse(string json)
    {
        // ThrowsAny also accepts subclasses, which is needed because System.Text.Json reports
        // broken syntax with a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => FishingDatas.ParseFrom(json));
    }

    public static TheoryData<string, string> DamagedPieces => new()
    {
        // what is parsed on its own -> the JSON of it
        { "way point", "{\"AnimationName\":\"\\uD800\"}" },
        { "way point", "{\"\\uDFFF\":1}" },
        { "vector", "{\"x\":1,\"\\uD800\":2}" },
        { "vector", "{\"\\uDBFF\\uDBFF\":2}" },
    };

    [Theory]
    [MemberData(nameof(DamagedPieces))]
    public void A_way_point_or_vector_parsed_on_its_own_fails_the_same_way(string what, string json)
    {
        // This parse stands outside the assertion and has to succeed: a lone surrogate escape is
        // valid JSON syntax and only fails once the string is decoded. The document must also stay
        // open while the element is read.
        using var document = JsonDocument.Parse(json);
        var element = document.RootElement;

        Assert.ThrowsAny<JsonException>(() => what == "vector" ? (object)CustomVector3.Parse(element) : FishingData.Parse(element));
    }

    [Fact]
    public void A_failure_names_where_the_bad_value_sits()
    {
        // The first way point is sound, so the reported index has to be 1 and not merely a default
        // 0.
        var ex = Assert.ThrowsAny<JsonException>(() => FishingDatas.ParseFrom(Curve("[" + FullPoint + ",{\"Scale\":{\"x\":\"1\"}}]")));

        Assert.Contains("Datas[1].Scale.x", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clone_is_deep_and_leaves_the_path_time_at_zero()
    {
        var curve = FishingDatas.ParseFrom(Curve("[" + FullPoint + "," + Point(3, 2) + "]"));

        // The edits below reach into the vectors and the list of the copy; had anything been
        // shared, the checks on the source would see 100 or a third way point.
        var copy = curve.Clone();
        copy.Datas[0].WayPoint.x = 100f;
        copy.Datas[0].Rotation.y = 100f;
        copy.Datas[0].Scale.z = 100f;
        copy.Datas.Add(new FishingData());

        // Duration is copied as 5, but RealDuration starts at 0, so an UpdateDuration on the copy
        // would give the plain path time instead of a doubled one.
        Assert.Equal((7u, "d", true, 5f, 0f), (copy.ID, copy.Desc, copy.Is3D, copy.Duration, copy.RealDuration));
        Assert.Equal(5f, curve.RealDuration);
        Assert.Equal(2, curve.Datas.Count);
        Assert.True(curve.Datas[0].WayPoint.Compare(new Vector3(1f, 2f, 3f)));
        Assert.True(curve.Datas[0].Rotation.Compare(Vector3.zero));
        Assert.True(curve.Datas[0].Scale.Compare(Vector3.one));
        Assert.NotSame(curve.Datas[1], copy.Datas[1]);
        Assert.Equal((3f, 2f), (copy.Datas[1].Duration, copy.Datas[1].StaySec));
    }

    [Fact]
    public void A_vector_converts_both_ways_into_new_objects_and_compares_without_tolerance()
    {
        var v = new CustomVector3(1f, 2f, 3f);
        Vector3 engine = v;
        CustomVector3 back = engine;
        var clone = v.Clone();
        clone.x = 9f;

        Assert.Equal(new Vector3(1f, 2f, 3f), engine);
        Assert.NotSame(v, back);
        Assert.True(back.Compare(engine));
        Assert.Equal(1f, v.x);
        // The difference of about 0.000001 is still representable in a float near 3, so only an
        // exact comparison tells the two apart.
        Assert.False(v.Compare(new Vector3(1f, 2f, 3.000001f)));
    }
}
