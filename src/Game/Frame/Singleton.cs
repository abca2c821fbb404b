using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Frame;

/// <summary>A plain object with one instance for the app, made on first use and never replaced.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                instance = Create();
                StaticResets.Register(static () => instance = null);
            }
            return instance;
        }
    }

    // "new T()" reports a failing constructor wrapped in a reflection error; pass on the real one.
    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    /// <summary>Whether the instance has been made.</summary>
    public static bool IsCreated => instance is not null;

    /// <summary>Forgets the instance, so the next read makes a fresh one (after its data files changed).</summary>
    internal static void Renew() => instance = null;
}
