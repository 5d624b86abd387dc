using Reef.Core;
using Reef.Threading;

namespace Reef.Java;

/// <summary>
/// Messages from the platform side to the scene: a method name and a text for the object of a given name. A message
/// may be sent from any thread; it is delivered on the main thread at the next drain of the main-thread queue, to
/// the method of that name of every component on the first active object so named.
/// </summary>
public static class JavaMessages
{
    /// <summary>Queues <paramref name="methodName"/>(<paramref name="message"/>) for the object named <paramref name="objectName"/>.</summary>
    public static void Send(string objectName, string methodName, string? message)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var text = message ?? "";
        MainThreadQueue.Post(() => Deliver(objectName, methodName, text));
    }

    /// <summary>Delivers a message at once; main thread only. An object that is not there is logged and the message dropped.</summary>
    public static void Deliver(string objectName, string methodName, string message)
    {
        var target = GameObject.Find(objectName);
        if (target is null)
        {
            Debug.LogWarning("[Java] message " + methodName + " dropped: no active object named '" + objectName + "'");
            return;
        }
        target.SendMessage(methodName, message, SendMessageOptions.RequireReceiver);
    }
}
