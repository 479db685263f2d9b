using System.Collections.Concurrent;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Core;

/// <summary>
/// Work handed to the main thread by other threads (service answers). Drained by the frame loop before
/// Update, so game state is touched on the main thread only.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public void Post(Action action) => _queue.Enqueue(action);

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Pending => _queue.Count;

    private int _awaited;

    /// <summary>
    /// Answers announced by <see cref="Expect"/> and not posted yet: background work the game waits on
    /// (a headless run, which does not follow the clock, waits for them instead of racing ahead).
    /// </summary>
    public int Awaited => Volatile.Read(ref _awaited);

    /// <summary>Announces an answer that another thread will hand over with <see cref="PostAwaited"/>.</summary>
    public void Expect() => Interlocked.Increment(ref _awaited);

    /// <summary>Hands over an answer announced by <see cref="Expect"/>.</summary>
    public void PostAwaited(Action action)
    {
        _queue.Enqueue(action);
        Interlocked.Decrement(ref _awaited);
    }

    /// <summary>Runs what is queued now; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"A main-thread task failed: {e}"); }
        }
    }
}
