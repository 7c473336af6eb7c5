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

        foreach (var listener in handler.GetInvocationList())
        {
            Guard(() => ((Action)listener)());
        }
    }

    private void Raise<T>(Action<T>? handler, T a)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var listener in handler.GetInvocationList())
        {
            Guard(() => ((Action<T>)listener)(a));
        }
    }

    private void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var listener in handler.GetInvocationList())
        {
            Guard(() => ((Action<T1, T2>)listener)(a, b));
        }
    }

    private void Raise<T1, T2, T3>(Action<T1, T2, T3>? handler, T1 a, T2 b, T3 c)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var listener in handler.GetInvocationList())
        {
            Guard(() => ((Action<T1, T2, T3>)listener)(a, b, c));
        }
    }

    private void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log($"a room callback failed: {e}");
        }
    }
}
