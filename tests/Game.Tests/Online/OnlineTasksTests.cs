/*
 * Checks that an online answer completed on a worker thread reaches its callback on the thread
 * that steps the runtime, and not before that step. An exception or a cancellation must also
 * arrive as a result, with the error Network or Cancelled, so the callback has one shape to
 * handle.
 */
using Rampart.Engine.Core;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests;

public sealed class OnlineTasksTests : IDisposable
{
    private readonly Runtime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    public static TheoryData<string, OnlineError> Endings => new()
    {
        { "answered", OnlineError.None },
        { "refused", OnlineError.WrongPassword },
        { "threw", OnlineError.Network },
        { "cancelled", OnlineError.Cancelled },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Answers_reach_the_main_thread_at_the_next_frame_as_results(string ending, OnlineError expected)
    {
        var answer = new TaskCompletionSource<OnlineResult<string>>();
        var seen = new List<(OnlineResult<string> Result, int Thread)>();
        answer.Task.ThenOnMainThread(r => seen.Add((r, Environment.CurrentManagedThreadId)));

        var worker = new Thread(() =>
        {
            switch (ending)
            {
                case "answered": answer.SetResult(OnlineResult<string>.Success("u1")); break;
                case "refused": answer.SetResult(OnlineResult<string>.Fail(OnlineError.WrongPassword, "wrong")); break;
                case "threw": answer.SetException(new IOException("connection reset")); break;
                default: answer.SetCanceled(); break;
            }
        });
        worker.Start();
        worker.Join();
        // Join shows only that the task has ended, so this waits until the callback is queued. It
        // must still not have run, because nothing has stepped the runtime yet.
        SpinWait.SpinUntil(() => _runtime.Dispatcher.Pending > 0, TimeSpan.FromSeconds(10));
        Assert.Empty(seen);

        _runtime.Step(1f / 60);

        // Single also fails if the callback ran twice.
        var (result, thread) = Assert.Single(seen);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(expected, result.Error);
        if (expected == OnlineError.None) Assert.Equal("u1", result.Value);
    }
}
