using System.Collections;
using System.Globalization;
using System.Text;
using Reef.Core;

namespace Shoal;

public sealed partial class ResourceUpdateManager
{
    /// <summary>Sets the content server's base address and forgets the server versions; the step tables stay.</summary>
    public void InitWebData(string strBaseURL)
    {
        WebModuleBaseURL = strBaseURL ?? "";
        dictModuleInfo.Clear();
        Debug.Log("Change Module Base URL to " + WebModuleBaseURL);
    }

    /// <summary>
    /// Records a module's server version; a name set again keeps its place. A null or empty name is ignored, a name
    /// that is not one plain folder name is logged and ignored, and a negative number raises an error.
    /// </summary>
    public void SetModuleInfo(string name, int major, int minor)
    {
        if (string.IsNullOrEmpty(name))
            return;
        if (major < 0 || minor < 0)
            throw new ArgumentOutOfRangeException(major < 0 ? nameof(major) : nameof(minor), "[SetModuleInfo] " + name + ": a version number cannot be negative");
        if (!ContentPaths.IsPlainSegment(name))
        {
            Debug.LogWarning("[SetModuleInfo] unsafe module name skipped: " + name);
            return;
        }
        dictModuleInfo[name] = new ContentVersion(major, minor);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[SetModuleInfo] name:{0} setver:{1}.{2}", name, major, minor));
    }

    /// <summary>
    /// Lists the update steps that bring each module from its live to its server version and reads their
    /// descriptors, one request at a time. Calls back once: (null, whether any step is listed) or (error, false).
    /// </summary>
    public void CheckWebModule(Action<string?, bool>? callback)
    {
        NeedUpdateModule.Clear();
        dictWillDownload.Clear();
        var host = EnvHelper.MainBehaviour;
        if (host is null || host.IsDestroyed)
        {
            const string noHost = "EnvHelper.MainBehaviour is not set";
            Debug.LogError("[CheckWebModule] " + noHost);
            callback?.Invoke(noHost, false);
            return;
        }
        host.StartCoroutine(CheckRoutine(callback));
    }

    /// <summary>The steps from <paramref name="live"/> to <paramref name="server"/>, minors ascending; empty when none is due.</summary>
    internal static IEnumerable<ContentVersion> StepsBetween(ContentVersion live, ContentVersion server)
    {
        if (server.Major > live.Major)
        {
            for (var minor = 0; minor <= server.Minor; minor++)
                yield return new ContentVersion(server.Major, minor);
        }
        else if (server.Major == live.Major)
        {
            for (var minor = live.Minor + 1; minor <= server.Minor; minor++)
                yield return new ContentVersion(server.Major, minor);
        }
    }

    /// <summary>The step that brings <paramref name="module"/> to <paramref name="version"/>: "module_major_minor".</summary>
    internal static string StepName(string module, ContentVersion version) =>
        string.Create(CultureInfo.InvariantCulture, $"{module}_{version.Major}_{version.Minor}");

    /// <summary>
    /// Reads a step descriptor: CRs removed, at least two lines, each "label:value"; line 1 the archive size (a
    /// non-negative whole number), line 2 its MD5 (32 hex digits). False for anything else.
    /// </summary>
    internal static bool TryParseDescriptor(string text, out long size, out string hash)
    {
        size = 0;
        hash = "";
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        if (lines.Length < 2 || !TryValue(lines[0], out var sizeText) || !TryValue(lines[1], out var hashText))
            return false;
        if (!long.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out size))
            return false;
        if (hashText.Length != 32 || !hashText.All(char.IsAsciiHexDigit))
            return false;
        hash = hashText;
        return true;
    }

    private static bool TryValue(string line, out string value)
    {
        var parts = line.Trim().Split(':');
        value = parts.Length >= 2 ? parts[1].Trim() : "";
        return parts.Length >= 2;
    }

    private IEnumerator CheckRoutine(Action<string?, bool>? callback)
    {
        willUpdateModuleDetail.Clear();
        var policyChecked = false;
        foreach (var (module, server) in dictModuleInfo.ToArray())
        {
            var live = localResList.TryGetValue(module, out var list) ? list.Version : ContentVersion.None;
            if (server <= live)
            {
                Debug.Log("[CheckWebModule]:" + module + "不需要更新");
                continue;
            }
            willUpdateModuleDetail.Add(new WillUpdateModuleInfo
            {
                name = module,
                begin_major = live.Major,
                begin_minor = live.Minor,
                end_major = server.Major,
                end_minor = server.Minor,
            });
            foreach (var version in StepsBetween(live, server))
            {
                if (!policyChecked)
                {
                    policyChecked = true;
                    if (ContentServerPolicy.Check(WebModuleBaseURL) is { } refused)
                    {
                        Debug.LogWarning("[CheckWebModule] " + refused);
                        callback?.Invoke(refused, false);
                        yield break;
                    }
                }
                var step = StepName(module, version);
                NeedUpdateModule.Add(new KeyValuePair<string, string>(step, module));
                var failed = false;
                yield return WebRequestUtility.WaitGet(WebModuleBaseURL + step + ".txt",
                    (error, body) => failed = !OnDescriptor(step, module, error, body, callback), WebRequestUtility.DefaultTimeout);
                if (failed)
                    yield break;
            }
        }
        callback?.Invoke(null, NeedUpdateModule.Count > 0);
    }

    // True when the step's descriptor was read; otherwise the failure has been reported.
    private bool OnDescriptor(string step, string module, string? error, byte[]? body, Action<string?, bool>? callback)
    {
        var text = body is null ? "" : Encoding.UTF8.GetString(body);
        Debug.Log("[CheckWebModule] " + step + " " + error + ", " + text);
        if (error is not null)
        {
            callback?.Invoke(error, false);
            return false;
        }
        if (!TryParseDescriptor(text, out var size, out var hash))
        {
            callback?.Invoke(step, false);
            return false;
        }
        dictWillDownload[step] = new WillDownloadFileInfo { Name = module, Hash = hash, StartPos = 0, TotalLength = size };
        return true;
    }
}
