namespace Zorbex.Services.Rooms;

// Callbacks one listener at a time, so a listener that throws neither stops the others nor the network.
public sealed partial class RoomClient
{
    private void Raise(Action? handler)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
        }
    }

    private void Raise<T>(Action<T>? handler, T a)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(a); }
            catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
        }
    }

    private void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(a, b); }
            catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
        }
    }

    private void Raise<T1, T2, T3>(Action<T1, T2, T3>? handler, T1 a, T2 b, T3 c)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(a, b, c); }
            catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
        }
    }

    // The listeners are walked and called in place: a raise makes no array and no closure, and it
    // runs for every property a match publishes.
    private void Failed(Exception e) => Log($"a room callback failed: {e}");
}
