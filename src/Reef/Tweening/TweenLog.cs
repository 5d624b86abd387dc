using Reef.Core;

namespace Reef.Tweening;

/// <summary>The package's own messages, filtered by <see cref="TweenSettings.LogLevel"/>.</summary>
internal static class TweenLog
{
    public static void Info(string message)
    {
        if (TweenSettings.LogLevel == TweenLogLevel.Verbose) Debug.Log(message);
    }

    public static void Warning(string message)
    {
        if (TweenSettings.LogLevel != TweenLogLevel.ErrorsOnly) Debug.LogWarning(message);
    }

    public static void Error(string message) => Debug.LogError(message);

    /// <summary>Runs a user callback; a fault is logged and the tween goes on.</summary>
    public static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static void Invoke(Action<int>? callback, int value)
    {
        if (callback is null) return;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
