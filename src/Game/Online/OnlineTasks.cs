/*
 * Every overload takes the same path: it picks a dispatcher, announces one expected answer on it,
 * then attaches a continuation that turns the finished task into a plain result and posts the
 * callback. The continuation runs on the thread pool, so only the callback itself reaches the
 * dispatcher's thread. The private helpers translate a task that gave no usable result into an
 * error kind and a readable reason.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Game.Online;

/// <summary>
/// Hands a service's answer to the main thread. A task that faults or is cancelled (a backend that
/// throws after all) arrives as a failed result, so game code never sees an exception from a service.
/// </summary>
public static class OnlineTasks
{
    public static void ThenOnMainThread<T>(this Task<OnlineResult<T>> task, Action<OnlineResult<T>> then, MainThreadDispatcher? dispatcher = null)
    {
        var target = Target(dispatcher);
        // Expect is called before the continuation exists and is matched by one PostAwaited inside
        // it. TaskContinuationOptions.None lets the continuation run after success, fault or
        // cancellation alike, so the pair stays balanced.
        target.Expect();
        task.ContinueWith(t =>
        {
            // IsCompletedSuccessfully is tested first because reading Result of a faulted or
            // cancelled task would throw here. A null result also becomes a failure.
            var result = t.IsCompletedSuccessfully && t.Result != null ? t.Result : OnlineResult<T>.Fail(ErrorOf(t), ReasonOf(t));
            target.PostAwaited(() => then(result));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public static void ThenOnMainThread(this Task<OnlineResult> task, Action<OnlineResult> then, MainThreadDispatcher? dispatcher = null)
    {
        var target = Target(dispatcher);
        target.Expect();
        task.ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully && t.Result != null ? t.Result : OnlineResult.Fail(ErrorOf(t), ReasonOf(t));
            target.PostAwaited(() => then(result));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public static void ThenOnMainThread(this Task<DependencyCheck> task, Action<DependencyCheck> then, MainThreadDispatcher? dispatcher = null)
    {
        var target = Target(dispatcher);
        target.Expect();
        task.ContinueWith(t =>
        {
            // DependencyCheck has no OnlineError, so a fault and a cancellation both arrive as
            // UnavailableStorage, told apart only by the reason text.
            var result = t.IsCompletedSuccessfully ? t.Result : new DependencyCheck(DependencyStatus.UnavailableStorage, ReasonOf(t));
            target.PostAwaited(() => then(result));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Throws on the caller's thread, before anything is expected or attached, when neither a
    /// dispatcher nor a running runtime is there.
    /// </summary>
    private static MainThreadDispatcher Target(MainThreadDispatcher? dispatcher) =>
        dispatcher ?? Runtime.Current?.Dispatcher ?? throw new InvalidOperationException("No runtime is running to take the answer on its main thread.");

    private static OnlineError ErrorOf(Task t) => t.IsCanceled ? OnlineError.Cancelled : OnlineError.Network;

    private static string ReasonOf(Task t)
    {
        if (t.IsCanceled) return "The operation was cancelled.";
        // GetBaseException unwraps the AggregateException, so the message is that of the
        // underlying error. A task that completed with null has no exception and gets the fallback
        // text.
        var e = t.Exception?.GetBaseException();
        if (e != null) Log.Error($"Couldn't complete an online operation: {e.Message}");
        return e?.Message ?? "The service gave no answer.";
    }
}
