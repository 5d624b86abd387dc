using Reef.Core;
using Reef.Java;

namespace Shoal;

/// <summary>
/// The receiver of the Java side's messages, on the start-up object, and the Lua entry to static Java methods: a
/// typed call checked against the JNI signature that Lua gives, and a text call whose replies reach a callback
/// registered under the request string. The reply registry and the back-key handler are process-wide and are
/// never cleared while the process runs; a request string keeps its callback for every later reply.
/// </summary>
public partial class AndroidUtil : Behaviour
{
    static AndroidUtil() => StaticState.Register(typeof(AndroidUtil), ResetForTests);

    /// <summary>Separates the request string from the payload in a Java reply; shared with the Java side.</summary>
    public const string MD5_KEY = "Sh0alJavaBr1dgeKey";

    // Request string to the callback for each of its replies.
    internal static readonly Dictionary<string, Action<object>?> wait = new(StringComparer.Ordinal);

    internal static Action? touchBack;

    /// <summary>
    /// Calls static method <paramref name="mn"/> of Java class <paramref name="cn"/> after checking <paramref name="args"/>
    /// against JNI signature <paramref name="ms"/>; true with the result when the call went through, false with null otherwise.
    /// </summary>
    public static bool CallStaticMethod(string cn, string mn, string ms, out object? retVal, params object?[] args)
    {
        retVal = null;
        try
        {
            Debug.Log("CallStaticMethod(className:" + cn + " methodName:" + mn + " methodSignature:" + ms + ")");
            var call = new CallInfo(cn, mn, ms, args ?? [null]);
            if (!call.Valid)
            {
                Debug.LogWarning(string.Format("CallStaticMethod error:{0} {1} {2} errorcode:{3}", cn, mn, ms, call.errorCode));
                return false;
            }
            // A call that failed inside Java is not a success, even though the checks passed: the caller gets false.
            return call.TryExec(out retVal);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            retVal = null;
            return false;
        }
    }

    /// <summary>
    /// Registers <paramref name="callback"/> for the replies to <paramref name="reqMsg"/> (replacing an earlier one), then
    /// calls static Java method <paramref name="methodName"/>(String) with it; false when the Java call failed.
    /// </summary>
    public static bool CallStaticMethodAsync(string className, string methodName, string reqMsg, Action<object>? callback)
    {
        if (reqMsg is null)
        {
            // A null request string can be neither a registry key nor part of a reply.
            Debug.LogWarning("CallStaticMethodAsync(reqMsg:" + reqMsg + " has exception!!!)");
            Debug.LogException(new ArgumentNullException(nameof(reqMsg)));
            return false;
        }
        wait[reqMsg] = callback;
        try
        {
            JavaBridge.CallStaticVoid(JavaBridge.FindClass(className), methodName, reqMsg);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("CallStaticMethodAsync(reqMsg:" + reqMsg + " has exception!!!)");
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Replaces the back-key handler; null clears it.</summary>
    public static void SetBackAction(Action? back) => touchBack = back;

    /// <summary>Java message "JavaCallCSharp": hands the reply's payload to the callback of its request string.</summary>
    public void JavaCallCSharp(string param)
    {
        if (!JavaReply.TrySplit(param, MD5_KEY, out var request, out var payload))
        {
            Debug.LogWarning("JavaCallCSharp:param is incorrect!!!");
            return;
        }
        if (!wait.TryGetValue(request, out var callback))
        {
            Debug.LogWarning("Key does not exist!!!");
            return;
        }
        callback?.Invoke(payload);
    }

    /// <summary>Java message "ReceiveStreamingCopyCallback": the Java side copied one shipped file.</summary>
    public void ReceiveStreamingCopyCallback(string text)
    {
        Debug.Log("ReceiveStreamingCopyCallback     " + text);
        ResourceUpdateManager.Instance.CopyStreamingFilesCallBack(text);
    }

    /// <summary>Java message "ReceiveKeyBack": runs the back-key handler when one is set.</summary>
    public void ReceiveKeyBack(string text) => touchBack?.Invoke();

    /// <summary>Forgets the registry and the back-key handler (tests).</summary>
    internal static void ResetForTests()
    {
        wait.Clear();
        touchBack = null;
    }
}
