using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Shoal;

/// <summary>
/// Holds the one process-wide instance of <typeparamref name="T"/>, made on first use with its parameterless
/// constructor. Plain objects only, not components; main thread only, without a lock (two threads at once could
/// each make one). <see cref="Destroy"/> only forgets the instance: whoever still holds it keeps a working object.
/// </summary>
public class Singleton<T>
    where T : class, new()
{
    static Singleton() => Reef.Core.StaticState.Register(typeof(Singleton<T>), Destroy);

    private static T? _instance;

    /// <summary>For derived types; the base keeps no instance state.</summary>
    protected Singleton()
    {
    }

    /// <summary>The single instance, made on first use. A constructor that throws stores nothing and its error reaches the caller.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                try
                {
                    _instance = new T();
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    // new T() goes through the activator, which wraps what the constructor threw; hand on the original.
                    ExceptionDispatchInfo.Throw(e.InnerException);
                }
            }
            return _instance;
        }
    }

    /// <summary>The instance when one was made, without making one.</summary>
    internal static T? Existing => _instance;

    /// <summary>Forgets the instance; the next <see cref="Instance"/> makes a new one.</summary>
    public static void Destroy() => _instance = null;
}
