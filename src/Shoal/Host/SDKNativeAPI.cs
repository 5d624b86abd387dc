namespace Shoal;

/// <summary>
/// Entry points for an application that embeds the game as a library. The desktop player embeds nothing, so
/// both do nothing; they exist because the scripts call them.
/// </summary>
public static class SDKNativeAPI
{
    /// <summary>Would bring the embedding application's main window forward.</summary>
    public static void showHostMainWindow(string lastStringColor)
    {
    }

    /// <summary>Would hand a text to the embedding application.</summary>
    public static void NotifyToCocos(string param)
    {
    }
}
