/*
 * Runs one cloud save or load of the player's record as a chain of callbacks. cloudStep opens the
 * saved game, onSavedGameOpened branches to saveCloud or loadCloud, and each service call returns
 * through whenDone. isSaving picks the direction and is read again once the open completes, so it
 * must not change in between. openedCloudGameData carries the handle from the open to the read or
 * commit. A failed call ends the chain through the same events as a successful one.
 */
using System.Runtime.Serialization;
using Zorbex.Engine.Core;
using Zorbex.Services.GamesService;

namespace Zorbex.Game.Core.Record;

// The cloud copy: a saved game of the games service, opened with the longest-played conflict rule,
// committed with the played time, and merged into the local record at load.
public partial class UsrDbManager
{
    private void cloudStep()
    {
        var service = gamesService;
        if (service is { IsAuthenticated: true })
        {
            onCloudOperationStart?.Invoke();
            whenDone(service.OpenAsync(cloudDataName, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime), onSavedGameOpened);
        }
        else if (isSaving)
        {
            // Signed out, the step finishes within this call and raises neither
            // onCloudOperationStart nor onCloudOperationEnd.
            log("[ZORBEX] UsrDbManager-> User Not authenticated only local save available");
            saveLocal();
            onSaveSuccess?.Invoke();
        }
        else
        {
            log("[ZORBEX] UsrDbManager-> User Not authenticated only local load available");
            LoadLocal();
            loadFinished();
        }
    }

    /// <summary>
    /// A null result means the open task faulted or was cancelled; it is handled like a reported
    /// failure.
    /// </summary>
    private void onSavedGameOpened(SavedGameResult<SavedGameMetadata>? result)
    {
        if (result is { IsSuccess: true, Value: not null })
        {
            openedCloudGameData = result.Value;
            log("[ZORBEX] UsrDbManager-> OnSavedGameOpened = success");
            if (isSaving) saveCloud();
            else loadCloud();
            return;
        }
        log("[ZORBEX] UsrDbManager-> OnSavedGameOpened = failed   " + statusName(result));
        onCloudOperationEnd?.Invoke();
        if (isSaving) onSaveSuccess?.Invoke();
        else loadFinished();
    }

    private void saveCloud()
    {
        log("[ZORBEX] UsrDbManager-> saveCloud =  totalPlayTime:" + usrTable.totalPlayTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var handle = openedCloudGameData!;
        // A handle is committed once; the next Save opens the saved game again.
        openedCloudGameData = null;
        var service = gamesService;
        if (service is null)
        {
            // The service can be gone by the time the open completes; a null result still raises
            // the end events that listeners wait for.
            onSaveCloudFinished(null);
            return;
        }
        // Serialized only now, so changes made to the record while the open was pending are
        // included.
        var bytes = ZorbexUtils.SerializeToByteArray(usrTable)!;
        whenDone(service.CommitUpdateAsync(handle, TimeSpan.FromSeconds(usrTable.totalPlayTime), bytes), onSaveCloudFinished);
    }

    private void onSaveCloudFinished(SavedGameResult<SavedGameMetadata>? result)
    {
        if (result is { IsSuccess: true }) log("[ZORBEX] UsrDbManager-> saveCloudFinished = success");
        else log("[ZORBEX] UsrDbManager-> saveCloudFinished = failed   " + statusName(result));
        // The service keeps the longer-played copy; the other one is taken at the next load.
        if (result is { Conflict: true, KeptLocal: false }) log("[ZORBEX] UsrDbManager-> saveCloudFinished: the cloud kept a copy played for longer");
        onCloudOperationEnd?.Invoke();
        onSaveSuccess?.Invoke();
    }

    private void loadCloud()
    {
        var service = gamesService;
        if (service is null)
        {
            onLoadCloudFinished(null);
            return;
        }
        // The handle stays open, so the next Save commits to it directly.
        whenDone(service.ReadBinaryDataAsync(openedCloudGameData!), onLoadCloudFinished);
    }

    private void onLoadCloudFinished(SavedGameResult<byte[]>? result)
    {
        if (result is { IsSuccess: true })
        {
            log("[ZORBEX] UsrDbManager-> loadCloudFinished = success");
            // A saved game with no bytes yet leaves the local record in place.
            if (result.Value is { Length: > 0 } bytes) mergeCloudRecord(bytes);
        }
        else
        {
            log("[ZORBEX] UsrDbManager-> loadCloudFinished = failed   " + statusName(result));
        }
        // Must follow the merge: loadFinished writes the signed-in id into usrTable, and a later
        // swap would discard it.
        loadFinished();
        onCloudOperationEnd?.Invoke();
    }

    /// <summary>
    /// Takes one record whole and never combines fields.
    /// </summary>
    private void mergeCloudRecord(byte[] bytes)
    {
        UsrTable cloud;
        try
        {
            cloud = ZorbexUtils.Deserialize<UsrTable>(bytes)!;
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException)
        {
            logError("[ZORBEX] UsrDbManager-> the cloud copy cannot be read, the local record stays: " + e.Message);
            return;
        }
        var local = usrTable;
        // A key missing on either side does not count as another player. With keys "a" and "b" the
        // cloud copy wins even at 20 played against 500 local; with equal keys it must be strictly
        // longer, so 500 against 500 keeps the local one.
        var otherPlayer = !string.IsNullOrEmpty(local.userNameKey) && !string.IsNullOrEmpty(cloud.userNameKey) && local.userNameKey != cloud.userNameKey;
        if (otherPlayer || local.totalPlayTime < cloud.totalPlayTime)
        {
            usrTable = cloud;
            applyDbUpdates(true);
        }
    }

    private static string statusName<T>(SavedGameResult<T>? result) => result is null ? "NotAvailable" : result.Status.ToString();

    // Service tasks complete on the game thread; a completion that arrives elsewhere is posted there.
    private void whenDone<T>(Task<T> task, Action<T?> then) where T : class
    {
        // For a task that has already ended, the continuation can run inside this call, so callers
        // set their state before calling.
        task.ContinueWith(
            t =>
            {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
                var result = t.IsCompletedSuccessfully ? t.Result : null;
#pragma warning restore RS0030
                void run()
                {
                    // Checked when the callback runs, because the manager may be destroyed while a
                    // posted one waits.
                    if (!IsDestroyed) then(result);
                }
                if (GameThread.IsGameThread) run();
                else GameThread.Post(run);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
