namespace Shoal;

/// <summary>
/// The Java side's reply message: the request string, the separator, then the payload. Split at every separator with
/// empty pieces dropped; exactly two pieces must remain.
/// </summary>
internal static class JavaReply
{
    public static bool TrySplit(string? param, string separator, out string request, out string payload)
    {
        request = payload = "";
        if (param is null) return false;
        var pieces = param.Split(separator, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length != 2) return false;
        request = pieces[0];
        payload = pieces[1];
        return true;
    }
}
