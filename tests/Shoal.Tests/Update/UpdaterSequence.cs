/*
 * Runs a whole update against an UpdateWorld as one blocking call, so a test can check the end
 * result in a single line. Control passes from loading the lists through syncing shipped files,
 * checking server versions, downloading, verifying and unzipping to installing, and the first
 * failure returns at once. Steps that span frames are waited for through their callbacks; the
 * others must have reported by the time they return.
 */
namespace Shoal.Tests.Update;

/// <summary>
/// Drives the update manager the way the updater scripts do, in their order, stepping frames while a step runs.
/// Returns null when the update ended well, else "Step: error".
/// </summary>
internal sealed class UpdaterSequence(UpdateWorld world)
{
    /// <summary>Called between the moves of the installation with the fraction moved; may throw to stop it there.</summary>
    public Action<float>? OnInstallProgress { get; init; }

    /// <summary>
    /// Takes the server address and the version the server offers for each module, in the order
    /// they are to be set.
    /// </summary>
    public string? Run(string baseUrl, params (string Module, int Major, int Minor)[] versions)
    {
        var manager = world.Manager;
        string? initError = "not called";
        manager.InitData(e => initError = e);
        if (initError is not null)
            return "InitData: " + initError;

        var synced = false;
        string? error = null;
        manager.SyncStreamingToPersistent(null, null, () => synced = true, e => error = e);
        world.StepUntilTransfer(() => synced || error is not null);
        if (error is not null)
            return "SyncStreamingToPersistent: " + error;

        // Must come before the versions are set, because it clears those set earlier.
        manager.InitWebData(baseUrl);
        foreach (var (module, major, minor) in versions)
            manager.SetModuleInfo(module, major, minor);
        (string? Error, bool Need)? check = null;
        manager.CheckWebModule((e, need) => check = (e, need));
        world.StepUntilTransfer(() => check is not null);
        if (check!.Value.Error is not null)
            return "CheckWebModule: " + check.Value.Error;
        // No module needs an update, so the run ends well before the cache is touched.
        if (!check.Value.Need)
            return null;

        manager.InitCache();
        manager.CheckUpdateModule();
        var downloaded = false;
        (string Step, string Message)? failed = null;
        manager.DownloadFiles(null, () => downloaded = true, (s, m) => failed = (s, m));
        world.StepUntilTransfer(() => downloaded || failed is not null);
        if (failed is not null)
            return "DownloadFiles: " + failed.Value.Step + " " + failed.Value.Message;

        (string? Step, string? Message)? verified = null;
        manager.CheckDownloadFile((s, m) => verified = (s, m));
        // Read without stepping a frame: the verification reports inside its call, and a null step
        // means success.
        if (verified!.Value.Step is not null)
            return "CheckDownloadFile: " + verified.Value.Step + " " + verified.Value.Message;

        var unzipped = false;
        string? unzipError = null;
        manager.UnzipDownloadFile(null, () => unzipped = true, s => unzipError = s);
        world.StepUntilTransfer(() => unzipped || unzipError is not null);
        if (unzipError is not null)
            return "UnzipDownloadFile: " + unzipError;

        var installed = false;
        // Installation runs to its end within the call. An InvalidOperationException becomes the
        // returned error; other exceptions reach the test.
        try
        {
            manager.CopyToBase(OnInstallProgress, () => installed = true);
        }
        catch (InvalidOperationException e)
        {
            return "CopyToBase: " + e.Message;
        }
        return installed ? null : "CopyToBase: no finish";
    }
}
