using System.Runtime.ExceptionServices;

namespace Zorbex.Engine.Tests;

/// <summary>
/// Runs an allocation check on a thread started for it alone, so the count of what the thread allocated holds
/// only the check's own code: nothing the test runner or an earlier test set going can run there. The check
/// warms what it measures on that same thread, since thread statics and first calls start fresh on it.
/// </summary>
internal static class OwnThread
{
    public static void Run(Action check)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                check();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { Name = "allocation check" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(5)), "the allocation check did not finish");
        failure?.Throw();
    }
}
