using System.Text.Json;

namespace Shoal.Server;

/// <summary>
/// The faults of a running server, safe to change from a test while requests are served. Every rule that
/// matches a request's path applies to it (a trickle and a cut may combine); a rule with a count is used up
/// by the requests it applied to.
/// </summary>
public sealed class FaultRuleSet
{
    private readonly object gate = new();
    private readonly List<(FaultRule Rule, int Left)> rules = [];

    /// <summary>Adds a rule.</summary>
    public void Add(FaultRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        rule.Validate();
        lock (gate) rules.Add((rule, rule.Times ?? int.MaxValue));
    }

    /// <summary>Removes every rule.</summary>
    public void Clear()
    {
        lock (gate) rules.Clear();
    }

    /// <summary>The rules still in force.</summary>
    public IReadOnlyList<FaultRule> Rules
    {
        get { lock (gate) return rules.Select(r => r.Rule).ToArray(); }
    }

    /// <summary>Takes the rules for one request of <paramref name="relativePath"/>, using up one of each counted rule.</summary>
    internal IReadOnlyList<FaultRule> Take(string relativePath)
    {
        lock (gate)
        {
            var taken = new List<FaultRule>();
            for (var i = 0; i < rules.Count; i++)
            {
                var (rule, left) = rules[i];
                if (!rule.Matches(relativePath))
                    continue;
                taken.Add(rule);
                if (rule.Times is not null)
                {
                    if (left <= 1)
                    {
                        rules.RemoveAt(i);
                        i--;
                    }
                    else
                    {
                        rules[i] = (rule, left - 1);
                    }
                }
            }
            return taken;
        }
    }

    /// <summary>
    /// Reads rules from JSON: an array of objects with "path", "fault" (cut, ignore-range, early-range,
    /// wrong-md5, status, trickle, announce-length, endless), "amount" (bytes, status or bytes per second) and optional "times".
    /// </summary>
    public static IReadOnlyList<FaultRule> ParseJson(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw new FormatException("Fault rules are a JSON array.");
        var result = new List<FaultRule>();
        foreach (var item in document.RootElement.EnumerateArray())
        {
            var path = item.TryGetProperty("path", out var p) ? p.GetString() : null;
            var fault = item.TryGetProperty("fault", out var f) ? f.GetString() : null;
            var amount = item.TryGetProperty("amount", out var a) ? a.GetInt64() : 0;
            int? times = item.TryGetProperty("times", out var t) ? t.GetInt32() : null;
            var kind = fault switch
            {
                "cut" => FaultKind.CutAfter,
                "ignore-range" => FaultKind.IgnoreRange,
                "early-range" => FaultKind.EarlyRange,
                "wrong-md5" => FaultKind.WrongDigest,
                "status" => FaultKind.Status,
                "trickle" => FaultKind.Trickle,
                "announce-length" => FaultKind.AnnounceLength,
                "endless" => FaultKind.Endless,
                _ => throw new FormatException("Unknown fault \"" + fault + "\"."),
            };
            var rule = new FaultRule(path ?? "", kind, amount, times);
            try
            {
                rule.Validate();
            }
            catch (ArgumentException e)
            {
                throw new FormatException(e.Message, e);
            }
            result.Add(rule);
        }
        return result;
    }
}
