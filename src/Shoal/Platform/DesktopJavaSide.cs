using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Reef.Core;
using Reef.Java;

namespace Shoal;

/// <summary>
/// The desktop player's stand-in for the phone's Java side: the Java class <see cref="ClassName"/> with real desktop
/// answers, replies to text requests sent back as "JavaCallCSharp" messages, and Escape turned into the back key's
/// "ReceiveKeyBack" message. Messages go to the object that holds the receiver component, by its name, as the
/// phone addresses them.
/// </summary>
public static class DesktopJavaSide
{
    /// <summary>The Java class name the desktop methods are registered under.</summary>
    public const string ClassName = "com.shoal.player.Desktop";

    private static readonly Action BackKeyHook = PollBackKey;

    /// <summary>Registers the desktop Java class and the back-key hook; calling it again changes nothing.</summary>
    public static void Install()
    {
        JavaBridge.Register(CreateClass());
        Engine.RemoveHook(EngineStage.PointerEvents, BackKeyHook);
        Engine.AddHook(EngineStage.PointerEvents, BackKeyHook);
    }

    /// <summary>Removes the desktop Java class and the back-key hook.</summary>
    public static void Uninstall()
    {
        JavaBridge.Unregister(ClassName);
        Engine.RemoveHook(EngineStage.PointerEvents, BackKeyHook);
    }

    /// <summary>The answer to a text property query, or null for a name the desktop does not know.</summary>
    public static string? Property(string? name) => name switch
    {
        "os" => RuntimeInformation.OSDescription,
        "language" => CultureInfo.CurrentUICulture.Name,
        "processors" => Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture),
        "memory" => TotalMemory().ToString(CultureInfo.InvariantCulture),
        "platform" => "desktop",
        _ => null,
    };

    private static JavaClass CreateClass() => new JavaClass(ClassName)
        .StaticFunc("getOsName", () => RuntimeInformation.OSDescription)
        .StaticFunc("getLanguage", () => CultureInfo.CurrentUICulture.Name)
        .StaticFunc("getProcessorCount", () => Environment.ProcessorCount)
        .StaticFunc("getTotalMemory", TotalMemory)
        .StaticFunc<string, string?>("getProperty", Property)
        .Static<string>("log", text => Debug.Log("[Java] " + text))
        .Static("exitApp", () => Application.Quit())
        .Static<string>("requestDeviceInfo", ReplyDeviceInfo);

    private static long TotalMemory() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;

    private static void ReplyDeviceInfo(string request)
    {
        var payload = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["os"] = RuntimeInformation.OSDescription,
            ["language"] = CultureInfo.CurrentUICulture.Name,
            ["processors"] = Environment.ProcessorCount,
            ["memory"] = TotalMemory(),
            ["platform"] = "desktop",
        });
        Reply(request, payload);
    }

    /// <summary>Sends the reply <paramref name="payload"/> to <paramref name="request"/> to the receiver that waits for it.</summary>
    internal static void Reply(string request, string payload)
    {
        // The component whose registry holds the request is the one the phone's Java side would address.
        Component? receiver = !AndroidUtil.wait.ContainsKey(request) && LuaJavaInterface.wait.ContainsKey(request)
            ? Reef.Core.Object.FindObjectOfType<LuaJavaInterface>()
            : Reef.Core.Object.FindObjectOfType<AndroidUtil>();
        if (receiver is null)
        {
            Debug.LogWarning("[Java] reply to " + request + " dropped: no receiver in the scene");
            return;
        }
        JavaMessages.Send(receiver.gameObject.name, "JavaCallCSharp", request + AndroidUtil.MD5_KEY + payload);
    }

    private static void PollBackKey()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (Reef.Core.Object.FindObjectOfType<AndroidUtil>() is not { } receiver)
        {
            Debug.LogWarning("[Java] back key dropped: no receiver in the scene");
            return;
        }
        JavaMessages.Send(receiver.gameObject.name, "ReceiveKeyBack", "");
    }
}
