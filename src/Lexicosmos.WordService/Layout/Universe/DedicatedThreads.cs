using System.Collections.Concurrent;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// Runs tasks on threads of its own instead of the thread pool's. A map made in the background
/// keeps every core busy for seconds to minutes; on the pool its work would hold the threads that
/// requests are answered on, and requests would queue behind it. On threads of its own the
/// operating system shares the cores between the map and the requests instead.
/// </summary>
sealed class DedicatedThreads : TaskScheduler, IDisposable
{
    readonly BlockingCollection<Task> _queue = new();
    readonly Thread[] _threads;

    public DedicatedThreads(int count, string name)
    {
        _threads = new Thread[Math.Max(1, count)];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"{name} {i + 1}", Priority = ThreadPriority.BelowNormal };
            _threads[i].Start();
        }
    }

    public override int MaximumConcurrencyLevel => _threads.Length;

    protected override void QueueTask(Task task) => _queue.Add(task);

    // Tasks run only on the scheduler's own threads.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks() => _queue.ToArray();

    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var thread in _threads) thread.Join();

        _queue.Dispose();
    }

    void Work()
    {
        foreach (var task in _queue.GetConsumingEnumerable()) TryExecuteTask(task);
    }
}
