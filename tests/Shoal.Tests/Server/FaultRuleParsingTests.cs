/*
 * Checks that fault rules are validated on both ways into a FaultRuleSet: ParseJson for a JSON
 * array and Add for a rule built in code. Bad JSON input ends in a FormatException, a bad rule
 * object in an ArgumentException.
 */
using Shoal.Server;

namespace Shoal.Tests.Server;

public sealed class FaultRuleParsingTests
{
    [Fact]
    public void Rules_are_read_from_json()
    {
        var rules = FaultRuleSet.ParseJson("""
            [
              { "path": "*.zip", "fault": "cut", "amount": 1000, "times": 1 },
              { "path": "a.zip", "fault": "ignore-range" },
              { "path": "b.zip", "fault": "early-range", "amount": 64 },
              { "path": "*.txt", "fault": "wrong-md5" },
              { "path": "c.zip", "fault": "status", "amount": 404 },
              { "path": "d.zip", "fault": "trickle", "amount": 2048 }
            ]
            """);

        // Compares by value and in order, so a parsed rule must equal the one its factory method
        // builds, including the default when "times" is left out.
        Assert.Equal(
            [
                FaultRule.CutAfter("*.zip", 1000, 1),
                FaultRule.IgnoreRange("a.zip"),
                FaultRule.EarlyRange("b.zip", 64),
                FaultRule.WrongDigest("*.txt"),
                FaultRule.Status("c.zip", 404),
                FaultRule.Trickle("d.zip", 2048),
            ],
            rules);
    }

    /// <summary>
    /// In turn: an object instead of an array, an unknown fault, a status of 42, a zero trickle
    /// amount, a missing path and a zero count.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": "a", "fault": "cut" }""")]
    [InlineData("""[ { "path": "a", "fault": "explode" } ]""")]
    [InlineData("""[ { "path": "a", "fault": "status", "amount": 42 } ]""")]
    [InlineData("""[ { "path": "a", "fault": "trickle", "amount": 0 } ]""")]
    [InlineData("""[ { "fault": "ignore-range" } ]""")]
    [InlineData("""[ { "path": "a", "fault": "cut", "amount": 5, "times": 0 } ]""")]
    public void Unusable_rules_are_refused(string json) => Assert.Throws<FormatException>(() => FaultRuleSet.ParseJson(json));

    [Fact]
    public void A_rule_added_through_the_api_is_checked_too()
    {
        var set = new FaultRuleSet();

        Assert.Throws<ArgumentException>(() => set.Add(FaultRule.Status("a", 7)));
        // A refused rule must not stay in the set.
        Assert.Empty(set.Rules);
    }
}
