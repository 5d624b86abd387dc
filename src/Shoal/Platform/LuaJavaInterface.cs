using Reef.Core;
using Reef.Java;

namespace Shoal;

/// <summary>
/// A text-only bridge to static Java methods with its own reply registry: one pending reply per request string,
/// forgotten once delivered so the request can be issued again. Java and lookup errors reach the Lua caller.
/// Scripts or scenes add it to the object that the Java side addresses; the host never creates it.
/// </summary>
public class LuaJavaInterface : Behaviour
{
    static LuaJavaInterface() => StaticState.Register(typeof(LuaJavaInterface), ResetForTests);

    /// <summary>Separates the request string from the payload in a Java reply; the same value as <see cref="AndroidUtil.MD5_KEY"/>.</summary>
    public const string MD5_KEY = AndroidUtil.MD5_KEY;

    // Request string to the callback of its one pending reply.
    internal static readonly Dictionary<string, Action<object>?> wait = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers <paramref name="callback"/> for the one reply to <paramref name="reqMsg"/> and calls static Java method
    /// <paramref name="methodName"/>(String) with it; refused with a warning while an earlier reply is pending.
    /// </summary>
    public static void CallStaticAsync(string className, string methodName, string reqMsg, Action<object>? callback)
    {
        ArgumentNullException.ThrowIfNull(reqMsg);
        if (wait.ContainsKey(reqMsg))
        {
            Debug.LogWarning("CallStaticMethod(  reqMsg:" + reqMsg + " is not deleted)");
            return;
        }
        wait.Add(reqMsg, callback);
        try
        {
            JavaBridge.CallStaticVoid(JavaBridge.FindClass(className), methodName, reqMsg);
        }
        catch
        {
            // The request never reached Java, so no reply will come to clear the entry; kept, it would refuse every retry.
            wait.Remove(reqMsg);
            throw;
        }
    }

    /// <summary>Calls static Java method <paramref name="methodName"/>(String) that returns nothing.</summary>
    public static void CallStaticVoid(string className, string methodName, string reqMsg) =>
        JavaBridge.CallStaticVoid(JavaBridge.FindClass(className), methodName, reqMsg);

    /// <summary>Calls static Java method <paramref name="methodName"/>(String) that returns a text, and returns it.</summary>
    public static string? CallStatic(string className, string methodName, string reqMsg) =>
        JavaBridge.CallStatic<string>(JavaBridge.FindClass(className), methodName, reqMsg);

    /// <summary>Java message "JavaCallCSharp": hands the payload to the pending callback of its request string and forgets it.</summary>
    public void JavaCallCSharp(string param)
    {
        if (!JavaReply.TrySplit(param, MD5_KEY, out var request, out var payload))
        {
            Debug.LogWarning("JavaCallCSharp:param is incorrect!!!");
            return;
        }
        if (!wait.Remove(request, out var callback))
        {
            Debug.LogWarning("Key does not exist!!!");
            return;
        }
        // Forgotten before the callback runs: a callback that fails, or that issues the same request again, must not
        // leave the request string blocked for good.
        callback?.Invoke(payload);
    }

    /// <summary>Forgets the pending replies (tests).</summary>
    internal static void ResetForTests() => wait.Clear();
}
