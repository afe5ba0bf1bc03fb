using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Scenes;

/// <summary>Raises engine events so that a throwing handler is logged and the others, and the engine, go on.</summary>
internal static class SafeEvent
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }
}
